using System.Numerics;
using Skychase.Platform.Ads;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.TestSupport;

namespace Skychase.Platform.Tests.Ads;

/// <summary>
/// A full-screen ad asked for in the same frame as a faded scene load (the pause dialogue's MENU):
/// the load waits behind the held game, so the ad's close button must still take the pointer, or
/// the game stays behind the ad for good.
/// </summary>
public sealed class AdOverSceneLoadTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TempFolder data = new("data");
    private readonly ScriptedInput devices = new();
    private readonly Engine engine;

    public AdOverSceneLoadTests()
    {
        engine = new Engine(new EngineOptions { FatalHookExceptions = true, Seed = 7, ContentRoot = TestContent.Root, DataDirectory = data.Path, SceneFadeSeconds = 0.1f });
        engine.GetSystem<InputSystem>().Source = devices;
        engine.Scenes.Add("Play", _ => new[] { new GameObject("PlayThing") });
        engine.Scenes.Add("Menu", _ => new[] { new GameObject("MenuThing") });
    }

    public void Dispose()
    {
        engine.Shutdown();
        data.Dispose();
    }

    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) engine.RunFrame(Frame);
    }

    private void PointerAt(Vector2 at, bool down)
    {
        devices.State.PointerPosition = at;
        devices.State.PrimaryButton = down;
        engine.RunFrame(Frame);
    }

    [Fact]
    public void An_ad_shown_as_a_faded_load_begins_closes_with_its_button_and_the_load_then_runs()
    {
        engine.StartScene("Play");
        var ads = engine.GetSystem<AdsMediation>();
        ads.Initialize(new AdsSettings
        {
            InterstitialCooldownSeconds = 0f,
            CloseAfterSeconds = 3f,
            Networks = { new AdNetworkSettings { Id = "house", FillRate = 1f, LoadSeconds = 0f, FirstLoadSeconds = 0f } },
        });
        Run(0.1f);

        ads.ShowInterstitial(null);
        engine.LoadScene("Menu");
        Run(3.2f);
        Assert.Equal("Play", engine.ActiveSceneName);
        Assert.NotNull(ads.Current);

        var close = ads.CloseButton!.ScreenBox.Center;
        PointerAt(close, down: true);
        PointerAt(close, down: false);
        Assert.Null(ads.Current);

        Run(0.5f);
        Assert.Equal("Menu", engine.ActiveSceneName);
        Assert.False(engine.LoadingScene);
    }
}
