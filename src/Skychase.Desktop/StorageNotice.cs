using Raylib_cs;
using Skychase.Platform.Storage;

namespace Skychase.Desktop;

/// <summary>
/// Tells the player, over the game, when progress isn't being saved (another game holds the data
/// directory, it can't be written, the disk is full): a dark band with one line across the upper middle of the screen
/// for a few seconds each time the reason changes, fading out at the end.
/// </summary>
internal sealed class StorageNotice
{
    private const float ShowSeconds = 8f, FadeSeconds = 1f;
    private readonly DataDirectoryAccess access;
    private int shownVersion;
    private float left;

    public StorageNotice(DataDirectoryAccess access) => this.access = access;

    public void Draw()
    {
        if (access.NoticeVersion != shownVersion)
        {
            shownVersion = access.NoticeVersion;
            left = access.Notice.Length > 0 ? ShowSeconds : 0f;
        }
        if (left <= 0f) return;
        left -= Raylib.GetFrameTime();
        var alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
        var size = Math.Clamp(Raylib.GetScreenHeight() / 36, 14, 28);
        var pad = size / 2;
        var width = Raylib.MeasureText(access.Notice, size);
        var x = (Raylib.GetScreenWidth() - width) / 2;
        // Below the HUD's top messages, above the car.
        var y = Raylib.GetScreenHeight() * 3 / 10;
        Raylib.DrawRectangle(x - pad, y - pad / 2, width + pad * 2, size + pad, new Color(0, 0, 0, (int)(190 * alpha)));
        Raylib.DrawText(access.Notice, x, y, size, new Color(255, 214, 102, (int)(255 * alpha)));
    }
}
