/*
 * Checks that the player car switches completely between driving and flying, whichever way the
 * switch is asked for: a direct call, the F key or the on-screen buttons. Each test builds its own
 * ground, triggers a change and hands it to AssertFlying or AssertDriving, which compare body
 * settings, controllers, canvas, control buttons and wings together. A switch that leaves one of
 * these behind therefore fails.
 */
using Skychase.Game.Play;
using Skychase.Platform.Animation;
using Skychase.Platform.Physics;

namespace Skychase.Game.Tests.Vehicle;

public class DriveFlightModeTests
{
    /// <summary>
    /// The full flying state. Gravity is not compared here, while AssertDriving does compare it.
    /// </summary>
    private static void AssertFlying(DriveFlightGround g)
    {
        Assert.Equal(60f, g.Body.Mass);
        Assert.Equal(1f, g.Body.Drag);
        Assert.Equal(1f, g.Body.AngularDrag);
        Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, g.Body.Constraints);
        Assert.True(g.Flight.Enabled);
        Assert.False(g.Drive.Enabled);
        Assert.False(g.Drive.acceptInput);
        Assert.Equal(0f, g.Drive.CurrentSpeed);
        Assert.False(g.Find("VehicleControls/Fly").ActiveSelf);
        Assert.True(g.Find("VehicleControls/Land").ActiveSelf);
        Assert.True(g.Find("VehicleControls/FlightPanel").ActiveSelf);
        Assert.False(GameManager.Instance!.GameControllerCanvas!.ActiveSelf);
        Assert.True(g.Modes.Rotationwings!.ActiveSelf);
        Assert.True(g.Modes.wings!.GetBool("buswing"));
    }

    /// <summary>
    /// The counterpart of AssertFlying: the same objects with opposite values, plus gravity on. A
    /// new effect of the mode switch belongs in both.
    /// </summary>
    private static void AssertDriving(DriveFlightGround g)
    {
        Assert.Equal(2000f, g.Body.Mass);
        Assert.Equal(0.01f, g.Body.Drag);
        Assert.Equal(0.5f, g.Body.AngularDrag);
        Assert.Equal(RigidbodyConstraints.None, g.Body.Constraints);
        Assert.True(g.Body.UseGravity);
        Assert.True(g.Drive.Enabled);
        Assert.True(g.Drive.acceptInput);
        Assert.False(g.Flight.Enabled);
        Assert.True(g.Find("VehicleControls/Fly").ActiveSelf);
        Assert.False(g.Find("VehicleControls/Land").ActiveSelf);
        Assert.False(g.Find("VehicleControls/FlightPanel").ActiveSelf);
        Assert.True(GameManager.Instance!.GameControllerCanvas!.ActiveSelf);
        Assert.False(g.Modes.Rotationwings!.ActiveSelf);
        Assert.False(g.Modes.wings!.GetBool("buswing"));
    }

    [Fact]
    public void The_scene_starts_driving_with_the_chosen_car()
    {
        // Index 2 differs from the default, so the name shows that the preference was read.
        var g = new DriveFlightGround(vehicleIndex: 2);
        Assert.Equal("PlayerCar2", g.Car.Name);
        AssertDriving(g);
    }

    [Fact]
    public void Two_presses_of_fly_leave_the_state_of_one_and_the_speed_reads_zero_while_flying()
    {
        var g = new DriveFlightGround();
        g.Hold(gas: 1f);
        g.Run(1.5f);
        // The car must really be moving first, or the zero speed that AssertFlying expects would
        // prove nothing.
        Assert.True(g.Drive.CurrentSpeed > 10f);
        g.Modes.AirMode();
        g.Run(0.5f);
        // The second press comes while already flying. It must neither toggle back nor disturb the
        // flying values.
        g.Modes.AirMode();
        g.Run(1f);
        AssertFlying(g);
    }

    [Fact]
    public void Land_while_driving_reapplies_the_driving_state_and_turns_gravity_on()
    {
        var g = new DriveFlightGround();
        // Switched off by hand, so the gravity check in AssertDriving passes only if GroundMode
        // turns it on.
        g.Body.UseGravity = false;
        g.Modes.GroundMode();
        AssertDriving(g);
    }

    [Fact]
    public void Fly_then_land_restores_driving_and_the_car_settles_on_its_wheels()
    {
        var g = new DriveFlightGround();
        g.Modes.AirMode();
        g.Key(Skychase.Platform.Input.Key.E, true);
        g.Run(1.5f);
        g.Key(Skychase.Platform.Input.Key.E, false);
        // Makes sure there is a real drop before landing is tested.
        Assert.True(g.Car.Transform.Position.Y > 4f, $"climbed to {g.Car.Transform.Position.Y}");
        g.Modes.GroundMode();
        AssertDriving(g);
        // The driving state applies at once, but the car still has to fall and come to rest on its
        // wheels.
        g.Run(4f);
        Assert.Equal(4, g.Drive.GroundedWheels);
        Assert.True(g.Uprightness > 0.99f);
    }

    [Fact]
    public void The_fly_key_takes_off_and_the_same_key_lands()
    {
        var g = new DriveFlightGround();
        g.Key(Skychase.Platform.Input.Key.F, true);
        g.Run(0.1f);
        // The key has to be seen up for a few frames, so that the next hold counts as a new press.
        g.Key(Skychase.Platform.Input.Key.F, false);
        g.Run(0.1f);
        AssertFlying(g);
        g.Key(Skychase.Platform.Input.Key.F, true);
        g.Run(0.1f);
        // Checked with the key still down after several frames: one hold must switch once and not
        // flip back.
        AssertDriving(g);
    }

    [Fact]
    public void The_on_screen_fly_and_land_buttons_switch_the_player_car()
    {
        var g = new DriveFlightGround();
        g.Find("VehicleControls/Fly").GetComponent<Skychase.Platform.Ui.Button>()!.Click();
        // No frame runs between click and check, so the button has to switch the car immediately.
        AssertFlying(g);
        g.Find("VehicleControls/Land").GetComponent<Skychase.Platform.Ui.Button>()!.Click();
        AssertDriving(g);
    }
}
