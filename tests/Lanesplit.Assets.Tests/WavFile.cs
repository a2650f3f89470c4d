/*
 * Reads a WAV file from bytes in memory into its format fields and samples, for tests to measure.
 * Parse checks the RIFF header, walks the chunks once, keeps what it finds in "fmt " and "data",
 * and builds the record only when both were present.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lanesplit.Assets.Tests;

/// <summary>A parsed RIFF/WAVE file: its format fields and its 16-bit samples.</summary>
public sealed record WavFile(int Format, int Channels, int SampleRate, int ByteRate, int BlockAlign, int BitsPerSample, short[] Samples)
{
    /// <summary>
    /// Counts the samples of a single channel: 22050 at 44100 a second last 0.5 seconds.
    /// </summary>
    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>Walks the chunks (any order, any extra chunks) and fails on anything malformed.</summary>
    public static WavFile Parse(byte[] f)
    {
        if (f.Length < 12 || Encoding.ASCII.GetString(f, 0, 4) != "RIFF" || Encoding.ASCII.GetString(f, 8, 4) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        // The stored size leaves out the 8 bytes of the "RIFF" tag and the size field itself, so a
        // 1000-byte file must say 992.
        if (BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(4)) != f.Length - 8)
            throw new InvalidDataException("RIFF size does not match the file length");

        int pos = 12;
        int? format = null, channels = null, rate = null, byteRate = null, align = null, bits = null;
        short[]? samples = null;
        while (pos + 8 <= f.Length)
        {
            string id = Encoding.ASCII.GetString(f, pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(pos + 4));
            if (len < 0 || pos + 8 + len > f.Length) throw new InvalidDataException($"chunk '{id}' runs past the end");
            var body = f.AsSpan(pos + 8, len);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
                align = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                if (len % 2 != 0) throw new InvalidDataException("odd data length for 16-bit samples");
                samples = new short[len / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
            }
            // Chunks start on even offsets: an odd length of 5 is followed by a pad byte, so the
            // step is 8 + 5 + 1 = 14.
            pos += 8 + len + (len & 1);
        }
        if (format is null) throw new InvalidDataException("no fmt chunk");
        if (samples is null) throw new InvalidDataException("no data chunk");
        // The fmt branch sets the six fields together, so the null check on format covers the
        // other five.
        return new WavFile(format.Value, channels!.Value, rate!.Value, byteRate!.Value, align!.Value, bits!.Value, samples);
    }
}
