using System.Numerics;
using Skychase.Game.Play;
using Skychase.Game.Vehicle;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;
using Xunit.Abstractions;

namespace Skychase.Scenes.Tests;

/// <summary>
/// The chase camera keeps the car in sight past every bus shelter, sign and roof edge of the city and
/// the missions: the car is carried along straight passes beside, under and over each (never through
/// a solid), the camera following as in play, and the car counts as hidden in a frame when every
/// line from the camera to five points of it runs through a shape that shows (its colour's alpha,
/// after any fading, above 0.6). No hidden stretch may last more than 0.2 s.
/// </summary>
public class CarInSightTests(ITestOutputHelper output)
{
    private const float Speed = 10f, Longest = 0.2f;

    /// <summary>A straight pass of the car, on its wheels or flying, and what it passes.</summary>
    private readonly record struct Pass(string What, Vector3 From, Vector3 To, bool Flying = false);

    /// <summary>The points of the car that must show: over the roof, nose, tail and both sides at the body's height.</summary>
    private static readonly Vector3[] Marks = { new(0f, 1.1f, 0f), new(0f, 0.6f, -2.1f), new(0f, 0.6f, 2.1f), new(-0.9f, 0.6f, 0f), new(0.9f, 0.6f, 0f) };

    [Fact]
    public void In_the_city_the_car_stays_in_sight_past_every_shelter_sign_and_roof_edge()
    {
        var s = new GameplayScene();
        s.PassStartRing();
        // The taxi levels' stops come out for the passes, the levels they belong to with them.
        foreach (var stop in StopsOf(s.Find("Levels")))
        {
            stop.Transform.Parent!.GameObject.SetActive(true);
            stop.SetActive(true);
            s.Frames(1);
            s.CloseObjectiveIfShown();
        }
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        var passes = new List<Pass>();
        passes.AddRange(ShelterAndSignPasses(s.Find("Levels")));
        passes.AddRange(ShelterAndSignPasses(s.Find("City")));
        // The rooftops of level 11's donuts and their neighbours, flown along their edges.
        foreach (var name in new[] { "City/Block31/Building310", "City/Block31/Building311", "City/Block32/Building320", "City/Block32/Building321" })
            passes.AddRange(RoofEdgePasses(s.Find(name), flying: true));
        Watch(s, passes);
    }

    public static TheoryData<int> MissionsWithStopsOrRoofs() => new() { 2, 3, 7, 9, 12, 13, 14, 16, 18, 20, 22, 23, 25 };

    [Theory]
    [MemberData(nameof(MissionsWithStopsOrRoofs))]
    public void In_the_missions_the_car_stays_in_sight_past_every_shelter_sign_and_roof_edge(int level)
    {
        var s = new GameSceneRun(level);
        foreach (var stop in StopsOf(s.Mission))
        {
            stop.SetActive(true);
            s.Frames(1);
            s.CloseObjectiveIfShown();
        }
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        var passes = new List<Pass>(ShelterAndSignPasses(s.Mission));
        foreach (var roof in new[] { "Roof1", "Roof2", "Roof3" })
            if (s.Mission.Transform.Find(roof) is { } building) passes.AddRange(RoofEdgePasses(building.GameObject, flying: false));
        Watch(s, passes);
    }

    private static IEnumerable<GameObject> StopsOf(GameObject root)
    {
        var kerbs = new List<Skychase.Game.Missions.PickUp>();
        root.GetComponentsInChildren(kerbs, includeInactive: true);
        var drops = new List<Skychase.Game.Missions.DropOff>();
        root.GetComponentsInChildren(drops, includeInactive: true);
        return kerbs.Select(k => k.Transform.Parent!.GameObject).Concat(drops.Select(d => d.Transform.Parent!.GameObject));
    }

    /// <summary>Beside each sign (both sides, both ways), and under and beside each shelter's roof along the stop's road.</summary>
    private static IEnumerable<Pass> ShelterAndSignPasses(GameObject root)
    {
        foreach (var t in Below(root.Transform))
        {
            if (t.GameObject.Name == "ShelterRoof")
            {
                var stop = t.Parent!;
                foreach (var x in new[] { 4.6f, 1.6f })
                {
                    var a = stop.TransformPoint(new Vector3(x, 0f, 12f));
                    var b = stop.TransformPoint(new Vector3(x, 0f, -12f));
                    yield return new Pass($"{t.GameObject.Path} at {x} m", a, b);
                    yield return new Pass($"{t.GameObject.Path} at {x} m, the other way", b, a);
                }
            }
            else if (t.GameObject.GetComponent<KnockAside>() != null && t.GameObject.Name.StartsWith("Sign"))
            {
                var at = t.Position;
                foreach (var side in new[] { -2.2f, 2.2f })
                {
                    yield return new Pass($"{t.GameObject.Path}, {side} m east", at + new Vector3(side, 0f, 12f), at + new Vector3(side, 0f, -12f));
                    yield return new Pass($"{t.GameObject.Path}, {side} m south", at + new Vector3(12f, 0f, side), at + new Vector3(-12f, 0f, side));
                }
            }
        }
    }

    private static IEnumerable<Transform> Below(Transform t)
    {
        yield return t;
        foreach (var child in t.Children)
            foreach (var d in Below(child)) yield return d;
    }

