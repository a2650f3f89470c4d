/*
 * Turns a ride's frames of input into a compact byte stream and back. For a frame the caller runs
 * SetInput, then AddAnswer for any ad answers, then EndFrame, which compares the pending values
 * with the last state written and appends only the differences; ToArray closes the stream.
 * Reader.Next walks the same bytes and lays the differences over the frame it gave before. Both
 * sides must therefore begin from the same state and handle the values in the same order, so a
 * value added, moved or resized in one has to change alike in the other. Bytes that break the
 * format's rules raise a RecordingException.
 */
using System.Buffers.Binary;
using System.Numerics;
using Lanesplit.Engine;

namespace Lanesplit.Gameplay;

/// <summary>One recorded frame: its time, its input (keys, pad, stick, tilt), how many touches it had, and how many
/// ad answers were taken in during it.</summary>
public struct RecordedFrame
{
    public float Dt;
    public InputFrame Input;
    /// <summary>
    /// Counts only: the touches and answers themselves are in the reader's Touches and Answers,
    /// which the next call of Next may overwrite.
    /// </summary>
    public int TouchCount;
    public int AnswerCount;

    /// <summary>Whether the game's window had the focus (a game that pauses when it loses it pauses in the replay too).</summary>
    public bool Focused;

    /// <summary>The window's size in pixels, which places every touch and click.</summary>
    public int ScreenWidth, ScreenHeight;
}

/// <summary>
/// Codes frames compactly into a buffer made once: a frame writes only what changed since the one before (flag bytes
/// and the changed values), edges only when they are not what the held keys and buttons say, and a stretch of frames
/// in which nothing changed is one run. Nothing is allocated per frame.
/// </summary>
/// <remarks>
/// A frame starts with its flag byte; a zero byte starts a run of unchanged frames instead. The flag <see cref="More"/>
/// says a second flag byte follows, for the gamepad, the stick, the keyboard's own keys and the device last used.
/// </remarks>
public sealed class FrameWriter
{
    /// <summary>
    /// Bits of the first flag byte. The accelerometer's X, which steers the rider, has its own bit
    /// apart from Y and Z, so a frame in which only the tilt moved takes five bytes: the flag 0x08
    /// and one float.
    /// </summary>
    internal const byte DtChanged = 0x01, HeldChanged = 0x02, OwnEdges = 0x04, TiltChanged = 0x08, AccelChanged = 0x10,
        HasTouches = 0x20, HasAnswers = 0x40, More = 0x80;

    /// <summary>
    /// Bits of the second flag byte, a separate set whose values overlap the first, so each
    /// constant must be tested against its own byte. A new bit must also join the mask of known
    /// bits in Reader.Next, or the reader refuses it.
    /// </summary>
    internal const byte PadChanged = 0x01, PadOwnEdges = 0x02, StickChanged = 0x04, KeyboardChanged = 0x08, DeviceChanged = 0x10,
        FocusChanged = 0x20, ScreenChanged = 0x40;

    /// <summary>The screen a recording starts from: the size a headless run has.</summary>
    public const int DefaultScreenWidth = 480, DefaultScreenHeight = 800;

    /// <summary>
    /// SetInput clamps the window's sides to this and the reader refuses anything larger, so both
    /// must share the limit.
    /// </summary>
    private const int MaxScreen = 16384;

    /// <summary>
    /// Cannot be mistaken for a frame's flag byte, because a frame that is written out has at least
    /// one bit set; a change found only in the second byte still sets More in the first.
    /// </summary>
    private const byte RunMark = 0;

    /// <summary>Touches and ad answers one frame may hold.</summary>
    public const int MaxPerFrame = 16;

