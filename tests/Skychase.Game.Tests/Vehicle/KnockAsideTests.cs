/*
 * Sends the starter car at one piece of street furniture and checks whether its KnockAside gives
 * way. Approach sets up the scene for the tests: it builds a HandlingTests.Plain, stands the prop
 * on the car's line and gives the car its speed. The tests then steer the outcome with the gas
 * alone. A fast hit must knock the prop over, a crawl must be stopped by it, and full gas from
 * that standstill must push it over.
 */
using System.Numerics;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Data;
using Skychase.Platform.Input;
using Skychase.Platform.Physics;
using Xunit.Abstractions;

namespace Skychase.Game.Tests.Vehicle;

/// <summary>The street furniture of the city and the courses, met by the starter car on a flat, open plain.</summary>
public class KnockAsideTests(ITestOutputHelper output)
{
    /// <summary>
    /// Matches the step Plain.Run uses, so running for Step advances the physics by one step
    /// between readings.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>The car heading north at <paramref name="kmh"/>, its centre <paramref name="metres"/> short of a prop standing on its line.</summary>
    private static (HandlingTests.Plain Plain, GameObject Prop) Approach(string prop, float kmh, float metres = 14f)
    {
        var p = new HandlingTests.Plain(0);
        var engine = p.World.Engine;
        var spot = p.Car.Transform.Position - Vector3.UnitZ * metres;
        // The plain's top surface is at Y = 0, so the prop is set there whatever the height of the
        // car's centre.
        var furniture = engine.Spawn(engine.GetSystem<TemplateSystem>().Template($"gameplay/{prop}"), spot with { Y = 0f }, Quaternion.Identity);
        p.Run(0.1f);
        // Sets the speed outright, after the short run has let the prop settle: 50 km/h becomes
        // 13.9 m/s, which covers the default 14 m in about a second.
        p.Body.Velocity = -Vector3.UnitZ * (kmh / 3.6f);
        return (p, furniture);
    }

    /// <summary>
    /// Names of templates under gameplay/; a prop added here needs a KnockAside and, for the speed
    /// test, a Rigidbody.
    /// </summary>
    public static TheoryData<string> Props() => new() { "LampPost", "SignPost", "Bin", "Bench", "Cone", "StopSign" };

    [Theory]
    [MemberData(nameof(Props))]
    public void At_speed_the_car_knocks_it_aside_keeps_most_of_its_speed_and_the_prop_comes_to_rest(string prop)
    {
        var (p, furniture) = Approach(prop, 50f);
        var knock = furniture.GetComponent<KnockAside>()!;
        p.Hold(gas: 1f);
        var slowest = float.MaxValue;
        for (var t = 0f; t < 1.5f; t += Step)
        {
            p.Run(Step);
            // Keeps the lowest speed of the whole run-up and hit, since the car regains speed on
            // full gas afterwards.
            slowest = MathF.Min(slowest, p.Drive.CurrentSpeed);
        }
        Assert.True(knock.Knocked, $"the car went by a standing {prop}");
        p.Hold();
        var at = p.Car.Transform.Position;
        var body = furniture.GetComponent<Rigidbody>()!;
        var rested = 0f;
        // At rest means neither sliding nor spinning. The 10 s cap lies above the 8 s limit, so a
        // prop that keeps moving fails the check instead of hanging the test.
        for (; rested < 10f && (body.Velocity.Length() > 0.1f || body.AngularVelocity.Length() > 0.2f); rested += Step) p.Run(Step);
        var lies = body.Transform.Position;
        output.WriteLine($"{prop}: the car slowed to {slowest:0} km/h at the knock; the prop came to rest after {rested:0.0} s, {Vector3.Distance(lies, at):0} m from the car");
        Assert.True(slowest > 50f * 0.8f, $"the car fell to {slowest:0} km/h");
        Assert.InRange(rested, 0f, 8f);
        Assert.True(lies.Y > -1f, "the prop fell through the ground");
    }

    [Theory]
    [InlineData("LampPost")]
    [InlineData("Bench")]
    public void A_car_creeping_into_it_stops_against_it_and_it_stands(string prop)
    {
        // 4 km/h is 1.1 m/s, so even the full 6 m between centres takes about 5.4 s, within the
        // six seconds below.
        var (p, furniture) = Approach(prop, 4f, metres: 6f);
        var knock = furniture.GetComponent<KnockAside>()!;
        var stood = furniture.Transform.Position;
        // The gas held only to keep a crawl.
        for (var t = 0f; t < 6f; t += Step)
        {
            p.Hold(gas: p.Drive.CurrentSpeed < 4f ? 0.3f : 0f);
            p.Run(Step);
        }
        Assert.False(knock.Knocked);
        // Exact equality: the standing prop may not shift at all under the car's push.
        Assert.Equal(stood, furniture.Transform.Position);
        Assert.True(p.Car.Transform.Position.Z > stood.Z, "the car passed through it");
        // Light gas is still applied below 4 km/h, so a speed under 1 shows that the prop is
        // holding the car.
        Assert.True(p.Drive.CurrentSpeed < 1f, "the car never got to it");
    }

    [Theory]
    [MemberData(nameof(Props))]
    public void Standing_against_it_the_gas_down_pushes_it_over_and_the_car_drives_on(string prop)
    {
        // Up to it at a crawl on a light foot, to a stop against it (as after a reverse or a free)...
        var (p, furniture) = Approach(prop, 4f, metres: 6f);
        var knock = furniture.GetComponent<KnockAside>()!;
        for (var t = 0f; t < 6f; t += Step)
        {
            p.Hold(gas: p.Drive.CurrentSpeed < 4f ? 0.3f : 0f);
            p.Run(Step);
        }
        // Both checks guard the second half: it proves something only if the prop still stands and
        // the car has stopped.
        Assert.False(knock.Knocked);
        Assert.True(p.Drive.CurrentSpeed < 1f, "the car never got to it");
        // ...then the gas down.
        var from = p.Car.Transform.Position;
        p.Hold(gas: 1f);
        for (var t = 0f; t < 2f; t += Step) p.Run(Step);
        Assert.True(knock.Knocked, $"the {prop} held the car");
        // Five metres from a standstill shows the car drove on, beyond merely tipping the prop.
        Assert.True(Vector3.Distance(p.Car.Transform.Position, from) > 5f, "the car did not get past");
    }
}
