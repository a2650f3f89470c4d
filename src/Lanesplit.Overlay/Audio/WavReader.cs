using System.Buffers.Binary;
using Lanesplit.Engine;

namespace Lanesplit.Overlay;

/// <summary>Reads uncompressed PCM WAV files into engine clips.</summary>
public static class WavReader
{
    private const int MaxDataBytes = 64 * 1024 * 1024;

    /// <summary>Decodes an 8- or 16-bit PCM WAV file; several channels are mixed down to the clip's one.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PCM WAV file this reader understands.</exception>
    public static AudioClip Read(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"Sound '{name}' is not a RIFF WAVE file.");
        int channels = 0, sampleRate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // A file cut short keeps the samples it has rather than being refused whole.
            int available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException($"Sound '{name}' has a short format chunk.");
                var fmt = bytes.Slice(body, available);
                int format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // 0xFFFE is the extensible header, whose sub-format is PCM for the files we accept.
                if (format != 1 && format != 0xFFFE) throw new InvalidDataException($"Sound '{name}' is not PCM (format {format}).");
                if (channels < 1 || sampleRate <= 0 || (bits != 8 && bits != 16))
                    throw new InvalidDataException($"Sound '{name}': {channels} channels, {sampleRate} Hz, {bits} bits is not supported.");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"Sound '{name}' has its samples before its format.");
                if (available > MaxDataBytes) throw new InvalidDataException($"Sound '{name}' is too long.");
                return new AudioClip(name, Decode(bytes.Slice(body, available), channels, bits), sampleRate);
            }
            // Chunks are padded to an even length.
            long next = (long)body + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        throw new InvalidDataException($"Sound '{name}' has no {(haveFormat ? "data" : "format")} chunk.");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int channels, int bits)
    {
        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        int frames = data.Length / frameBytes;
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            int at = f * frameBytes;
            for (int c = 0; c < channels; c++, at += bytesPerSample)
            {
                sum += bits == 16
                    ? BinaryPrimitives.ReadInt16LittleEndian(data.Slice(at, 2)) / 32768f
                    : (data[at] - 128) / 128f;
            }
            samples[f] = sum / channels;
        }
        return samples;
    }
}
