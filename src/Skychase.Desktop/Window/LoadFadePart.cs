using Raylib_cs;
using Skychase.Platform.Core;

namespace Skychase.Desktop.Window;

/// <summary>
/// Black over the whole window while a scene loads, as dark as the engine's fade says: the view goes
/// dark before the old scene goes and clears on the new one, so the frames in which the load runs
/// show nothing that stands still. Not while the game is held still behind a full-screen ad.
/// </summary>
public sealed class LoadFadePart : IDesktopPart
{
    /// <summary>The game's loads fade out and in over this long each (<see cref="EngineOptions.SceneFadeSeconds"/>), headless too, so a run plays the same either way.</summary>
    public const float Seconds = 0.15f;

    private readonly Engine engine;

    public LoadFadePart(Engine engine) => this.engine = engine;

    public void Open() { }

    public void DrawOverlay()
    {
        var fade = engine.SceneFade;
        if (fade <= 0f || engine.Suspended) return;
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Raylib_cs.Color(0, 0, 0, (int)MathF.Round(255 * Math.Clamp(fade, 0f, 1f))));
    }

    public void Close() { }
}
