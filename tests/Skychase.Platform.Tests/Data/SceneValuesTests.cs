/*
 * Builds scenes with ContentLibrary.BuildScene and checks the resulting object graph, without
 * starting an engine. One large scene sets nearly every field of Kinds and is read back field by
 * field; smaller ones, written by their tests, cover binding arguments and forward references.
 * References are paths of object names from the scene's roots, and a field's type decides whether
 * it receives the object, its Transform or a component on it. Adding a value kind means adding a
 * field to Kinds, a line to the scene and an assert.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Tests.Data;

/// <summary>A good scene sets every kind of value, and references resolve to the objects the file builds.</summary>
public sealed class SceneValuesTests : IDisposable
{
    /// <summary>
    /// Holder comes first and points at Later and its child, so its references can't be resolved
    /// until the whole file has been built. The field untouched is left out, and so is Label inside
    /// tuning, to show that a missing key keeps the value set by the initialiser.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Holder
            tag: Player
            layer: Player
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            scale: [2, 2, 2]
            keepAcrossLoads: true
            components:
              - type: Kinds
                count: 3
                big: 9000000000
                speed: 3
                precise: 2.5e-3
                armed: true
                title: "Sky chase"
                mode: Chase
                sides: [Left, Top]
                size: [1, 2]
                offset: [1, 2, 3]
                extents: [1, 2, 3, 4]
                turn: [0, 90, 0]
                tint: "#ff000080"
                glow: [0, 1, 0]
                steps: [1, 2, 3]
                words: [a, b]
                target: Later/Child
                pivot: Later
                marker: Later/Child
                markers: [Later/Child, Later]
                prefab: {template: Coin}
                picture: pictures/ring.png
                samePicture: pictures/ring.png
                onClick: {target: Holder, component: Clicker, method: ClickEvents, argument: 3}
                tuning: {Speed: 5, gears: 6}
                range: {Min: -1, Max: 1}
                maybe: ~
                secret: 4.5
              - type: Clicker
                enabled: false
          - name: Later
            active: false
            components:
              - type: Marker
                id: 1
            children:
              - name: Child
                components:
                  - type: Marker
                    id: 2
                    peer: Later
        """;

    /// <summary>
    /// Each extra file is something the scene refers to: the name of layer 8, the Coin template and
    /// the picture.
    /// </summary>
    private readonly ContentFolder content = new(
        ("scenes/Good.yaml", Scene),
        ("layers.yaml", "layers: { 8: Player }\n"),
        ("templates/Coin.yaml", "name: Coin\n"),
        ("pictures/ring.png", "not really a png; pictures load lazily"));

    public void Dispose() => content.Dispose();

    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        var library = content.Library();
        var roots = library.BuildScene("Good");

        Assert.Equal(new[] { "Holder", "Later" }, roots.Select(r => r.Name));
        var holder = roots[0];
        var later = roots[1];
        var child = later.Transform.GetChild(0).GameObject;
        var k = holder.GetComponent<Kinds>()!;

        Assert.Equal(3, k.count);
        Assert.Equal(9_000_000_000L, k.big);
        // Written as the whole number 3, which a float field accepts.
        Assert.Equal(3f, k.speed);
        Assert.Equal(2.5e-3, k.precise);
        Assert.True(k.armed);
        Assert.Equal("Sky chase", k.title);
        Assert.Equal(Mode.Chase, k.mode);
        // A list of names is combined into one flags value: Left (1) and Top (4) make 5.
        Assert.Equal(Sides.Left | Sides.Top, k.sides);
        Assert.Equal(new Vector2(1, 2), k.size);
        Assert.Equal(new Vector3(1, 2, 3), k.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.extents);
        // The three numbers are Euler angles in degrees. The dot product of two unit quaternions
        // is 1 when they are equal, so this allows for float rounding.
        Assert.True(Quaternion.Dot(MathX.Euler(0, 90, 0), k.turn) > 0.9999f);
        // The last two hex digits are the alpha: 80 is 128 of 255. The list form on the next line
        // has three parts, and its alpha becomes 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.tint);
        Assert.Equal(new Color(0, 1, 0, 1), k.glow);
        Assert.Equal(new[] { 1, 2, 3 }, k.steps);
        Assert.Equal(new[] { "a", "b" }, k.words);
        Assert.Same(child, k.target);
        // The same path, Later, gives a Transform here and a Marker in the markers list, as the
        // type of each field asks.
        Assert.Same(later.Transform, k.pivot);
        Assert.Same(child.GetComponent<Marker>(), k.marker);
        Assert.Equal(new[] { child.GetComponent<Marker>(), later.GetComponent<Marker>() }, k.markers);
        // The field holds the library's own template object and not a copy of it.
        Assert.Same(library.Template("Coin"), k.prefab);
        Assert.Equal("pictures/ring.png", k.picture!.Name);
        Assert.Same(k.picture, k.samePicture);
        Assert.Equal(5f, k.tuning.Speed);
        // gears is a private field, set by its field name and read back through the property.
        // Secret below is the same case.
        Assert.Equal(6, k.tuning.Gears);
        // tuning gave no Label, so the object keeps its initial one: the keys given are laid over
        // the defaults.
        Assert.Equal("base", k.tuning.Label);
        Assert.Equal(new Range { Min = -1, Max = 1 }, k.range);
        Assert.Null(k.maybe);
        Assert.Equal(4.5f, k.Secret);
        Assert.Equal(7f, k.untouched);

        Assert.Same(holder, k.onClick!.Target);
        // The type is checked as well as the value, because ClickEvents takes an int.
        Assert.Equal(3, Assert.IsType<int>(k.onClick.Argument));
        k.onClick.Invoke();
        // Invoke was given nothing, so the argument written in the scene was passed on. The
        // Clicker received it although it is disabled, as the next line shows.
        Assert.Equal(new object?[] { 3 }, holder.GetComponent<Clicker>()!.Received);
        Assert.False(holder.GetComponent<Clicker>()!.Enabled);

        Assert.Equal("Player", holder.Tag);
        Assert.Equal(8, holder.Layer);
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        Assert.True(holder.SurvivesLoads);
        Assert.False(later.ActiveSelf);
        // peer names the object Later, and the field receives the Marker on it.
        Assert.Same(later.GetComponent<Marker>(), child.GetComponent<Marker>()!.peer);
        // BuildScene returns loose objects; they belong to no engine yet.
        Assert.All(roots, r => Assert.Null(r.Engine));
    }

    [Theory]
    [InlineData("3", typeof(int), 3)]
    [InlineData("-2", typeof(int), -2)]
    [InlineData("3.0", typeof(float), 3f)]
    [InlineData("1e2", typeof(float), 100f)]
    [InlineData("\"3\"", typeof(string), "3")]
    [InlineData("'Next Level'", typeof(string), "Next Level")]
    [InlineData("menu", typeof(string), "menu")]
    public void A_binding_argument_is_an_int_a_float_or_a_string_as_written(string written, Type kind, object expected)
    {
        // With two dollar signs single braces are plain text, as the YAML needs, and only double
        // braces insert a value.
        content.Write("scenes/Bound.yaml", $$"""
            objects:
              - name: Button
                components:
                  - type: Clicker
                  - type: Kinds
                    onClick: {target: Button, component: Clicker, method: ClickEvents, argument: {{written}}}
            """);
        var binding = content.Library().BuildScene("Bound")[0].GetComponent<Kinds>()!.onClick!;
        Assert.IsType(kind, binding.Argument);
        Assert.Equal(expected, binding.Argument);
    }

    [Fact]
    public void A_binding_without_an_argument_passes_the_value_it_is_given()
    {
        content.Write("scenes/Bound.yaml", """
            objects:
              - name: Slider
                components:
                  - type: Clicker
                  - type: Kinds
                    onClick: {target: Slider, component: Clicker, method: ClickEvents}
            """);
        var slider = content.Library().BuildScene("Bound")[0];
        // Null stands for "no argument written", which is what lets the value given to Invoke
        // through to the method.
        Assert.Null(slider.GetComponent<Kinds>()!.onClick!.Argument);
        slider.GetComponent<Kinds>()!.onClick!.Invoke(2);
        Assert.Equal(new object?[] { 2 }, slider.GetComponent<Clicker>()!.Received);
    }

    [Fact]
    public void A_reference_may_name_an_object_written_further_down_the_file()
    {
        // Both paths start at Last, which is written after First. Deep has a Marker for peer to
        // find, while Deeper needs none, as other takes the object itself.
        content.Write("scenes/Forward.yaml", """
            objects:
              - name: First
                components:
                  - type: Marker
                    other: Last/Deep/Deeper
                    peer: Last/Deep
              - name: Last
                children:
                  - name: Deep
                    components:
                      - type: Marker
                    children:
                      - name: Deeper
            """);
        var roots = content.Library().BuildScene("Forward");
        var marker = roots[0].GetComponent<Marker>()!;
        // Path joins the names from the root down, in the same form the YAML uses for a reference.
        Assert.Equal("Last/Deep/Deeper", marker.other!.Path);
        Assert.Same(roots[1].Transform.GetChild(0).GameObject.GetComponent<Marker>(), marker.peer);
    }

    [Fact]
    public void Each_load_builds_fresh_objects_but_shares_assets_and_templates()
    {
        // Both builds go through one library, because content.Library() makes a new one at each
        // call and the sharing tested here is within a library.
        var library = content.Library();
        var first = library.BuildScene("Good")[0].GetComponent<Kinds>()!;
        var second = library.BuildScene("Good")[0].GetComponent<Kinds>()!;
        Assert.NotSame(first, second);
        Assert.Same(first.picture, second.picture);
        Assert.Same(first.prefab, second.prefab);
    }
}
