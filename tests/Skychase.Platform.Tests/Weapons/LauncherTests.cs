/*
 * Checks when a Launcher fires and what its shots start with. Input-driven tests hold a scripted
 * key, button or feed and run frames, letting the launcher fire by itself; the others call Fire
 * directly and read whether it was accepted. Both count live projectiles through Range.Shots, so
 * bullets must outlive the frames run. Frames last 0.02 s unless a test passes its own length.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Weapons;

namespace Skychase.Platform.Tests.Weapons;

public sealed class LauncherTests
{
    /// <summary>
    /// The first shot leaves on the first frame and the one due a full second later falls outside
    /// the run, so the count equals the rate. At 7 shots/s, shots fall due at 0, 0.143 and so on up
    /// to 0.857 s: seven.
    /// </summary>
    public static TheoryData<float, float, int> Rates => new()
    {
        // fire rate (shots/s), frame length (s), shots in one second of a held trigger
        { 10f, 1f / 60f, 10 },
        { 10f, 0.05f, 10 },
        { 3f, 1f / 60f, 3 },
        { 7f, 0.03f, 7 },
        { 60f, 1f / 60f, 60 },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_held_trigger_fires_at_the_rate_however_the_frames_fall(float rate, float frame, int expected)
    {
        using var range = new Range();
        // Slow, long-lived bullets with nothing to hit all stay alive, so the live count is the
        // number fired.
        range.Launcher(null, Range.Bullet(speed: 1f, lifetime: 10f), rate);
        range.Devices.State.SetKey(Key.LeftCtrl, true);

        // Rounded rather than cut off, so a quotient a hair under 20 still gives 20 frames; 0.03 s
        // gives 33.
        var frames = (int)MathF.Round(1f / frame);
        range.Frames(frames, frame);

        Assert.Equal(expected, range.Shots().Count);
    }

    [Fact]
    public void Fire_refuses_until_the_interval_has_passed_and_a_pause_starts_the_rate_afresh()
    {
        using var range = new Range();
        // Four shots per second means an interval of 0.25 s, which the 12 and 13 frames below fall
        // just short of and just past.
        var gun = range.Launcher(null, Range.Bullet(), fireRate: 4f);
        gun.fireButton = "";
        gun.fireWithPointer = false;
        range.Frames();

        Assert.True(gun.Fire());
        Assert.False(gun.Fire());
        range.Frames(12); // 0.24 s
        Assert.False(gun.Fire());
        range.Frames(1); // 0.26 s
        Assert.True(gun.Fire());
        range.Frames(100); // idle for 2 s: no burst of shots owed
        Assert.True(gun.Fire());
        Assert.False(gun.Fire());
    }

    /// <summary>
    /// Each label selects a case in the test's switch and must match it exactly; "nothing" has no
    /// case and leaves the devices untouched.
    /// </summary>
    public static TheoryData<string, bool> Inputs => new()
    {
        { "Ctrl key", true },
        { "gamepad right trigger", true },
        { "on-screen Fire button", true },
        { "mouse button", true },
        { "mouse button on a widget", false },
        { "gamepad trigger barely pulled", false },
        { "nothing", false },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void What_pulls_the_trigger(string input, bool fires)
    {
        using var range = new Range();
        range.Launcher(null, Range.Bullet());
        var state = range.Devices.State;
        switch (input)
        {
            case "Ctrl key": state.SetKey(Key.RightCtrl, true); break;
            case "gamepad right trigger": state.GamepadConnected = true; state.SetAxis(GamepadAxis.RightTrigger, 0.9f); break;
            case "gamepad trigger barely pulled": state.GamepadConnected = true; state.SetAxis(GamepadAxis.RightTrigger, 0.2f); break;
            // Each runs again at the start of every frame, so the button is fed for all three
            // frames as a held control would be.
            case "on-screen Fire button": range.Feeder.Each = v => v.FeedButton("Fire"); break;
            case "mouse button": state.PrimaryButton = true; break;
            case "mouse button on a widget": state.PrimaryButton = true; range.Feeder.Each = v => v.ClaimPointer(); break;
        }

        range.Frames(3);

        Assert.Equal(fires, range.Shots().Count > 0);
    }

    [Fact]
    public void Nothing_fires_from_an_inactive_weapon_or_while_the_game_is_frozen()
    {
        using var range = new Range();
        var gun = range.Launcher(null, Range.Bullet());
        // The key stays down throughout, so only the inactive object and then the stopped clock
        // can hold the fire back.
        range.Devices.State.SetKey(Key.LeftCtrl, true);

        gun.GameObject.SetActive(false);
        range.Frames(10);
        Assert.Empty(range.Shots());

        gun.GameObject.SetActive(true);
        range.Engine.Time.TimeScale = 0f;
        range.Frames(10);
        Assert.Empty(range.Shots());

        range.Engine.Time.TimeScale = 1f;
        range.Frames(1);
        // Exactly one shot: the frozen frames build up no backlog to be fired on resuming.
        Assert.Single(range.Shots());
    }

    [Fact]
    public void Shots_leave_the_muzzle_within_the_spread_carrying_the_vehicle_s_speed_and_name()
    {
        using var range = new Range();
        var car = range.Carrier(new Vector3(0, 1, 0));
        var body = car.GetComponent<Skychase.Platform.Physics.Rigidbody>()!;
        // A dynamic body, unlike the kinematic default of Carrier, so that it carries the velocity
        // given to it below.
        body.IsKinematic = false;
        var carSpeed = new Vector3(0, 0, -20);
        // An interval of 1 ms is shorter than a frame, so Fire succeeds in each one, and 60 s of
        // life keeps all 200 shots around for the checks.
        var gun = range.Launcher(car, Range.Bullet(speed: 100f, lifetime: 60f), fireRate: 1000f);
        gun.spread = 3f;
        gun.fireButton = "";
        gun.fireWithPointer = false;
        var muzzle = range.Engine.CreateObject("Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.5f, -2.5f);
        muzzle.Transform.LocalRotation = MathX.Euler(0, 90, 0); // aims down -X
        gun.muzzle = muzzle.Transform;
        range.Frames();

        for (var i = 0; i < 200; i++)
        {
            // Set anew before each shot, so whatever the physics step does to the velocity, every
            // shot starts from the same car speed.
            body.Velocity = carSpeed;
            // Read before firing, because the car and its muzzle move on in the following frame.
            var at = muzzle.Transform.Position;
            Assert.True(gun.Fire());
            Assert.Equal(at, range.Shots()[^1].Transform.Position);
            range.Frames();
        }

        var angles = new List<float>();
        foreach (var shot in range.Shots())
        {
            Assert.Same(car, shot.Shooter);
            // Taking the car's velocity away leaves the shot's own, which must have the bullet's
            // speed and point near -X.
            var own = shot.Velocity - carSpeed;
            Assert.Equal(100f, own.Length(), 2);
            // The clamp matters because rounding can push the dot product just past 1, where Acos
            // returns NaN.
            angles.Add(MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(own), -Vector3.UnitX), -1f, 1f)) * MathX.Rad2Deg);
        }
        Assert.Equal(200, angles.Count);
        Assert.All(angles, a => Assert.InRange(a, 0f, 3.01f));
        // Shows that the spread is really used: shots that all went straight would pass the range
        // check above.
        Assert.Contains(angles, a => a > 2f);
    }
}
