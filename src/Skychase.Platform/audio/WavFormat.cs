/*
 * Finds the sample rate, channel count and frame count of a WAV file without decoding its samples,
 * and builds a complete WAV file in memory from float samples. Reading walks the chunks in file
 * order, keeps the values of the format chunk, and returns at the first data chunk. Writing lays
 * down a fixed 44-byte header, then the samples. The two directions share no state.
 */
using System.Buffers.Binary;

namespace Skychase.Platform.Audio;

/// <summary>Reads the header of a RIFF/WAVE file and writes 16-bit mono PCM as one.</summary>
internal static class WavFormat
{
    public static EncodedAudioInfo ReadInfo(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a WAV file (no RIFF/WAVE header).");
        int channels = 0, sampleRate = 0, blockAlign = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                // Only the first 16 bytes of the body are read, so a longer format chunk is
                // accepted.
                if (size < 16 || body + 16 > bytes.Length) throw new InvalidDataException($"{name}: the WAV format chunk is cut short.");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Frames are counted by dividing by blockAlign, so the format must already be
                // known here.
                if (blockAlign == 0 || channels == 0 || sampleRate == 0)
                    throw new InvalidDataException($"{name}: the WAV data comes before a valid format chunk.");
                // A writer that never patched the size leaves it too large: count only what is there.
                var available = Math.Min(size, (uint)(bytes.Length - body));
                // Integer division drops a partial last frame: 10 bytes at 4 per frame count as 2.
                return new EncodedAudioInfo(sampleRate, channels, available / blockAlign);
            }
            // Chunks are padded to even length: a size of 5 with its body at 20 puts the next
            // header at 26.
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException($"{name}: the WAV file has no data chunk.");
    }

    public static byte[] Encode16BitMono(ReadOnlySpan<float> samples, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 3 samples make a 50-byte file and store
        // 42.
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps louder samples from overflowing the short; -1 becomes -32767,
            // mirroring +1.
            var v = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], v);
        }
        return bytes;
    }
}
