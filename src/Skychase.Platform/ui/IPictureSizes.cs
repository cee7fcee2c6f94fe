using Skychase.Platform.Rendering;

namespace Skychase.Platform.Ui;

/// <summary>Tells the UI how large a picture is; the backend knows once it has loaded the file.</summary>
public interface IPictureSizes
{
    bool TryGetSize(Picture picture, out int width, out int height);
}

/// <summary>Sizes known without a backend: those of pictures made in code.</summary>
public sealed class KnownPictureSizes : IPictureSizes
{
    public static readonly KnownPictureSizes Instance = new();

    public bool TryGetSize(Picture picture, out int width, out int height)
    {
        width = picture.Width;
        height = picture.Height;
        return width > 0 && height > 0;
    }
}