    private readonly byte[] _buffer;
    private int _length;
    /// <summary>
    /// Unchanged frames counted but not yet in the buffer; _length leaves them out until FlushRun
    /// writes them.
    /// </summary>
    private int _run;
    /// <summary>
    /// From here to _screenH, the fields without "pending" hold the state as last written, which
    /// EndFrame compares against; the pending ones hold what SetInput took in for the frame under
    /// way.
    /// </summary>
    private float _dt;
    private InputFrame _last;
    private float _pendingDt;
    private InputFrame _pending;
    private bool _focused, _pendingFocused;
    private int _screenW, _screenH, _pendingScreenW, _pendingScreenH;
    private readonly Touch[] _touches = new Touch[MaxPerFrame];
    private int _touchCount;
    private readonly (AdAnswer Kind, bool Value)[] _answers = new (AdAnswer, bool)[MaxPerFrame];
    private int _answerCount;

    /// <summary>
    /// The buffer never grows. EndFrame asks for at least 128 free bytes before it writes, so a
    /// smaller capacity holds no frame at all.
    /// </summary>
    public FrameWriter(int capacity)
    {
        _buffer = new byte[capacity];
        Clear();
    }

    /// <summary>Bytes written; a frame that would not fit stops the writer for good.</summary>
    public int Length => _length;

    /// <summary>Frames written.</summary>
    public int Frames { get; private set; }

    /// <summary>True once the buffer ran out: the ride is too long to keep.</summary>
    public bool Full { get; private set; }

    /// <summary>Starts afresh, from the idle input.</summary>
    public void Clear()
    {
        _length = 0;
        _run = 0;
        // No real frame time is negative, so the first frame differs from this and writes its
        // time. The values set here must match the ones the Reader starts from, or the first
        // differences would be laid over the wrong state.
        _dt = -1f;
        _last = InputFrame.Idle;
        _focused = true;
        _screenW = DefaultScreenWidth;
        _screenH = DefaultScreenHeight;
        _touchCount = 0;
        _answerCount = 0;
        Frames = 0;
        Full = false;
    }

    /// <summary>Notes an answer taken in during the frame being written.</summary>
    public void AddAnswer(AdAnswer kind, bool value)
    {
        // One answer too many ends the recording instead of being dropped, since a replay that
        // lacked it would go another way.
        if (_answerCount < _answers.Length) _answers[_answerCount++] = (kind, value);
        else Full = true;
    }

    /// <summary>Notes the frame's input, as it stood when the frame began.</summary>
    public void SetInput(InputState input, float dt, bool focused, int screenWidth = DefaultScreenWidth, int screenHeight = DefaultScreenHeight)
    {
        _pendingDt = dt;
        _pendingFocused = focused;
        _pendingScreenW = Math.Clamp(screenWidth, 1, MaxScreen);
        _pendingScreenH = Math.Clamp(screenHeight, 1, MaxScreen);
        // A copy is taken now because the edges and keys must be those the frame began with, while
        // EndFrame runs after the answers have come in.
        input.Read(out _pending);
        _touchCount = 0;
        for (int i = 0; i < input.TouchCount && i < _touches.Length; i++) _touches[_touchCount++] = input.GetTouch(i);
        if (input.TouchCount > _touches.Length) Full = true;
        // Answers noted before this call are discarded, so AddAnswer belongs between SetInput and
        // EndFrame.
        _answerCount = 0;
    }

