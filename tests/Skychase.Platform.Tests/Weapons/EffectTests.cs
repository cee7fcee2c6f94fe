/*
 * Checks timed effects and trail puffs on a Range, whose frames last 0.02 s by default. Templates
 * are built with new GameObject, outside the engine, and only the copies spawned from them live
 * and age. The tests run a counted number of frames and compare positions, scale and liveness with
 * values worked out from the elapsed time.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Weapons;

namespace Skychase.Platform.Tests.Weapons;

public sealed class EffectTests
{
    /// <summary>An effect whose one part stands for <paramref name="copies"/> pieces flying off within 30 degrees of its forward axis.</summary>
    private static GameObject Burst(int copies, float lifetime = 1f)
    {
        var root = new GameObject("Burst");
        root.AddComponent<Effect>().lifetime = lifetime;
        var piece = new GameObject("Piece");
        piece.Transform.SetParent(root.Transform);
        var part = piece.AddComponent<EffectPart>();
        part.copies = copies;
        part.speedMin = 4f;
        part.speedMax = 6f;
        part.spread = 30f;
        part.scaleFrom = 1f;
        part.scaleTo = 0f;
        return root;
    }

    [Fact]
    public void A_burst_flings_its_pieces_within_the_spread_shrinks_them_and_is_gone_at_its_end()
    {
        using var range = new Range();
        // Turns the effect's forward axis to +Y; the up hint is Z because an up vector parallel to
        // forward would leave the roll undefined.
        var up = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var burst = range.Engine.Spawn(Burst(copies: 12), new Vector3(5, 0, 0), up);

        range.Frames(25); // half its life
        Assert.Equal(12, burst.Transform.ChildCount);
        foreach (var piece in burst.Transform.Children)
        {
            var way = piece.Position - new Vector3(5, 0, 0);
            // After 0.5 s at 4 to 6 units per second a piece is 2 to 3 units out; the 0.01 absorbs
            // rounding.
            Assert.InRange(way.Length(), 4f * 0.5f - 0.01f, 6f * 0.5f + 0.01f);
            Assert.True(Vector3.Dot(Vector3.Normalize(way), Vector3.UnitY) >= MathF.Cos(30f * MathX.Deg2Rad) - 1e-4f);
            Assert.Equal(0.5f, piece.LocalScale.X, 2);
        }

        // Makes 51 frames in all, 1.02 s, just past the lifetime of 1 s.
        range.Frames(26);
        Assert.False(burst.IsAlive);
    }

    [Fact]
    public void A_frozen_game_holds_its_effects()
    {
        using var range = new Range();
        var burst = range.Engine.Spawn(Burst(copies: 1, lifetime: 0.1f));
        range.Engine.Time.TimeScale = 0f;
        // Fifty frames would be 1 s, ten times the lifetime, if time were running.
        range.Frames(50);
        Assert.True(burst.IsAlive);
        range.Engine.Time.TimeScale = 1f;
        range.Frames(6);
        Assert.False(burst.IsAlive);
    }

    [Fact]
    public void A_trail_lays_its_puffs_evenly_along_the_way_however_far_a_frame_goes()
    {
        using var range = new Range();
        var puff = new GameObject("Puff");
        // Long enough that no puff expires during the test, so the final count is the number laid.
        puff.AddComponent<Effect>().lifetime = 60f;
        var rocket = range.Engine.CreateObject("Rocket");
        var trail = rocket.AddComponent<TrailEmitter>();
        trail.puffTemplate = puff;
        trail.spacing = 0.5f;
        range.Frames();

        // Steps below, across and far beyond the spacing: -0.3 and -0.4 lay nothing, -3.2 lays six
        // (-0.5 to -3), standing still lays none, and -10 lays fourteen more (-3.5 to -10), 20 in
        // all.
        foreach (var z in new[] { -0.3f, -0.4f, -3.2f, -3.2f, -10f })
        {
            rocket.Transform.Position = new Vector3(0, 0, z);
            range.Frames();
        }

        var puffs = new List<Effect>();
        range.Engine.FindComponents(puffs);
        Assert.Equal(20, puffs.Count);
        for (var i = 0; i < puffs.Count; i++) Assert.Equal(-0.5f * (i + 1), puffs[i].Transform.Position.Z, 3);
    }
}
