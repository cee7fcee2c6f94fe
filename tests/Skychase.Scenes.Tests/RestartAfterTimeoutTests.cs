using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Vehicles;

namespace Skychase.Scenes.Tests;

/// <summary>Leaving a frozen game for a new scene: what the old scene does after the button must not freeze the new one.</summary>
public class RestartAfterTimeoutTests
{
    /// <summary>Holds the throttle down as a player's thumb would, every frame, in whatever scene runs.</summary>
    private sealed class HeldThrottle : EngineSystem
    {
        public override int Order => -850; // after the on-screen layer resets, before any hook reads it
        protected override void OnFrameStart() => Engine.GetSystem<VirtualInput>().FeedAxis(DrivingController.ThrottleAxis, 1f);
    }

    [Fact]
    public void Restart_after_the_countdown_ran_out_gives_a_scene_where_the_car_drives()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        s.RunFor(91f);
        Assert.True(s.Hub.gameOverDialogue!.ActiveInHierarchy);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        s.Ads.Close();

        s.Click("Dialogues/GameOverDialogue/Card/Restart");
        s.Frames(2);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal(1f, s.Engine.ListenerVolume);
        Assert.Equal("TimeScale 4=  1", s.Log.Lines.Last(l => l.StartsWith("TimeScale ")));

        s.Engine.AddSystem(new HeldThrottle());
        var from = s.Car.Transform.Position;
        s.RunFor(2f);
        Assert.True(Vector3.Distance(from, s.Car.Transform.Position) > 3f, $"the car stayed at {from}");
    }
}
