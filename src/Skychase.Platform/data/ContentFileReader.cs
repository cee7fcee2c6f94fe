using System.Buffers;
using System.Text;
using System.Text.Unicode;
using Skychase.Platform.Storage;

namespace Skychase.Platform.Data;

/// <summary>
/// Reads the text files of the content folder through the game's one safe reader
/// (<see cref="SafeFile"/>: only a regular file is opened, never more than <see cref="MaxBytes"/>),
/// as UTF-8 only, so a stray byte is reported where it stands rather than turned into a character
/// that the YAML reader trips over lines later.
/// </summary>
internal static class ContentFileReader
{
    /// <summary>Far above any file the game ships (the largest, the city's scene, is under 100 KB).</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>The file's text, or null with the reason it can't be read recorded: at its first character, or for a byte that isn't UTF-8, at that byte.</summary>
    public static string? ReadText(string fullPath, ErrorList errors)
    {
        var content = SafeFile.Read(fullPath, MaxBytes);
        switch (content.Outcome)
        {
            case FileReadOutcome.Missing:
                errors.AddAtStart("the file is missing");
                return null;
            case FileReadOutcome.Refused:
                errors.AddAtStart($"can't be read: {content.Problem}");
                return null;
        }
        return Decode(content.Bytes.Span, errors);
    }

    /// <summary>An asset file's bytes (a sound), read the same safe way; <see cref="IOException"/> with the reason when it can't be.</summary>
    public static byte[] ReadAsset(string fullPath)
    {
        var content = SafeFile.Read(fullPath, MaxBytes);
        if (content.IsRead) return content.Bytes.ToArray();
        throw new IOException(content.Outcome == FileReadOutcome.Missing ? "the file is missing" : content.Problem);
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
