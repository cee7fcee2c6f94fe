using System.Diagnostics;
using Raylib_cs;
using Skychase.Platform.Rendering;

namespace Skychase.Desktop.Window;

/// <summary>How a cache's textures are sampled.</summary>
internal enum TextureUse
{
    /// <summary>Surfaces in the 3D view: mipmapped, trilinear and repeating, so scrolled and tiled pictures wrap.</summary>
    Surface,
    /// <summary>UI images, drawn near their own size: bilinear, no mipmaps.</summary>
    Interface,
}

/// <summary>
/// Uploads each picture when it is first drawn and keeps the texture while it goes on being drawn;
/// one not drawn for a few seconds is freed (a scene's pictures go with the scene). A picture
/// that can't be loaded is logged once and drawn as plain colour (texture id 0).
/// Call <see cref="EndFrame"/> once a frame.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly IdleCache<Picture, Texture2D> textures;
    private readonly Action<string> log;
    private readonly TextureUse use;
    private long lastFrame = Stopwatch.GetTimestamp();

    public TextureCache(TextureUse use, Action<string> log)
    {
        this.use = use;
        this.log = log;
        textures = new IdleCache<Picture, Texture2D>(Upload, Free);
    }

    /// <summary>Pictures on the GPU (or remembered as missing) just now.</summary>
    public int Count => textures.Count;

    public Texture2D Get(Picture picture) => textures.Get(picture);

    public void EndFrame()
    {
        var now = Stopwatch.GetTimestamp();
        textures.EndFrame(Stopwatch.GetElapsedTime(lastFrame, now).TotalSeconds);
        lastFrame = now;
    }

    private Texture2D Upload(Picture picture)
    {
        var texture = Load(picture);
        if (texture.Id == 0 || !Raylib.IsTextureValid(texture))
        {
            // Remembered as missing so the log gets one line, not one a frame.
            log($"The picture '{picture.Name}' couldn't be loaded; it is drawn as a plain colour.");
            return default;
        }
        if (use == TextureUse.Surface)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        }
        else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static void Free(Texture2D texture)
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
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

    /// <summary>Frees every texture (the window is closing).</summary>
    public void Clear() => textures.Clear();

    public void Dispose() => Clear();
}