    /// <summary>Writes the frame whose input was set, with the answers noted since.</summary>
    public void EndFrame()
    {
        if (Full) return;
        ref readonly var p = ref _pending;
        byte flags = 0, more = 0;
        if (_pendingDt != _dt) flags |= DtChanged;
        if (p.Held != _last.Held) flags |= HeldChanged;
        // The reader can work out the usual edges from the held keys: held going from 01 to 11
        // gives down 10 and up 00, and nothing is stored. A key pressed and let go between two
        // frames leaves held at 0 while down has its bit, so both edge masks are written.
        if (p.Down != (p.Held & ~_last.Held) || p.Up != (~p.Held & _last.Held)) flags |= OwnEdges;
        if (p.Acceleration.X != _last.Acceleration.X) flags |= TiltChanged;
        if (p.Acceleration.Y != _last.Acceleration.Y || p.Acceleration.Z != _last.Acceleration.Z) flags |= AccelChanged;
        if (_touchCount > 0) flags |= HasTouches;
        if (_answerCount > 0) flags |= HasAnswers;
        if (p.PadHeld != _last.PadHeld) more |= PadChanged;
        if (p.PadDown != (p.PadHeld & ~_last.PadHeld) || p.PadUp != (~p.PadHeld & _last.PadHeld)) more |= PadOwnEdges;
        if (p.LeftStick != _last.LeftStick) more |= StickChanged;
        if (p.KeyboardHeld != _last.KeyboardHeld) more |= KeyboardChanged;
        if (p.LastDevice != _last.LastDevice) more |= DeviceChanged;
        if (_pendingFocused != _focused) more |= FocusChanged;
        if (_pendingScreenW != _screenW || _pendingScreenH != _screenH) more |= ScreenChanged;
        if (more != 0) flags |= More;
        Frames++;
        if (flags == 0)
        {
            // The stored state needs no update here, as every value compared is equal to it.
            _run++;
            return;
        }
        // Room for the largest frame: run, flags, time, keys, edges, pad, stick, accelerometer, touches and answers.
        if (_length + 128 + _touchCount * 14 + _answerCount * 2 > _buffer.Length)
        {
            // A touch takes at most 14 bytes: five for the finger, one for the phase and eight for
            // the position. The other values, with a waiting run, stay well below 128, which also
            // leaves room for the last run that ToArray may flush without a check of its own.
            Full = true;
            return;
        }
        // The waiting run is older than this frame, so it has to go into the buffer before the
        // frame's flags.
        FlushRun();
        _buffer[_length++] = flags;
        if (more != 0) _buffer[_length++] = more;
        if ((flags & DtChanged) != 0) PutFloat(_pendingDt);
        if ((flags & HeldChanged) != 0) PutVarint(p.Held);
        if ((flags & OwnEdges) != 0) { PutVarint(p.Down); PutVarint(p.Up); }
        if ((flags & TiltChanged) != 0) PutFloat(p.Acceleration.X);
        if ((flags & AccelChanged) != 0) { PutFloat(p.Acceleration.Y); PutFloat(p.Acceleration.Z); }
        if ((more & PadChanged) != 0) PutVarint(p.PadHeld);
        if ((more & PadOwnEdges) != 0) { PutVarint(p.PadDown); PutVarint(p.PadUp); }
        if ((more & StickChanged) != 0) { PutFloat(p.LeftStick.X); PutFloat(p.LeftStick.Y); }
        if ((more & KeyboardChanged) != 0) PutVarint(p.KeyboardHeld);
        if ((more & DeviceChanged) != 0) _buffer[_length++] = (byte)p.LastDevice;
        if ((more & FocusChanged) != 0) _buffer[_length++] = _pendingFocused ? (byte)1 : (byte)0;
        if ((more & ScreenChanged) != 0) { PutVarint((uint)_pendingScreenW); PutVarint((uint)_pendingScreenH); }
        if ((flags & HasTouches) != 0)
        {
            _buffer[_length++] = (byte)_touchCount;
            for (int i = 0; i < _touchCount; i++)
            {
                var t = _touches[i];
                // Zigzag coding keeps small negative finger ids short: 0, -1, 1 become 0, 1, 2.
                // Without it -1 would take five bytes as an unsigned number.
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
        // The state moves on only once the frame is in the buffer, so it stays in step with what
        // the reader will have rebuilt.
        _dt = _pendingDt;
        _last = p;
        _focused = _pendingFocused;
        _screenW = _pendingScreenW;
        _screenH = _pendingScreenH;
        _answerCount = 0;
    }

    /// <summary>The frames written, as the recording keeps them.</summary>
    public byte[] ToArray()
    {
        // Without this, unchanged frames at the end of the ride would be missing from the copy.
        FlushRun();
        return _buffer.AsSpan(0, _length).ToArray();
    }

    /// <summary>
    /// Writes the waiting run as a zero byte and its length: 300 unchanged frames become the three
    /// bytes 00 AC 02. With no run it writes nothing, as the reader refuses a run of zero.
    /// </summary>
    private void FlushRun()
    {
        if (_run == 0) return;
        _buffer[_length++] = RunMark;
        PutVarint((uint)_run);
        _run = 0;
    }

    private void PutFloat(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    /// <summary>
    /// Seven bits a byte, lowest first, with the top bit set while more follow: 300 is written as
    /// AC 02. A full 64-bit mask takes ten bytes.
    /// </summary>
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
        /// <summary>
        /// The frame given last, changed in place by Next; it starts from the same values as
        /// FrameWriter.Clear.
        /// </summary>
        private RecordedFrame _last = new()
        {
            Dt = -1f, Input = InputFrame.Idle, Focused = true, ScreenWidth = DefaultScreenWidth, ScreenHeight = DefaultScreenHeight,
        };
        private readonly Touch[] _touches = new Touch[MaxPerFrame];
        private readonly (AdAnswer Kind, bool Value)[] _answers = new (AdAnswer, bool)[MaxPerFrame];
        private static readonly int PadButtons = Enum.GetValues<PadButton>().Length;
        private static readonly int MaskKeys = InputState.MaskKeys.Count;

        public Reader(byte[] data) => _data = data;

        public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, _last.TouchCount);
        public ReadOnlySpan<(AdAnswer Kind, bool Value)> Answers => _answers.AsSpan(0, _last.AnswerCount);

        /// <summary>Whether every byte has been read.</summary>
        public bool AtEnd => _run == 0 && _pos >= _data.Length;

        /// <summary>The next frame.</summary>
        /// <exception cref="RecordingException">When the bytes do not make a frame.</exception>
        public RecordedFrame Next()
        {
            // Worked on in place, so whatever the flags do not mention carries over from the frame
            // before. An exception can leave a frame half applied, so the reader cannot go on
            // after one.
            ref var input = ref _last.Input;
            if (_run > 0)
            {
                _run--;
                // Held keys and buttons stay as they were in a run, so nothing was pressed or
                // released, and the previous frame's edges must not repeat.
                input.Down = 0;
                input.Up = 0;
                input.PadDown = 0;
                input.PadUp = 0;
                _last.TouchCount = 0;
                _last.AnswerCount = 0;
                return _last;
            }
            byte flags = Byte();
            if (flags == RunMark)
            {
                ulong n = Varint();
                if (n == 0 || n > int.MaxValue) throw new RecordingException("the recording's frames are malformed (an empty run)");
                _run = (int)n;
                // Goes one level deep only: the run is now above zero, so the call takes the
                // branch at the top and uses up the run's first frame.
                return Next();
            }
            byte more = (flags & More) != 0 ? Byte() : (byte)0;
            // The writer sets More only for a second byte that is not zero, so an empty one is as
            // malformed as an unknown bit.
            if ((flags & More) != 0 && (more == 0 || (more & ~(PadChanged | PadOwnEdges | StickChanged | KeyboardChanged | DeviceChanged | FocusChanged | ScreenChanged)) != 0))
                throw new RecordingException("the recording's frames are malformed (a bad flag)");
            // Kept before the new masks overwrite them, as the edges are worked out from old and
            // new together.
            ulong prevHeld = input.Held;
            uint prevPad = input.PadHeld;
            if ((flags & DtChanged) != 0)
            {
                float dt = Float();
                // Written as a negated range so that NaN, which fails both comparisons, is refused
                // too.
                if (!(dt >= 0f && dt <= 1f)) throw new RecordingException("the recording's frame time is out of range");
                _last.Dt = dt;
            }
            if (_last.Dt < 0f) throw new RecordingException("the recording's first frame has no frame time");
            if ((flags & HeldChanged) != 0) input.Held = Keys(Varint());
            if ((flags & OwnEdges) != 0)
            {
                input.Down = Keys(Varint());
                input.Up = Keys(Varint());
            }
            else
            {
                input.Down = input.Held & ~prevHeld;
                input.Up = ~input.Held & prevHeld;
            }
            if ((flags & TiltChanged) != 0) input.Acceleration = input.Acceleration with { X = Finite(Float()) };
            if ((flags & AccelChanged) != 0)
            {
                float y = Finite(Float()), z = Finite(Float());
                input.Acceleration = input.Acceleration with { Y = y, Z = z };
            }
            if ((more & PadChanged) != 0) input.PadHeld = Pads(Varint());
            if ((more & PadOwnEdges) != 0)
            {
                input.PadDown = Pads(Varint());
                input.PadUp = Pads(Varint());
            }
            else
            {
                input.PadDown = input.PadHeld & ~prevPad;
                input.PadUp = ~input.PadHeld & prevPad;
            }
            if ((more & StickChanged) != 0)
            {
                float x = Finite(Float()), y = Finite(Float());
                if (MathF.Abs(x) > 1f || MathF.Abs(y) > 1f) throw new RecordingException("the recording's stick is out of range");
                input.LeftStick = new Vector2(x, y);
            }
            if ((more & KeyboardChanged) != 0) input.KeyboardHeld = Keys(Varint());
            if ((more & DeviceChanged) != 0)
            {
                byte device = Byte();
                if (!Enum.IsDefined((InputDevice)device)) throw new RecordingException("the recording's input device is unknown");
                input.LastDevice = (InputDevice)device;
            }
            if ((more & FocusChanged) != 0)
            {
                byte focused = Byte();
                if (focused > 1) throw new RecordingException("the recording's window focus is malformed");
                _last.Focused = focused == 1;
            }
            if ((more & ScreenChanged) != 0)
            {
                ulong w = Varint(), h = Varint();
                if (w < 1 || w > MaxScreen || h < 1 || h > MaxScreen) throw new RecordingException("the recording's window size is out of range");
                _last.ScreenWidth = (int)w;
                _last.ScreenHeight = (int)h;
            }
            // Touches and answers belong to one frame and do not carry over as held keys do, so a
            // missing flag means none.
            _last.TouchCount = 0;
            if ((flags & HasTouches) != 0)
            {
                int n = Byte();
                if (n == 0 || n > _touches.Length) throw new RecordingException("the recording's touches are malformed");
                for (int i = 0; i < n; i++)
                {
                    uint z = (uint)Varint();
                    // Undoes the writer's zigzag: 1 gives 0 ^ -1 = -1, and 2 gives 1 ^ 0 = 1.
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

        /// <summary>
        /// Passes a mask only if no bit lies beyond the known keys. The test for 64 comes first
        /// because C# takes a ulong's shift count modulo 64, so a shift by 64 would leave the mask
        /// unchanged and refuse valid keys.
        /// </summary>
        private static ulong Keys(ulong mask) =>
            MaskKeys >= 64 || mask >> MaskKeys == 0 ? mask : throw new RecordingException("the recording names a key this game does not know");

        private static uint Pads(ulong mask) =>
            mask >> PadButtons == 0 ? (uint)mask : throw new RecordingException("the recording names a gamepad button this game does not know");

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

        /// <summary>
        /// Puts the seven-bit groups back together: AC 02 gives 44 + (2 &lt;&lt; 7) = 300. A tenth
        /// byte that still announces another ends in the exception, which bounds the loop on bad
        /// data.
        /// </summary>
        private ulong Varint()
        {
            ulong v = 0;
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if ((b & 0x80) == 0) return v;
            }
            throw new RecordingException("the recording's frames are malformed (a bad number)");
        }
    }
}
