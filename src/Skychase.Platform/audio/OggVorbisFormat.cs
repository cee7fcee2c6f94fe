using System.Buffers.Binary;

namespace Skychase.Platform.Audio;

/// <summary>
/// Reads what the engine needs of an Ogg Vorbis file without decoding it: the rate and channels
/// from the identification header, the length from the granule position of the last page.
/// </summary>
internal static class OggVorbisFormat
{
    private const int PageHeaderLength = 27;

    public static EncodedAudioInfo ReadInfo(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < PageHeaderLength || !bytes[..4].SequenceEqual("OggS"u8))
            throw new InvalidDataException($"{name}: not an Ogg file (no OggS page at the start).");
        int segments = bytes[26];
        var packet = PageHeaderLength + segments;
        // The identification packet: type 1, "vorbis", version (4 bytes), channels (1), rate (4).
        if (packet + 16 > bytes.Length || bytes[packet] != 1 || !bytes.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException($"{name}: the Ogg file holds no Vorbis stream.");
        int channels = bytes[packet + 11];
        var sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(packet + 12, 4));
        if (channels == 0 || sampleRate == 0) throw new InvalidDataException($"{name}: the Vorbis header gives no channels or rate.");
        var last = bytes.LastIndexOf("OggS"u8);
        var granule = last >= 0 && last + 14 <= bytes.Length ? BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(last + 6, 8)) : -1;
        if (granule < 0) throw new InvalidDataException($"{name}: the Ogg file's last page gives no length (is it cut short?).");
        return new EncodedAudioInfo(sampleRate, channels, granule);
    }
}
