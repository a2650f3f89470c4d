using System.Buffers.Binary;
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>One recorded frame: its time, the keys held and their edges, the touches, the accelerometer, and the ad
/// answers taken in during it.</summary>
public struct RecordedFrame
{
    public float Dt;
    public ulong Held;
    public ulong Down;
    public ulong Up;
    public Vector3 Acceleration;
    public int TouchCount;
    public int AnswerCount;
}

/// <summary>
/// Codes frames compactly into a buffer made once: a frame writes only what changed since the one before (a flag byte
/// and the changed values), edges only when they are not what the held keys say, and a stretch of frames in which
/// nothing changed is one run. Nothing is allocated per frame.
/// </summary>
public sealed class FrameWriter
{
    private const byte DtChanged = 0x01, HeldChanged = 0x02, OwnEdges = 0x04, TiltChanged = 0x08, AccelChanged = 0x10,
        HasTouches = 0x20, HasAnswers = 0x40, Run = 0x80;

    private readonly byte[] _buffer;
    private int _length;
    private int _run;
    private float _dt = -1f;
    private ulong _held;
    private Vector3 _accel = new(0f, -1f, 0f);
    private readonly Touch[] _touches = new Touch[16];
    private int _touchCount;
    private readonly (AdAnswer Kind, bool Value)[] _answers = new (AdAnswer, bool)[16];
    private int _answerCount;

    public FrameWriter(int capacity) => _buffer = new byte[capacity];

    /// <summary>Bytes written; a frame that would not fit stops the writer for good.</summary>
    public int Length => _length;

    /// <summary>Frames written.</summary>
    public int Frames { get; private set; }

    /// <summary>True once the buffer ran out: the ride is too long to keep.</summary>
    public bool Full { get; private set; }

    /// <summary>Starts afresh, from the default input.</summary>
    public void Clear()
    {
        _length = 0;
        _run = 0;
        _dt = -1f;
        _held = 0;
        _accel = new Vector3(0f, -1f, 0f);
        _touchCount = 0;
        _answerCount = 0;
        Frames = 0;
        Full = false;
    }

    /// <summary>Notes an answer taken in during the frame being written.</summary>
    public void AddAnswer(AdAnswer kind, bool value)
    {
        if (_answerCount < _answers.Length) _answers[_answerCount++] = (kind, value);
        else Full = true;
    }

    /// <summary>Notes the frame's input, as it stood when the frame began.</summary>
    public void SetInput(InputState input, float dt)
    {
        _pendingDt = dt;
        input.ReadKeyMasks(out _pendingHeld, out _pendingDown, out _pendingUp);
        _pendingAccel = input.Acceleration;
        _touchCount = 0;
        for (int i = 0; i < input.TouchCount && i < _touches.Length; i++) _touches[_touchCount++] = input.GetTouch(i);
        if (input.TouchCount > _touches.Length) Full = true;
        _answerCount = 0;
    }

    private float _pendingDt;
    private ulong _pendingHeld, _pendingDown, _pendingUp;
    private Vector3 _pendingAccel;

    /// <summary>Writes the frame whose input was set, with the answers noted since.</summary>
    public void EndFrame()
    {
        if (Full) return;
        byte flags = 0;
        if (_pendingDt != _dt) flags |= DtChanged;
        if (_pendingHeld != _held) flags |= HeldChanged;
        ulong derivedDown = _pendingHeld & ~_held, derivedUp = ~_pendingHeld & _held;
        if (_pendingDown != derivedDown || _pendingUp != derivedUp) flags |= OwnEdges;
        if (_pendingAccel.X != _accel.X) flags |= TiltChanged;
        if (_pendingAccel.Y != _accel.Y || _pendingAccel.Z != _accel.Z) flags |= AccelChanged;
        if (_touchCount > 0) flags |= HasTouches;
        if (_answerCount > 0) flags |= HasAnswers;
        Frames++;
        if (flags == 0)
        {
            _run++;
            return;
        }
        // Room for the largest frame: flag, run, time, keys, edges, accelerometer, touches and answers.
        if (_length + 80 + _touchCount * 14 + _answerCount * 2 > _buffer.Length)
        {
            Full = true;
            return;
        }
        FlushRun();
        _buffer[_length++] = flags;
        if ((flags & DtChanged) != 0) PutFloat(_pendingDt);
        if ((flags & HeldChanged) != 0) PutVarint(_pendingHeld);
        if ((flags & OwnEdges) != 0) { PutVarint(_pendingDown); PutVarint(_pendingUp); }
        if ((flags & TiltChanged) != 0) PutFloat(_pendingAccel.X);
        if ((flags & AccelChanged) != 0) { PutFloat(_pendingAccel.Y); PutFloat(_pendingAccel.Z); }
        if ((flags & HasTouches) != 0)
        {
            _buffer[_length++] = (byte)_touchCount;
            for (int i = 0; i < _touchCount; i++)
            {
                var t = _touches[i];
                PutVarint((uint)((t.FingerId << 1) ^ (t.FingerId >> 31)));
                _buffer[_length++] = (byte)t.Phase;
                PutFloat(t.Position.X);
                PutFloat(t.Position.Y);
            }
        }
        if ((flags & HasAnswers) != 0)
        {
            _buffer[_length++] = (byte)_answerCount;
            for (int i = 0; i < _answerCount; i++)
            {
                _buffer[_length++] = (byte)_answers[i].Kind;
                _buffer[_length++] = _answers[i].Value ? (byte)1 : (byte)0;
            }
        }
        _dt = _pendingDt;
        _held = _pendingHeld;
        _accel = _pendingAccel;
        _answerCount = 0;
    }

