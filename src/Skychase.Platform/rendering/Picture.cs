using Skychase.Platform.Core;

namespace Skychase.Platform.Rendering;

/// <summary>
/// A picture for materials and UI images: a PNG file under content, or pixels made in code.
/// Backends upload it when it is first drawn and free the texture once it has gone undrawn for a few seconds.
/// </summary>
public sealed class Picture : IContentAsset<Picture>
{
    public Picture(string name, string? filePath, int width = 0, int height = 0, Color[]? pixels = null)
    {
        Name = name;
        FilePath = filePath;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    /// <summary>Full path of the image file, or null for pixels made in code.</summary>
    public string? FilePath { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major pixels, top row first, when made in code.</summary>
    public Color[]? Pixels { get; }

    public static Picture Load(string contentRoot, string reference)
    {
        var path = ContentPaths.Resolve(contentRoot, reference);
        if (!File.Exists(path)) throw new FileNotFoundException($"There is no picture '{reference}' (looked for {path}).");
        // The window decodes the file later; a FIFO or a device would stop it there.
        if (Storage.FileKind.NotRegular(path) is { } kind) throw new IOException($"it is {kind}, not a regular file");
        return new Picture(reference, path);
    }

    public override string ToString() => Name;
}
