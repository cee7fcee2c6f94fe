/*
 * Checks what the render system gives a drawing back end: which renderers stand in the draw list,
 * at which pose and with which material, and the lighting and quality values that travel with
 * them. Each test builds its own TestWorld, usually fills it through Shape, and calls Frame, which
 * runs one engine frame and then reads the list. Scene changes have to come before Frame, because
 * a list that has been read stays as it is until another frame has run.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;
using Skychase.Platform.Tests.Core;

namespace Skychase.Platform.Tests.Rendering;

public class RenderSystemTests
{
    /// <summary>
    /// The returned renderer is the handle the tests use later: it leads to the object, the
    /// transform and the material. Positions are given in world space, before any parent is set.
    /// </summary>
    private static MeshRenderer Shape(TestWorld w, string name, PrimitiveMesh mesh, Color color, Vector3 position)
    {
        var go = w.Engine.CreateObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material.color = color;
        return r;
    }

    /// <summary>
    /// The frame has to run before the read, since a list already built is handed out again until
    /// then. Reading DrawList is also what builds it, so a bare RunFrame leaves that frame's list
    /// unbuilt.
    /// </summary>
    private static DrawList Frame(TestWorld w)
    {
        w.Engine.RunFrame(TestWorld.Frame);
        return w.Engine.GetSystem<RenderSystem>().DrawList;
    }

    /// <summary>
    /// Keeps only the translation of each world matrix, which is enough to tell shapes apart as
    /// long as a test places them at different points.
    /// </summary>
    private static List<Vector3> Positions(DrawList list)
    {
        var result = new List<Vector3>();
        foreach (var d in list.Draws) result.Add(d.World.Translation);
        return result;
    }

    [Fact]
    public void The_draw_list_holds_each_active_enabled_renderer_at_its_world_pose()
    {
        var w = new TestWorld();
        var parent = w.Engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Shape(w, "Child", PrimitiveMesh.Torus, Color.Red, Vector3.Zero);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        // Set after the parenting, so it counts in the parent's space: 1 is scaled by 2 and moved
        // by 10, which gives the world x of 12 expected below. The parent's scale shows up as 2 in
        // M11.
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        var d = Assert.Single(Frame(w).Draws.ToArray());
        Assert.Equal(PrimitiveMesh.Torus, d.Mesh);
        Assert.Equal(Color.Red, d.Color);
        Assert.Equal(new Vector3(12, 0, 0), d.World.Translation);
        Assert.Equal(2f, d.World.M11, 4);
    }

    [Fact]
    public void The_list_is_built_once_a_frame_when_read_and_not_again_until_the_next_frame()
    {
        var w = new TestWorld();
        var shape = Shape(w, "A", PrimitiveMesh.Box, Color.Red, new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), Frame(w).Draws[0].World.Translation);

        // Moved between frames: the list read again in the same frame is the one already built.
        shape.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), w.Engine.GetSystem<RenderSystem>().DrawList.Draws[0].World.Translation);
        // Frames that nobody drew leave nothing stale: the next read shows the scene as the last one left it.
        w.Engine.RunFrame(TestWorld.Frame);
        // Two frames pass between the last read and the next, and the renderer goes off between
        // them. An empty list shows that nothing of the unread frame was kept.
        shape.Enabled = false;
        Assert.Empty(Frame(w).Draws.ToArray());
    }

    [Fact]
    public void Disabled_renderers_and_inactive_objects_are_left_out_until_they_return()
    {
        var w = new TestWorld();
        var a = Shape(w, "A", PrimitiveMesh.Box, Color.Red, new Vector3(1, 0, 0));
        var b = Shape(w, "B", PrimitiveMesh.Box, Color.Green, new Vector3(2, 0, 0));
        var c = Shape(w, "C", PrimitiveMesh.Box, Color.Blue, new Vector3(3, 0, 0));

        // A goes out by its component's switch and C by its object's, so both ways of hiding a
        // shape are covered and only B at x = 2 is left.
        a.Enabled = false;
        c.GameObject.SetActive(false);
        Assert.Equal(new[] { new Vector3(2, 0, 0) }, Positions(Frame(w)));

        a.Enabled = true;
        c.GameObject.SetActive(true);
        // Only the number is compared, which leaves open the order in which returning renderers
        // join the list.
        Assert.Equal(3, Frame(w).Count);
    }

    [Fact]
    public void Removing_a_renderer_from_the_middle_keeps_the_others_drawn()
    {
        var w = new TestWorld();
        var shapes = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++) shapes.Add(Shape(w, $"S{i}", PrimitiveMesh.Sphere, Color.White, new Vector3(i, 0, 0)));

        // Five shapes stand at x = 0 to 4. Taking S1 out, switching S3 off and on again, then
        // taking S0 out changes the set of renderers in three ways, and x = 2, 3 and 4 must each
        // still be drawn exactly once.
        w.Engine.Remove(shapes[1].GameObject);
        shapes[3].Enabled = false;
        shapes[3].Enabled = true;
        w.Engine.Remove(shapes[0].GameObject);

        var left = Positions(Frame(w));
        // Sorted by x because removals may reorder the list, and the order is not what is tested.
        left.Sort((p, q) => p.X.CompareTo(q.X));
        Assert.Equal(new[] { new Vector3(2, 0, 0), new Vector3(3, 0, 0), new Vector3(4, 0, 0) }, left);
    }

    [Fact]
    public void A_renderers_own_material_changes_only_that_renderer()
    {
        var w = new TestWorld();
        var shared = new Material { color = Color.Yellow };
        var a = Shape(w, "A", PrimitiveMesh.Plane, Color.White, new Vector3(1, 0, 0));
        var b = Shape(w, "B", PrimitiveMesh.Plane, Color.White, new Vector3(2, 0, 0));
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer a material of its own. The second write must land
        // on that same one, so the offset ends at -6, while b and the shared material stay at
        // zero.
        a.Material.SetTextureOffset(Material.MainTexture, new Vector2(0, -5));
        a.Material.SetTextureOffset(Material.MainTexture, new Vector2(0, -6));

        Assert.Same(a.Material, a.Material);
        Assert.Equal(Vector2.Zero, b.Material.GetTextureOffset(Material.MainTexture));
        Assert.Equal(Vector2.Zero, shared.textureOffset);
        var draws = Frame(w).Draws.ToArray();
        Assert.Equal(new Vector2(0, -6), draws.Single(d => d.World.Translation.X == 1).TextureOffset);
        Assert.Equal(Vector2.Zero, draws.Single(d => d.World.Translation.X == 2).TextureOffset);
        // The own material starts from the shared one's values, so a is still yellow after its
        // offset changed, and the white given in Shape is gone from both.
        Assert.All(draws, d => Assert.Equal(Color.Yellow, d.Color));
    }

    [Fact]
    public void A_texture_property_other_than_the_main_one_is_refused_by_name()
    {
        // The message is searched for both names in quotes, so a caller learns which property was
        // refused and which one is accepted.
        var ex = Assert.Throws<ArgumentException>(() => new Material().SetTextureOffset("_BumpMap", Vector2.One));
        Assert.Contains("\"_BumpMap\"", ex.Message);
        Assert.Contains("\"_MainTex\"", ex.Message);
    }

    [Fact]
    public void Sun_ambient_fog_and_sky_come_from_the_scene_with_fog_scaled_by_quality()
    {
        var w = new TestWorld();
        var sun = w.Engine.CreateObject("Sun");
        // This pitch makes the light shine straight down. The direction is compared by its
        // distance from that vector, because turning angles into a direction leaves small rounding
        // errors.
        sun.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.color = new Color(1, 0.5f, 0.25f);
        light.intensity = 2f;
        var env = w.Engine.CreateObject("Env").AddComponent<SceneEnvironment>();
        env.fogStart = 10;
        env.fogEnd = 100;
        var quality = w.Engine.GetSystem<QualitySettings>();
        quality.SetQualityLevel("High");

        var high = Frame(w).Lighting;
        Assert.Equal(0f, Vector3.Distance(-Vector3.UnitY, high.LightDirection), 4);
        // Colour times intensity: (1, 0.5, 0.25) times 2 is (2, 1, 0.5). The red of 2 shows that
        // the product is not cut off at 1.
        Assert.Equal(new Color(2, 1, 0.5f), high.LightColor);
        Assert.Equal(env.ambientColor, high.Ambient);
        Assert.Equal((10f, 100f), (high.FogStart, high.FogEnd));

        // The fog distances passed through unchanged at High. Here they are multiplied by the
        // level's own scale, read from the settings so that tuning the level does not break the
        // test.
        quality.SetQualityLevel("Low");
        var list = Frame(w);
        Assert.Equal(10f * quality.Current.FogDistanceScale, list.Lighting.FogStart, 4);
        Assert.Equal(100f * quality.Current.FogDistanceScale, list.Lighting.FogEnd, 4);
        Assert.Equal(quality.Current.MeshDetail, list.MeshDetail);
        Assert.Equal(quality.Current.AntiAliasing, list.AntiAliasing);

        light.Enabled = false;
        // A zero direction is how the list says that no sun is shining.
        Assert.Equal(Vector3.Zero, Frame(w).Lighting.LightDirection);
    }

    [Fact]
    public void The_view_is_drawn_while_the_game_is_suspended()
    {
        var w = new TestWorld();
        w.Engine.CreateObject("Cam").AddComponent<Camera>();
        var r = Shape(w, "A", PrimitiveMesh.Box, Color.White, Vector3.Zero);
        w.Engine.Suspend(this);
        // Moved only after the suspension, so a y of 3 can come only from a list built while the
        // game stands still.
        r.Transform.Position = new Vector3(0, 3, 0);

        var list = Frame(w);
        Assert.True(list.HasCamera);
        Assert.Equal(new Vector3(0, 3, 0), Assert.Single(list.Draws.ToArray()).World.Translation);
    }
}