    /// <summary>The frames written, as the recording keeps them.</summary>
    public byte[] ToArray()
    {
        FlushRun();
        return _buffer.AsSpan(0, _length).ToArray();
    }

    private void FlushRun()
    {
        if (_run == 0) return;
        _buffer[_length++] = Run;
        PutVarint((uint)_run);
        _run = 0;
    }

    private void PutFloat(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    private void PutVarint(ulong v)
    {
        while (v >= 0x80)
        {
            _buffer[_length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[_length++] = (byte)v;
    }

    /// <summary>Reads frames back, one at a time, checking every value it reads.</summary>
    public sealed class Reader
    {
        private readonly byte[] _data;
        private int _pos;
        private int _run;
        private RecordedFrame _last = new() { Dt = -1f, Acceleration = new Vector3(0f, -1f, 0f) };
        private readonly Touch[] _touches = new Touch[16];
        private readonly (AdAnswer Kind, bool Value)[] _answers = new (AdAnswer, bool)[16];

        public Reader(byte[] data) => _data = data;

        public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _last.TouchCount);
        public ReadOnlySpan<(AdAnswer Kind, bool Value)> Answers => _answers.AsSpan(0, _last.AnswerCount);

        /// <summary>Whether every byte has been read.</summary>
        public bool AtEnd => _run == 0 && _pos >= _data.Length;

        /// <summary>The next frame.</summary>
        /// <exception cref="RecordingException">When the bytes do not make a frame.</exception>
        public RecordedFrame Next()
        {
            if (_run > 0)
            {
                _run--;
                _last.Down = 0;
                _last.Up = 0;
                _last.TouchCount = 0;
                _last.AnswerCount = 0;
                return _last;
            }
            byte flags = Byte();
            if (flags == Run)
            {
                ulong n = Varint();
                if (n == 0 || n > int.MaxValue) throw new RecordingException("the recording's frames are malformed (an empty run)");
                _run = (int)n;
                return Next();
            }
            if ((flags & Run) != 0) throw new RecordingException("the recording's frames are malformed (a bad flag)");
            ulong prevHeld = _last.Held;
            if ((flags & DtChanged) != 0)
            {
                float dt = Float();
                if (!(dt >= 0f && dt <= 1f)) throw new RecordingException("the recording's frame time is out of range");
                _last.Dt = dt;
            }
            if (_last.Dt < 0f) throw new RecordingException("the recording's first frame has no frame time");
            if ((flags & HeldChanged) != 0) _last.Held = Varint();
            if ((flags & OwnEdges) != 0)
            {
                _last.Down = Varint();
                _last.Up = Varint();
            }
            else
            {
                _last.Down = _last.Held & ~prevHeld;
                _last.Up = ~_last.Held & prevHeld;
            }
            if ((flags & TiltChanged) != 0) _last.Acceleration.X = Finite(Float());
            if ((flags & AccelChanged) != 0)
            {
                _last.Acceleration.Y = Finite(Float());
                _last.Acceleration.Z = Finite(Float());
            }
            _last.TouchCount = 0;
            if ((flags & HasTouches) != 0)
            {
                int n = Byte();
                if (n == 0 || n > _touches.Length) throw new RecordingException("the recording's touches are malformed");
                for (int i = 0; i < n; i++)
                {
                    uint z = (uint)Varint();
                    int finger = (int)(z >> 1) ^ -(int)(z & 1);
                    byte phase = Byte();
                    if (phase > (byte)TouchPhase.Canceled) throw new RecordingException("the recording's touches are malformed");
                    float x = Finite(Float()), y = Finite(Float());
                    _touches[i] = new Touch(finger, new Vector2(x, y), (TouchPhase)phase);
                }
                _last.TouchCount = n;
            }
            _last.AnswerCount = 0;
            if ((flags & HasAnswers) != 0)
            {
                int n = Byte();
                if (n == 0 || n > _answers.Length) throw new RecordingException("the recording's ad answers are malformed");
                for (int i = 0; i < n; i++)
                {
                    byte kind = Byte();
                    byte value = Byte();
                    if (!Enum.IsDefined((AdAnswer)kind) || value > 1) throw new RecordingException("the recording's ad answers are malformed");
                    _answers[i] = ((AdAnswer)kind, value == 1);
                }
                _last.AnswerCount = n;
            }
            return _last;
        }

        private byte Byte()
        {
            if (_pos >= _data.Length) throw new RecordingException("the recording's frames end too soon");
            return _data[_pos++];
        }

        private float Float()
        {
            if (_pos + 4 > _data.Length) throw new RecordingException("the recording's frames end too soon");
            float v = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_pos));
            _pos += 4;
            return v;
        }

        private static float Finite(float v) => float.IsFinite(v) && MathF.Abs(v) < 1e7f ? v : throw new RecordingException("the recording holds a value out of range");

        private ulong Varint()
        {
            ulong v = 0;
            for (int shift = 0; shift < 70; shift += 7)
            {
                byte b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return v;
            }
            throw new RecordingException("the recording's frames are malformed (a bad number)");
        }
    }
}
