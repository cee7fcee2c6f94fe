/*
 * Checks how AudioClip reads encoded sound files: the rate, channels and length it takes from WAV
 * and Ogg data, and the errors for broken, unknown, missing or out-of-folder files. WithFile
 * writes bytes into a temporary content folder and loads them by reference, while OggFile, Page
 * and Le32 build a minimal Ogg stream by hand. WAV input comes from AudioClip.FromSamples, so
 * those tests also depend on its encoder.
 */
using System.Buffers.Binary;
using Skychase.Platform.Audio;

namespace Skychase.Platform.Tests.Audio;

public class AudioFileTests
{
    [Fact]
    public void A_wav_file_is_kept_as_it_is_and_its_length_read_from_its_header()
    {
        // 22050 samples at 22050 Hz make one second of mono sound.
        var wav = AudioClip.FromSamples("made", new float[22050], 22050).EncodedBytes;
        var clip = WithFile("audio/shot.wav", wav);
        Assert.Equal((".wav", 22050, 1, 1f), (clip.Extension, clip.SampleRate, clip.Channels, clip.Length));
        Assert.Equal(wav, clip.EncodedBytes);
        Assert.True(clip.Samples.IsEmpty);
    }

    [Fact]
    public void An_ogg_file_gives_its_rate_channels_and_length_from_its_pages()
    {
        // The granule position counts samples per channel, so 96000 at 48000 Hz is 2 seconds.
        var clip = WithFile("audio/theme.ogg", OggFile(channels: 2, rate: 48000, lastGranule: 96000));
        Assert.Equal((".ogg", 48000, 2, 2f), (clip.Extension, clip.SampleRate, clip.Channels, clip.Length));
    }

    [Theory]
    [InlineData("audio/bad.wav", "not a WAV file")]
    [InlineData("audio/bad.ogg", "not an Ogg file")]
    [InlineData("audio/bad.mp3", "neither a .wav, an .ogg nor a .synth.yaml recipe")]
    public void A_broken_or_unknown_file_names_itself_and_what_is_wrong(string reference, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => WithFile(reference, "garbage, not sound"u8.ToArray()));
        Assert.Contains(reference, error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_wav_cut_short_counts_only_the_samples_it_has()
    {
        var wav = AudioClip.FromSamples("made", new float[1000]).EncodedBytes;
        // Keeps the 44-byte header, which was written for 1000 samples, and 600 bytes of data. At
        // two bytes a sample that leaves 300 frames, so the count must follow the data and not the
        // header.
        var clip = AudioClip.FromEncoded("cut.wav", ".wav", wav[..(44 + 600)]);
        Assert.Equal(300, clip.FrameCount);
    }

    [Fact]
    public void A_missing_clip_or_one_outside_the_content_folder_is_refused()
    {
        var root = Directory.CreateTempSubdirectory("skychase-audio").FullName;
        try
        {
            Assert.Throws<FileNotFoundException>(() => AudioClip.Load(root, "audio/none.wav"));
            Assert.Throws<ArgumentException>(() => AudioClip.Load(root, "../outside.wav"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The folder is deleted before the clip reaches the caller, so whatever a test reads from the
    /// clip must already have been loaded by AudioClip.Load.
    /// </summary>
    private static AudioClip WithFile(string reference, byte[] bytes)
    {
        var root = Directory.CreateTempSubdirectory("skychase-audio").FullName;
        try
        {
            var path = Path.Combine(root, reference);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return AudioClip.Load(root, reference);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The two pages that matter: the Vorbis identification header first, a last page with the final granule.</summary>
    private static byte[] OggFile(int channels, int rate, long lastGranule)
    {
        // In this packet the channel count is byte 11 and the little-endian rate starts at byte
        // 12; both positions are fixed by the Vorbis format.
        var first = Page(0, [1, .. "vorbis"u8, 0, 0, 0, 0, (byte)channels, .. Le32(rate), 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x88, 1]);
        var last = Page(lastGranule, [0, 0, 0, 0]);
        return [.. first, .. last];
    }

    /// <summary>
    /// Builds a page with a single segment: the granule goes at offset 6, the segment count at 26,
    /// and the one-entry segment table follows the 27-byte header. The packet must be shorter than
    /// 255 bytes, because a table entry of 255 means that the packet goes on. The checksum field
    /// stays zero.
    /// </summary>
    private static byte[] Page(long granule, byte[] packet)
    {
        var header = new byte[27];
        "OggS"u8.CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        return [.. header, (byte)packet.Length, .. packet];
    }

    private static byte[] Le32(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }
}
