using Skychase.Platform.Data;

namespace Skychase.Platform.Tests.Data;

/// <summary>Each broken file fails with one error that names the place and what is wrong.</summary>
public sealed class BrokenContentTests : IDisposable
{
    private const string Coin = """
        name: Coin
        components:
          - type: Marker
            other: Body
        children:
          - name: Body
        """;

    private readonly ContentFolder content = new(("templates/Coin.yaml", Coin), ("layers.yaml", "layers: { 8: Player }\n"));

    public void Dispose() => content.Dispose();

    public static TheoryData<string, string> Cases => new()
    {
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

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_fails_with_its_place_and_reason(string scene, string expected)
    {
        content.Write("scenes/Broken.yaml", scene);
        var ex = Assert.Throws<ContentException>(() => content.Library().BuildScene("Broken"));
        var error = Assert.Single(ex.Errors);
        Assert.StartsWith(expected, error.ToString());
        Assert.Equal(ex.Message, error.ToString());
    }
}
