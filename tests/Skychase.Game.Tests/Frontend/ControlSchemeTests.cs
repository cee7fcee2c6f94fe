/*
 * Pins how the chosen control scheme decides what steers the car. One test feeds pointer positions
 * straight to GyroSteering.SteerFor; the other lets ControlSchemeView apply ControlScheme.Current
 * in a GameWorld and reads the axis from VirtualInput. The scheme is static state that outlives a
 * world, so the second test puts Steering back in its finally block.
 */
using System.Numerics;
using Skychase.Game.Frontend;
using Skychase.Game.Tests.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Input;

namespace Skychase.Game.Tests.Frontend;

public sealed class ControlSchemeTests
{
    /// <summary>
    /// On a width of 1280 the centre is at 640. 1216 lies 576 from it, 0.9 of the half width, and
    /// already gives 1; 660 lies 20 away and gives 0; -50, outside the window, is held at -1.
    /// </summary>
    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(660f, 0f)]      // inside the dead zone
    [InlineData(1280f, 1f)]
    [InlineData(1216f, 1f)]     // the outer tenth is full lock
    [InlineData(0f, -1f)]
    [InlineData(-50f, -1f)]
    public void Gyro_steering_follows_the_pointers_sideways_place(float x, float steer) =>
        Assert.Equal(steer, GyroSteering.SteerFor(x, 1280), 3);

    [Theory]
    [InlineData(ControlSchemeKind.Steering, true, false, false)]
    [InlineData(ControlSchemeKind.Touch, false, true, false)]
    [InlineData(ControlSchemeKind.Gyro, false, false, true)]
    public void The_chosen_scheme_sets_up_the_cars_controls(ControlSchemeKind scheme, bool arrows, bool stick, bool gyro)
    {
        ControlScheme.Current = scheme;
        try
        {
            var w = new GameWorld();
            var devices = new ScriptedDevices();
            w.Engine.GetSystem<InputSystem>().Source = devices;
            // This place means full right lock, so the zeros expected for Steering and Touch show
            // that the pointer doesn't steer there.
            devices.State.PointerPosition = new Vector2(1280f, 300f);
            var root = new GameObject("Controls");
            var view = root.AddComponent<ControlSchemeView>();
            view.arrows = new[] { MenuParts.Child(root, "Left"), MenuParts.Child(root, "Right") };
            view.stick = MenuParts.Child(root, "Stick", active: false);
            w.Engine.Add(root);
            w.Frames(2);
            Assert.All(view.arrows, a => Assert.Equal(arrows, a.ActiveSelf));
            Assert.Equal(stick, view.stick.ActiveSelf);
            Assert.Equal(gyro ? 1f : 0f, w.Engine.GetSystem<VirtualInput>().GetAxis(GyroSteering.Axis));

            // A key still steers, over the pointer.
            devices.State.SetKey(Key.A, true);
            w.Frames(30);
            Assert.True(w.Engine.GetSystem<VirtualInput>().GetAxis(GyroSteering.Axis) < 0f);
        }
        finally { ControlScheme.Current = ControlSchemeKind.Steering; }
    }
}
