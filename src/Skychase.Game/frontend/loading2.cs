using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>A loading screen: 2 seconds after its first frame it loads "GameScene".</summary>
public sealed partial class loading2 : Component
{
    /// <summary>The screen's loading bar; nothing moves it.</summary>
    public Slider? loading;

    protected override void OnFirstFrame()
    {
        TimeScaleLog.Set(Engine, TimeScaleSite.LoadingScreen);
        Invoke(nameof(LoadingScene), 2f);
    }

    private void LoadingScene() => Engine.LoadScene("GameScene");
}
