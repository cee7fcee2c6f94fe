using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Platform.Tests.Data;

/// <summary>Writes down its hooks, with the object's name, in a journal of the test's thread.</summary>
public sealed partial class Readied : Component
{
    [ThreadStatic] private static List<string>? journal;
    public static List<string> Journal => journal ??= new List<string>();

    public string label = "";

    protected internal override void OnPrepare() => Journal.Add($"prepare {Name} {label}");
    protected internal override void OnCreate() => Journal.Add($"create {Name} {label}");
}

/// <summary>Refers to what it would spawn.</summary>
public sealed partial class PuffMaker : Component
{
    public GameObject? thing;
}

/// <summary>Copies kept ready: a template's "pool:" makes that many copies at the load of a scene that refers to it.</summary>
public sealed class PoolTests : IDisposable
{
    private readonly ContentFolder content = new(
        ("templates/Puff.yaml", """
            name: Puff
            pool: 3
            components:
              - type: Readied
                label: puff
            """),
        ("templates/Rocket.yaml", """
            name: Rocket
            components:
              - type: PuffMaker
                thing: {template: Puff}
            """),
        ("scenes/Range.yaml", """
            objects:
              - name: Gun
                components:
                  - type: PuffMaker
                    thing: {template: Rocket}
              - name: Hidden
                active: false
                components:
                  - type: Readied
                    label: scene
            """));

    public PoolTests() => Readied.Journal.Clear();

    public void Dispose() => content.Dispose();

    private (Engine Engine, ContentLibrary Library) Started()
    {
        var library = content.Library();
        var engine = content.Engine();
        library.Register(engine);
        engine.StartScene("Range");
        return (engine, library);
    }

    [Fact]
    public void A_scene_that_refers_to_a_pooled_template_through_another_has_its_copies_prepared_and_waiting()
    {
        var (engine, library) = Started();

        // The hidden object was prepared, not created; the puffs the rocket will spawn are waiting.
        Assert.Equal(new[] { "prepare Hidden scene", "prepare Puff puff", "prepare Puff puff", "prepare Puff puff" }, Readied.Journal.Order());
        Assert.Equal(3, engine.Graph.Pool.Count);
        Assert.Null(engine.FindComponent<Readied>());

        var puff = library.Template("Puff");
        Readied.Journal.Clear();
        var made = engine.Graph.Pool.CopiesMade;
        var out1 = engine.Spawn(puff, new Vector3(1, 0, 0), Quaternion.Identity);
        engine.Spawn(puff);
        engine.Spawn(puff);
        Assert.Equal(made, engine.Graph.Pool.CopiesMade);
        Assert.Equal(new Vector3(1, 0, 0), out1.Transform.Position);
        Assert.Equal("puff", out1.GetComponent<Readied>()!.label);
        // Taken from the pool, each is created as a new copy is, and never prepared again.
        Assert.Equal(new[] { "create Puff puff", "create Puff puff", "create Puff puff" }, Readied.Journal);

        engine.Spawn(puff);
        Assert.Equal(made + 1, engine.Graph.Pool.CopiesMade);
    }

    [Fact]
    public void The_next_load_makes_its_own_copies()
    {
        var (engine, _) = Started();
        engine.LoadScene("Range");
        engine.RunFrame(0.02f);

        Assert.Equal(3, engine.Graph.Pool.Count);
    }
}
