/*
 * Feeds faulty content files to the scene loader and checks that each gives exactly one error with
 * the file, line, column and reason. A ContentFolder holds a few templates and a layer list; a
 * test adds a scene file and builds it by name through the folder's library. The tables Cases,
 * Numbers, Required and Crafted pair a scene's text with the start of the expected error, and one
 * theory runs them all. Two further tests load valid scenes, at the edge of what the tables
 * reject, so that the checks can't pass by being too strict.
 */
using Skychase.Platform.Data;

namespace Skychase.Platform.Tests.Data;

/// <summary>Each broken file fails with one error that names the place and what is wrong.</summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// Supplies what several rows lean on: a name close to the misspelt 'Con', a child whose path
    /// 'Coin/Body' a scene can collide with, and a Body without a Marker for an override to miss.
    /// Renaming or extending it changes the expected texts.
    /// </summary>
    private const string Coin = """
        name: Coin
        components:
          - type: Marker
            other: Body
        children:
          - name: Body
        """;

    /// <summary>
    /// Gives wing but has no line for dialogue. With nothing in the template to point at, the
    /// expected error stands at the scene's 'template:' entry, 2:5, and says that the fault comes
    /// from the template.
    /// </summary>
    private const string Wing = """
        name: Wing
        components:
          - type: Guarded
            wing: .
          - type: Marker
        """;

    // A template that leaves its Guarded's wing to the scene, as ~, and one that holds it.
    private const string Empty = """
        name: Empty
        components:
          - type: Marker
          - type: Guarded
            dialogue: .
            wing: ~
        """;

    /// <summary>
    /// Puts Empty one level down, so the object's path becomes 'Outer/Empty' while the error still
    /// points to templates/Empty.yaml:6:11, where the ~ is written.
    /// </summary>
    private const string Outer = "name: Outer\nchildren:\n  - template: Empty\n";

    /// <summary>
    /// The initialiser runs for each instance, and xUnit makes a new instance for each test case,
    /// so a scene written by one row isn't there for the next. Layer 8 has a name so that the
    /// misspelt 'Playr' has something close to be matched with.
    /// </summary>
    private readonly ContentFolder content = new(
        ("templates/Coin.yaml", Coin), ("templates/Wing.yaml", Wing), ("templates/Empty.yaml", Empty), ("templates/Outer.yaml", Outer),
        ("layers.yaml", "layers: { 8: Player }\n"));

    private const string Kinds = "objects:\n  - name: A\n    components:\n      - type: Kinds\n";
    /// <summary>
    /// Has the same layout as Kinds, for fields with a declared range. An error inside a list names
    /// the entry counted from zero and points at that entry: in 'gears: [1, 12, 3]' the 12 is
    /// gears[1], at 5:20.
    /// </summary>
    private const string Solid = "objects:\n  - name: A\n    components:\n      - type: Solid\n";

    /// <summary>
    /// xUnit calls this after each test case, whether it passed or failed, so the content folder is
    /// released every time.
    /// </summary>
    public void Dispose() => content.Dispose();

    /// <summary>
    /// Lines and columns count from 1: in '    pool: -2' the value starts at column 11, hence 3:11.
    /// The expected text is only a beginning, so a row can stop before wording it doesn't want to
    /// pin, as 'pool: ' does for 'many'. The peer row names an object written further down and
    /// still expects "'B' has no Marker", so references have to be resolved after the scene's
    /// objects are known.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        {
            "objects:\n  - name: A\n    pool: -2\n",
            "scenes/Broken.yaml:3:11: pool: -2 copies is out of range (0 to 10000)"
        },
        {
            "objects:\n  - name: A\n    pool: many\n",
            "scenes/Broken.yaml:3:11: pool: "
        },
        {
            "objects:\n  - name: A\n    position: [1, 2\n",
            "scenes/Broken.yaml:4:1: bad YAML: While parsing a flow sequence, did not find expected ',' or ']'."
        },
        {
            "objects:\n  - name: A\n    name: B\n",
            "scenes/Broken.yaml:3:5: bad YAML: Duplicate key name"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Markr\n",
            "scenes/Broken.yaml:4:15: unknown component type 'Markr' (did you mean 'Marker'?)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Twin\n",
            "scenes/Broken.yaml:4:15: the component name 'Twin' is ambiguous: it names Skychase.Platform.Tests.Data.Ambiguous.First.Twin and Skychase.Platform.Tests.Data.Ambiguous.Second.Twin"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Marker\n        idd: 1\n",
            "scenes/Broken.yaml:5:9: Marker has no field 'idd' (did you mean 'id'?)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Kinds\n        frames: 3\n",
            "scenes/Broken.yaml:5:9: Kinds has no field 'frames'"
        },
        {
            "objects:\n  - name: A\n    posiiton: [0, 0, 0]\n",
            "scenes/Broken.yaml:3:5: an object has no key 'posiiton' (did you mean 'position'?)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Marker\n        id: 1.5\n",
            "scenes/Broken.yaml:5:13: Marker.id: expected a whole number, got '1.5'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Kinds\n        speed: fast\n",
            "scenes/Broken.yaml:5:16: Kinds.speed: expected a number, got 'fast'"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Kinds\n        armed: [true]\n",
            "scenes/Broken.yaml:5:16: Kinds.armed: expected true or false, got a sequence"
        },
        {
            "objects:\n  - name: A\n    position: [1, 2]\n",
            "scenes/Broken.yaml:3:15: position: expected [x, y, z], got 2 values"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Kinds\n        mode: Run\n",
            "scenes/Broken.yaml:5:15: Kinds.mode: 'Run' is not a Mode; expected one of Idle, Chase, Flee"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Marker\n        other: A/Chld\n    children:\n      - name: Child\n",
            "scenes/Broken.yaml:5:16: there is no object 'A/Chld': nothing is named 'Chld' there (did you mean 'Child'?)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Marker\n        peer: B\n  - name: B\n",
            "scenes/Broken.yaml:5:15: Marker.peer: 'B' has no Marker"
        },
        {
            "objects:\n  - template: Con\n",
            "scenes/Broken.yaml:2:15: unknown template 'Con' (did you mean 'Coin'?)"
        },
        {
            "objects:\n  - name: A\n    children:\n      - name: B\n      - name: B\n",
            "scenes/Broken.yaml:5:15: two objects have the path 'A/B' (the first is at 4:9)"
        },
        {
            "objects:\n  - template: Coin\n    children:\n      - name: Body\n",
            "scenes/Broken.yaml:4:15: two objects have the path 'Coin/Body' (the first comes from the template)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Clicker\n      - type: Kinds\n        onClick: {target: A, component: Clicker, method: ClickEvent}\n",
            "scenes/Broken.yaml:6:58: Kinds.onClick: Clicker has no method 'ClickEvent' taking zero or one parameter (did you mean 'ClickEvents'?)"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Kinds\n        onClick: {target: A, component: Clicker, method: Press}\n",
            "scenes/Broken.yaml:5:27: Kinds.onClick: 'A' has no Clicker to call Press on"
        },
        {
            "objects:\n  - name: A\n    components:\n      - type: Kinds\n        picture: pictures/none.png\n",
            "scenes/Broken.yaml:5:18: Kinds.picture: the Picture 'pictures/none.png' couldn't be loaded: There is no picture 'pictures/none.png'"
        },
        {
            "objects:\n  - name: A\n    layer: Playr\n",
            "scenes/Broken.yaml:3:12: there is no layer named 'Playr' (did you mean 'Player'?)"
        },
        {
            "objects:\n  - name: A\n    children:\n      - name: B\n        keepAcrossLoads: true\n",
            "scenes/Broken.yaml:5:9: keepAcrossLoads is for a scene's root objects only"
        },
        {
            "objects:\n  - name: A\n    set: {\"Marker.id\": 1}\n",
            "scenes/Broken.yaml:3:10: 'set:' overrides fields of a template instance; this object has no 'template:'"
        },
        {
            "objects:\n  - template: Coin\n    set: {\"Body/Marker.id\": 1}\n",
            "scenes/Broken.yaml:3:11: 'Coin/Body' has no Marker"
        },
    };

    /// <summary>Numbers that would reach the code as NaN or infinity, in each spelling YAML and .NET know, and values that can't work.</summary>
    public static TheoryData<string, string> Numbers => new()
    {
        { Kinds + "        speed: NaN\n", "scenes/Broken.yaml:5:16: Kinds.speed: expected a finite number, got 'NaN'" },
        { Kinds + "        speed: -nan\n", "scenes/Broken.yaml:5:16: Kinds.speed: expected a finite number, got '-nan'" },
        { Kinds + "        speed: .nan\n", "scenes/Broken.yaml:5:16: Kinds.speed: expected a finite number, got '.nan'" },
        { Kinds + "        speed: .NaN\n", "scenes/Broken.yaml:5:16: Kinds.speed: expected a finite number, got '.NaN'" },
        { Kinds + "        speed: Infinity\n", "scenes/Broken.yaml:5:16: Kinds.speed: expected a finite number, got 'Infinity'" },
        { Kinds + "        speed: -Infinity\n", "scenes/Broken.yaml:5:16: Kinds.speed: expected a finite number, got '-Infinity'" },
        { Kinds + "        speed: .inf\n", "scenes/Broken.yaml:5:16: Kinds.speed: expected a finite number, got '.inf'" },
        { Kinds + "        speed: -.Inf\n", "scenes/Broken.yaml:5:16: Kinds.speed: expected a finite number, got '-.Inf'" },
        { Kinds + "        speed: 1e39\n", "scenes/Broken.yaml:5:16: Kinds.speed: 1e39 is out of range for a Single" },
        { Kinds + "        precise: 1e309\n", "scenes/Broken.yaml:5:18: Kinds.precise: expected a finite number, got '1e309'" },
        { Kinds + "        offset: [1, .nan, 0]\n", "scenes/Broken.yaml:5:21: Kinds.offset: expected a finite number, got '.nan'" },
        { "objects:\n  - name: A\n    position: [0, -1e39, 0]\n", "scenes/Broken.yaml:3:19: position: -1e39 is out of range for a Single" },
        { "objects:\n  - name: A\n    scale: [1e30, 1, 1]\n", "scenes/Broken.yaml:3:13: scale: expected every value from -100000 to 100000, got '1e30'" },
        { Kinds + "        onClick: {target: A, component: Clicker, method: Press, argument: 1e39}\n      - type: Clicker\n", "scenes/Broken.yaml:5:75: Kinds.onClick.argument: 1e39 is out of range for a Single" },
        { Solid + "        mass: 0\n", "scenes/Broken.yaml:5:15: Solid.mass: expected a number above 0 and at most 1000, got '0'" },
        { Solid + "        mass: -2.5\n", "scenes/Broken.yaml:5:15: Solid.mass: expected a number above 0 and at most 1000, got '-2.5'" },
        { Solid + "        size: [1, 0, 1]\n", "scenes/Broken.yaml:5:19: Solid.size: expected every value above 0 and at most 1000, got '0'" },
        { Solid + "        grip: 1.5\n", "scenes/Broken.yaml:5:15: Solid.grip: expected a number from 0 to 1, got '1.5'" },
        { Solid + "        mass: 99999999999999999999\n", "scenes/Broken.yaml:5:15: Solid.mass: expected a number above 0 and at most 1000, got '99999999999999999999'" },
        { Solid + "        gears: [1, 12, 3]\n", "scenes/Broken.yaml:5:20: Solid.gears[1]: expected a number from 1 to 10, got '12'" },
        { Solid + "        gears: 0\n", "scenes/Broken.yaml:5:16: Solid.gears: expected a number from 1 to 10, got '0'" },
        { "objects:\n  - template: Coin\n  - name: B\n    components:\n      - type: Solid\n    children:\n      - template: Coin\n        set: {\"Solid.mass\": -1}\n", "scenes/Broken.yaml:8:" },
    };

    /// <summary>References a component declares required, missing as the scene writes it.</summary>
    public static TheoryData<string, string> Required => new()
    {
        { "objects:\n  - name: A\n    components:\n      - type: Marker\n      - type: Guarded\n        wing: A\n", "scenes/Broken.yaml:5:9: Guarded.dialogue is required" },
        { "objects:\n  - name: A\n    components:\n      - type: Marker\n      - type: Guarded\n        dialogue: A\n        wing: ~\n", "scenes/Broken.yaml:7:15: Guarded.wing is required" },
        { "objects:\n  - template: Wing\n", "scenes/Broken.yaml:2:5: Guarded.dialogue is required (on 'Wing', from its template)" },
        { "objects:\n  - template: Wing\n    set: {\"Guarded.dialogue\": Wing, \"Guarded.wing\": ~}\n", "scenes/Broken.yaml:3:53: Guarded.wing is required" },
        { "objects:\n  - template: Empty\n", "templates/Empty.yaml:6:11: Guarded.wing is required (on 'Empty' in scenes/Broken.yaml, which sets none)" },
        { "objects:\n  - template: Outer\n", "templates/Empty.yaml:6:11: Guarded.wing is required (on 'Outer/Empty' in scenes/Broken.yaml, which sets none)" },
        { Counted + "        four: [1, 2, 3, 4]\n", "scenes/Broken.yaml:4:9: Counted.effects needs at least 1 entry" },
        { Counted + "        four: [1, 2, 3, 4]\n        effects: []\n", "scenes/Broken.yaml:6:18: Counted.effects: expected at least 1 entry, got 0" },
        { Counted + "        four: [1, 2, 3, 4]\n        effects: [A, ~]\n", "scenes/Broken.yaml:6:22: Counted.effects[1] is required" },
        { Counted + "        effects: A\n        four: [1, 2]\n", "scenes/Broken.yaml:6:15: Counted.four: expected 4 entries, got 2" },
        { Counted + "        effects: A\n        four: [1, 2, 3, 4]\n        label: 123456789\n", "scenes/Broken.yaml:7:16: Counted.label: expected at most 8 characters, got 9" },
        { "objects:\n  - name: A\n    components:\n      - type: Beside\n", "scenes/Broken.yaml:4:15: Beside needs a Marker on its object 'A'" },
    };

    /// <summary>
    /// Rows that test one field give valid values to the others Counted needs, because a second
    /// error would fail the test. A missing field has no place of its own, so its error points at
    /// the component, 4:9, while a wrong value is reported where it stands. 'effects: A' counts as
    /// a list of one entry.
    /// </summary>
    private const string Counted = "objects:\n  - name: A\n    components:\n      - type: Counted\n";

    /// <summary>Crafted YAML: bounded, and reported where it goes wrong.</summary>
    public static TheoryData<string, string> Crafted => new()
    {
        { new string('[', 50_000) + new string(']', 50_000), "scenes/Broken.yaml:1:201: bad YAML: the values nest more than 200 deep" },
        { AliasBomb(), "scenes/Broken.yaml:8:36: bad YAML: aliases expand the file past 1,000,000 values" },
        { "objects:\n  - name: A\n\tposition: [1, 2, 3]\n", "scenes/Broken.yaml:3:1: bad YAML: a tab indents this line; indent with spaces" },
        { "objects:\n  - name: A\n    children:\n    \t- name: B\n", "scenes/Broken.yaml:4:5: bad YAML: a tab indents this line; indent with spaces" },
        { "objects:\n  - name: A\n    position: *nowhere\n", "scenes/Broken.yaml:3:15: bad YAML: the alias '*nowhere' names no anchor '&nowhere' written before it" },
        { "objects: &all\n  - name: A\n    children: *all\n", "scenes/Broken.yaml:3:15: bad YAML: the alias '*all' is inside the value it names" },
    };

    /// <summary>Ten lines of objects whose children are aliases of the object before: 9^8 copies of the first.</summary>
    private static string AliasBomb()
    {
        // The first object is the only one without children; its anchor o0 is what the later lines
        // multiply.
        var lines = new List<string> { "objects:", "  - &o0 {name: A0}" };
        // Each object lists the one before it nine times, so the copies of A0 grow ninefold per
        // line: 9 at i = 1, 81 at i = 2 and 43,046,721 at i = 8. The expected place, 8:36, is the
        // second alias of the object with i = 6, so the loader must stop there, before it expands
        // the last two lines.
        for (var i = 1; i < 9; i++) lines.Add($"  - &o{i} {{name: A{i}, children: [{string.Join(", ", Enumerable.Repeat($"*o{i - 1}", 9))}]}}");
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>Bytes that are not UTF-8 are reported where they stand, counted in characters after any multi-byte ones before; a character cut off by the file's end too.</summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0x23, 0x0A }, "scenes/Broken.yaml:1:1: bad text: the byte 0xFF is not UTF-8; content files are UTF-8 text")]
    [InlineData(new byte[] { 0x6F, 0x3A, 0x0A, 0x20, 0xC3, 0xA9, 0xC3, 0x28 }, "scenes/Broken.yaml:2:3: bad text: the byte 0xC3 is not UTF-8")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x6F, 0x3A, 0x20, 0xE2, 0x82 }, "scenes/Broken.yaml:1:4: bad text: the byte 0xE2 is not UTF-8")]
    public void A_file_that_is_not_UTF8_fails_at_its_first_bad_byte(byte[] bytes, string expected)
    {
        // WriteAllBytes doesn't create folders and the fixture starts without a scenes folder, so
        // the file is first written as text. Its content is then replaced with the raw bytes,
        // which couldn't be passed as a string without being encoded anew.
        content.Write("scenes/Broken.yaml", "");
        File.WriteAllBytes(Path.Combine(content.Root, "scenes/Broken.yaml"), bytes);
        var ex = Assert.Throws<ContentException>(() => content.Library().BuildScene("Broken"));
        // Single fails unless there is exactly one error, and returns it. Only the beginning is
        // compared, so a row may leave out the closing advice about UTF-8.
        Assert.StartsWith(expected, Assert.Single(ex.Errors).ToString());
    }

    /// <summary>A float written as a bound that no float is exactly (0.01, 0.3) is in its range, as the author meant.</summary>
    [Theory]
    [InlineData("0.01")]
    [InlineData("0.3")]
    public void A_float_written_as_its_bound_is_in_range(string bound)
    {
        // Stored as a float, 0.01 is slightly below the decimal value (0.0099999998) and 0.3
        // slightly above it (0.3000000119). A check that widened the float and compared it with
        // the exact decimal bound would reject both. The mass sits on its own upper limit, 1000,
        // which is allowed.
        content.Write("scenes/Bound.yaml", Solid + $"        slip: {bound}\n        mass: 1000\n");
        var roots = content.Library().BuildScene("Bound");
        // The invariant culture makes the point a decimal separator whatever the machine's
        // settings. The comparison is exact: the value must arrive as written, not moved to fit
        // the range.
        Assert.Equal(float.Parse(bound, System.Globalization.CultureInfo.InvariantCulture), roots[0].GetComponent<Solid>()!.slip);
    }

    /// <summary>
    /// The counterpart to the Required table: the same templates and components, this time with
    /// what they need, must load without an error.
    /// </summary>
    [Fact]
    public void What_a_template_leaves_empty_loads_where_the_scene_gives_it()
    {
        // An override's key is a path from the template instance, while its value is a path from
        // the scene's root: below Outer, 'Empty/Guarded.wing' is set to 'Outer/Empty'. Object A
        // meets the other rules at their minimum: a Marker next to Beside, one entry in effects
        // and exactly four in four.
        content.Write("scenes/Given.yaml", """
            objects:
              - template: Empty
                set: {"Guarded.wing": Empty}
              - template: Outer
                set: {"Empty/Guarded.wing": Outer/Empty}
              - name: A
                components:
                  - type: Marker
                  - type: Beside
                  - type: Counted
                    effects: [A]
                    four: [1, 2, 3, 4]
            """);
        var roots = content.Library().BuildScene("Given");
        // The roots are Empty, Outer and A; the Empty inside Outer is a child and isn't counted.
        // Reaching this line already shows that nothing was reported as missing, since BuildScene
        // throws otherwise.
        Assert.Equal(3, roots.Count);
    }

    /// <summary>
    /// Each table row becomes a test case of its own, so one failing row doesn't hide the rest. A
    /// new row needs a scene with a single fault and the start of its error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Numbers))]
    [MemberData(nameof(Required))]
    [MemberData(nameof(Crafted))]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_fails_with_its_place_and_reason(string scene, string expected)
    {
        // The file name must stay as it is: the tables' expected texts contain
        // 'scenes/Broken.yaml', and BuildScene gets the name without folder and extension.
        content.Write("scenes/Broken.yaml", scene);
        var ex = Assert.Throws<ContentException>(() => content.Library().BuildScene("Broken"));
        // One mistake must not set off follow-on errors: an unknown component type, for example,
        // is reported once, with no further complaint about the object that holds it.
        var error = Assert.Single(ex.Errors);
        Assert.StartsWith(expected, error.ToString());
        // With a single error, the exception's message is that error's text and nothing more, so
        // code that logs only the message still shows the place and the reason.
        Assert.Equal(ex.Message, error.ToString());
    }
}
