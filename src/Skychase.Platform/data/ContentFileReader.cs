using System.Buffers;
using System.Text;
using System.Text.Unicode;
using Skychase.Platform.Storage;

namespace Skychase.Platform.Data;

/// <summary>
/// Reads the files of the content folder: only a regular file is opened (a FIFO would wait for a
/// writer for ever, a device such as /dev/zero never ends), never more than <see cref="MaxBytes"/>,
/// and text only as UTF-8, so a stray byte is reported where it stands rather than turned into a
/// character that the YAML reader trips over lines later.
/// </summary>
internal static class ContentFileReader
{
    /// <summary>Far above any file the game ships (the largest, the city's scene, is under 100 KB).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>The file's bytes; <see cref="IOException"/> with the reason in words when it is not a regular file or is too large.</summary>
    public static byte[] ReadBytes(string fullPath)
    {
        if (FileKind.NotRegular(fullPath) is { } kind) throw new IOException($"it is {kind}, not a regular file");
        using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        // The length as opened, and the read bounded too: a file may grow while it is read.
        if (stream.Length > MaxBytes) throw new IOException(TooLarge);
        var buffer = new byte[(int)stream.Length];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) return buffer[..filled];
            filled += read;
        }
        if (stream.ReadByte() >= 0) throw new IOException("it grew while it was read");
        return buffer;
    }

    private static readonly string TooLarge = $"it is larger than {MaxBytes / (1024 * 1024)} MB";

    /// <summary>The file's text, or null with the reason it can't be read recorded: at its first character, or for a byte that isn't UTF-8, at that byte.</summary>
    public static string? ReadText(string fullPath, ErrorList errors)
    {
        byte[] bytes;
        try { bytes = ReadBytes(fullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.AddAtStart($"can't be read: {ex.Message}");
            return null;
        }
        return Decode(bytes, errors);
    }

    /// <summary>Strict UTF-8, a byte-order mark allowed at the start; null with the first bad byte's line and column recorded.</summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, ErrorList errors)
    {
        var preamble = Encoding.UTF8.Preamble;
        if (bytes.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        var chars = ArrayPool<char>.Shared.Rent(Math.Max(1, bytes.Length));
        try
        {
            // As the final block, a character cut off by the end of the file is invalid too.
            var status = Utf8.ToUtf16(bytes, chars, out var read, out var written, replaceInvalidSequences: false);
            if (status == OperationStatus.Done) return new string(chars, 0, written);
            // The text before the bad byte was decoded: its lines and the characters of the last one are the place.
            var before = chars.AsSpan(0, written);
            var line = before.Count('\n') + 1;
            var column = written - (before.LastIndexOf('\n') + 1) + 1;
            errors.Add(line, column, $"bad text: the byte 0x{bytes[read]:X2} is not UTF-8; content files are UTF-8 text");
            return null;
        }
        finally { ArrayPool<char>.Shared.Return(chars); }
    }
}
