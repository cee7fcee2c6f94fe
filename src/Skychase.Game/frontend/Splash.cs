/*
 * Covers the wait before the scene change: the picture goes up in the first frame, and the change
 * is then scheduled by method name through Invoke.
 */
using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>Shows the loading picture and, 3 seconds later, loads "LevelSelection".</summary>
public sealed partial class Splash : Component
{
    public GameObject? loadingScreen;

    protected override void OnFirstFrame()
    {
        OnScreenChange();
        Invoke(nameof(Levelsel), 3f);
        Engine.Log.Write("Hello..........");
    }

    private void OnScreenChange() => loadingScreen!.SetActive(true);

    private void Levelsel() => Engine.LoadScene("LevelSelection");
}
