using Raylib_cs;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Window;

/// <summary>Uploads each picture once, repeating and smoothly filtered so that scrolled textures wrap.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Picture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> log;

    public TextureCache(Action<string> log) => this.log = log;

    public Texture2D Get(Picture picture)
    {
        if (textures.TryGetValue(picture, out var texture)) return texture;
        texture = Load(picture);
        if (texture.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        }
        else
        {
            // Remembered as missing so the log gets one line, not one a frame; drawn in the material colour alone.
            log($"The picture '{picture.Name}' couldn't be loaded; drawing its surfaces without it.");
        }
        textures[picture] = texture;
        return texture;
    }

    private static unsafe Texture2D Load(Picture picture)
    {
        if (picture.FilePath != null) return Raylib.LoadTexture(picture.FilePath);
        if (picture.Pixels == null || picture.Width <= 0 || picture.Height <= 0 || picture.Pixels.Length < picture.Width * picture.Height) return default;
        var bytes = new byte[picture.Width * picture.Height * 4];
        for (var i = 0; i < picture.Width * picture.Height; i++)
        {
            var c = picture.Pixels[i];
            bytes[i * 4] = c.R8;
            bytes[i * 4 + 1] = c.G8;
            bytes[i * 4 + 2] = c.B8;
            bytes[i * 4 + 3] = c.A8;
        }
        fixed (byte* data = bytes)
        {
            var image = new Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