    /// <summary>Along each of a building's four top edges, just inside on its roof or, flying, just outside and over it.</summary>
    private static IEnumerable<Pass> RoofEdgePasses(GameObject building, bool flying)
    {
        var t = building.Transform;
        var top = t.TransformPoint(new Vector3(0f, 0.5f, 0f)).Y;
        var half = t.LossyScale / 2f;
        var centre = t.Position;
        var inset = flying ? -2.5f : 1.6f;
        var y = top + (flying ? 1.5f : 0.45f);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = centre.X + side * (half.X - inset);
            var z = centre.Z + side * (half.Z - inset);
            yield return new Pass($"{building.Path}, along its edge at x {x:0}", new Vector3(x, y, centre.Z + half.Z - 2f), new Vector3(x, y, centre.Z - half.Z + 2f), flying);
            yield return new Pass($"{building.Path}, along its edge at z {z:0}", new Vector3(centre.X - half.X + 2f, y, z), new Vector3(centre.X + half.X - 2f, y, z), flying);
        }
    }

    /// <summary>Carries the car along each pass that is clear of solids and asserts no hidden stretch is longer than <see cref="Longest"/>.</summary>
    private void Watch(SceneRun s, List<Pass> passes)
    {
        var car = s.Car;
        var body = car.GetComponent<Rigidbody>()!;
        var camera = s.Find("Main Camera").Transform;
        var physics = s.Engine.GetSystem<PhysicsWorld>();
        var renderers = new List<MeshRenderer>();
        var worst = (Seconds: 0f, What: "");
        var watched = 0;
        foreach (var pass in passes)
        {
            var way = pass.To - pass.From;
            var length = way.Length();
            var turn = MathX.LookRotation(Vector3.Normalize(way with { Y = 0f }), Vector3.UnitY);
            var ground = pass.Flying ? 0f : 0.45f;
            if (!Clear(physics, pass, ground)) continue;
            watched++;
            var modes = car.GetComponent<FlyingControl>()!;
            if (pass.Flying) modes.AirMode(); else modes.GroundMode();
            body.IsKinematic = true;
            renderers.Clear();
            s.Engine.FindComponents(renderers);
            // A run-up, so the camera has come round behind the car before it reaches what it passes.
            var hidden = 0f;
            var longest = 0f;
            for (var t = -1f; t <= length / Speed; t += SceneRun.Frame)
            {
                var at = pass.From + way * (Math.Max(t, 0f) * Speed / length) + Vector3.UnitY * ground;
                car.Transform.SetPositionAndRotation(at, turn);
                s.Frames(1);
                if (t < 0f) continue;
                hidden = Hidden(camera.Position, car.Transform, renderers) ? hidden + SceneRun.Frame : 0f;
                longest = MathF.Max(longest, hidden);
            }
            if (longest > worst.Seconds) worst = (longest, pass.What);
        }
        body.IsKinematic = false;
        output.WriteLine($"{watched} of {passes.Count} passes clear of solids; the longest the car was hidden: {worst.Seconds:0.00} s ({worst.What})");
        Assert.True(watched > 0);
        Assert.True(worst.Seconds <= Longest, $"the car was hidden for {worst.Seconds:0.00} s: {worst.What}");
    }

    /// <summary>Whether the car's box stays out of every static solid along the pass (each pass runs along X or Z).</summary>
    private static bool Clear(PhysicsWorld physics, Pass pass, float ground)
    {
        var way = pass.To - pass.From;
        var half = MathF.Abs(way.X) > MathF.Abs(way.Z) ? new Vector3(2.3f, 0.7f, 1f) : new Vector3(1f, 0.7f, 2.3f);
        for (var f = 0f; f <= 1f; f += 0.02f)
            if (physics.OverlapsStaticSolid(Vector3.Lerp(pass.From, pass.To, f) + Vector3.UnitY * (ground + 0.7f), half)) return false;
        return true;
    }

    /// <summary>True when every line from the camera to the car's marks runs through a shape that shows.</summary>
    private static bool Hidden(Vector3 eye, Transform car, List<MeshRenderer> renderers)
    {
        foreach (var mark in Marks)
            if (!Blocked(eye, car.TransformPoint(mark), car, renderers)) return false;
        return true;
    }

    private static bool Blocked(Vector3 eye, Vector3 mark, Transform car, List<MeshRenderer> renderers)
    {
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.mesh == PrimitiveMesh.Plane || r.SharedMaterial.color.A * r.Opacity <= 0.6f || r.SharedMaterial.fadeNear > 0f) continue;
            var world = r.Transform.LocalToWorld;
            var reach = (new Vector3(world.M11, world.M12, world.M13).Length() + new Vector3(world.M21, world.M22, world.M23).Length() + new Vector3(world.M31, world.M32, world.M33).Length()) * (r.mesh == PrimitiveMesh.Capsule ? 1f : 0.5f);
            var centre = world.Translation;
            var span = mark - eye;
            var t = Math.Clamp(Vector3.Dot(centre - eye, span) / span.LengthSquared(), 0f, 1f);
            if (Vector3.Distance(eye + span * t, centre) > reach) continue;
            if (IsPartOf(r.Transform, car) || !Matrix4x4.Invert(world, out var local)) continue;
            var half = r.mesh == PrimitiveMesh.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            for (var i = 1; i < 60; i++)
            {
                var p = Vector3.Abs(Vector3.Transform(Vector3.Lerp(eye, mark, i / 60f), local));
                if (p.X <= half.X && p.Y <= half.Y && p.Z <= half.Z) return true;
            }
        }
        return false;
    }

    private static bool IsPartOf(Transform t, Transform car)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == car) return true;
        return false;
    }
}
