using System.Numerics;
using Xunit.Abstractions;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>
/// A car moved by code (a respawn, a passenger stop, a test) lands where it was put, on its wheels,
/// whenever the move happens: before its wheels have touched, just after, at rest, or at speed.
/// The new place is at ground level, the suspension fully pressed, the hardest case for a damper.
/// </summary>
public class TeleportLandingTests(ITestOutputHelper output)
{
    /// <summary>How far the car's origin may rise above the place it was put: its ride height and a little bounce.</summary>
    private const float RiseMargin = 0.8f;

    public enum Moment { FirstFrame, OneStepIn, HalfSecondIn, AtSpeed }

    public static TheoryData<Moment, int> Cases()
    {
        var data = new TheoryData<Moment, int>();
        foreach (var moment in Enum.GetValues<Moment>())
            for (var car = 0; car < 4; car++) data.Add(moment, car);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Moved_car_lands_without_a_launch_and_settles_on_its_wheels(Moment moment, int car)
    {
        var ground = new DriveFlightGround(car);
        var step = ground.Engine.Time.FixedDeltaTime;
        switch (moment)
        {
            case Moment.OneStepIn: ground.Run(step); break;
            case Moment.HalfSecondIn: ground.Run(0.5f); break;
            case Moment.AtSpeed:
                ground.Hold(gas: 1f);
                ground.Run(1.5f);
                ground.Hold();
                Assert.True(ground.Drive.CurrentSpeed > 30f, $"only {ground.Drive.CurrentSpeed:0} km/h before the move");
                break;
        }

        var place = new Vector3(0f, 0f, 20f);
        ground.Car.Transform.Position = place;
        var highest = float.MinValue;
        for (var t = 0f; t < 3f; t += step)
        {
            ground.Run(step);
            highest = MathF.Max(highest, ground.Car.Transform.Position.Y);
        }
        output.WriteLine($"{moment} car {car}: highest {highest - place.Y:0.00} m above the place, then {ground.Car.Transform.Position.Y:0.00} m, {ground.Drive.GroundedWheels} wheels down");

        Assert.True(highest - place.Y <= RiseMargin, $"rose {highest - place.Y:0.00} m above the place it was put");
        Assert.Equal(4, ground.Drive.GroundedWheels);
        Assert.True(ground.Uprightness > 0.98f, $"uprightness {ground.Uprightness:0.000}");
        Assert.True(MathF.Abs(ground.Body.Velocity.Y) < 0.3f, $"still moving {ground.Body.Velocity.Y:0.00} m/s up or down");
    }
}
