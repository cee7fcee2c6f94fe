/*
 * Checks how a template file becomes a template object, and how copies of it are made by scenes,
 * by other templates and by Engine.Spawn. A path inside a template starts below the template's
 * root, with "." for the root itself, while a path an instance gives starts at the scene's roots.
 * Copies must point into themselves, so most asserts compare object identity instead of names. The
 * rest covers cycles, which are reported as content errors, and reaching templates through
 * TemplateSystem.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Data;

namespace Skychase.Platform.Tests.Data;

/// <summary>Templates: instances are copies with their own internal references, then the instance's overrides.</summary>
public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// Turret's "." means the car and not Turret, since paths are taken from the template's root
    /// wherever the component sits. Together the three references go down, stay in place and go up.
    /// </summary>
    private const string Car = """
        name: Car
        tag: Enemy
        components:
          - type: Marker
            id: 1
            other: Body/Turret
            peer: .
        children:
          - name: Body
            components:
              - type: Spinner
                rate: 45
            children:
              - name: Turret
                components:
                  - type: Marker
                    id: 2
                    other: .
        """;

    private readonly ContentFolder content = new(("templates/Car.yaml", Car));

    public void Dispose() => content.Dispose();

    [Fact]
    public void References_inside_a_template_point_into_each_copy()
    {
        // Two copies of one template in a scene: a reference that was shared, or left pointing at
        // the template, would show up as the wrong object.
        content.Write("scenes/Two.yaml", """
            objects:
              - template: Car
                name: Red
              - template: Car
                name: Blue
            """);
        var library = content.Library();
        var roots = library.BuildScene("Two");
        var template = library.Template("Car");

        foreach (var car in roots)
        {
            var marker = car.GetComponent<Marker>()!;
            Assert.Same(car.Transform.Find("Body/Turret")!.GameObject, marker.other);
            Assert.Same(marker, marker.peer);
            // The reference going up, from Turret to the root, must reach this copy's root as
            // well.
            Assert.Same(car, car.Transform.Find("Body/Turret")!.GameObject.GetComponent<Marker>()!.other);
        }
        Assert.NotSame(roots[0].GetComponent<Marker>()!.other, roots[1].GetComponent<Marker>()!.other);
        // Making the copies has left the template's own reference inside the template.
        Assert.Same(template.Transform.Find("Body/Turret")!.GameObject, template.GetComponent<Marker>()!.other);

        var engine = content.Engine();
        // The engine never had the library registered: Spawn copies the template object it is
        // handed, and must redirect references just as the scene builder does.
        var spawned = engine.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(spawned.Transform.Find("Body/Turret")!.GameObject, spawned.GetComponent<Marker>()!.other);
    }

    [Fact]
    public void An_instance_overrides_its_copy_and_adds_to_it()
    {
        // A key under "set" is a path to an object, then the component and its field:
        // "Body/Spinner.rate" is rate of the Spinner on Body, and "Marker.id" has no path and so
        // means the root. Flag's reference uses Boss, the instance's new name, because it is
        // resolved in the scene.
        content.Write("scenes/Tuned.yaml", """
            objects:
              - name: Target
              - template: Car
                name: Boss
                tag: Boss
                active: false
                position: [3, 0, -4]
                set:
                  "Marker.id": 10
                  "Marker.other": Target
                  "Body/Spinner.rate": 180
                  "Body/Turret/Marker.enabled": false
                components:
                  - type: Clicker
                children:
                  - name: Flag
                    components:
                      - type: Marker
                        other: Boss/Body
            """);
        var library = content.Library();
        var roots = library.BuildScene("Tuned");
        var boss = roots[1];

        Assert.Equal("Boss", boss.Name);
        Assert.Equal("Boss", boss.Tag);
        Assert.False(boss.ActiveSelf);
        Assert.Equal(new Vector3(3, 0, -4), boss.Transform.LocalPosition);
        Assert.Equal(10, boss.GetComponent<Marker>()!.id);
        // The override replaced Body/Turret from the template with an object of the scene outside
        // the car.
        Assert.Same(roots[0], boss.GetComponent<Marker>()!.other);
        Assert.Equal(180f, boss.Transform.Find("Body")!.GameObject.GetComponent<Spinner>()!.rate);
        Assert.False(boss.Transform.Find("Body/Turret")!.GameObject.GetComponent<Marker>()!.Enabled);
        Assert.NotNull(boss.GetComponent<Clicker>());
        Assert.Same(boss.Transform.Find("Body")!.GameObject, boss.Transform.Find("Flag")!.GameObject.GetComponent<Marker>()!.other);

        // The template itself is untouched by what its instances change.
        var template = library.Template("Car");
        Assert.Equal(1, template.GetComponent<Marker>()!.id);
        Assert.Equal(45f, template.Transform.Find("Body")!.GameObject.GetComponent<Spinner>()!.rate);
        Assert.True(template.ActiveSelf);
        Assert.Null(template.GetComponent<Clicker>());
    }

    [Fact]
    public void A_template_may_hold_instances_of_other_templates()
    {
        // Convoy's own reference passes through the instance by the name given there, Lead, and on
        // into the car's parts. Only Lead overrides the id, so Tail shows that the change stays in
        // one copy.
        content.Write("templates/Convoy.yaml", """
            name: Convoy
            components:
              - type: Marker
                other: Lead/Body/Turret
            children:
              - template: Car
                name: Lead
                set:
                  "Marker.id": 7
              - template: Car
                name: Tail
                position: [0, 0, 6]
            """);
        var convoy = content.Library().Template("Convoy");
        var lead = convoy.Transform.Find("Lead")!.GameObject;
        Assert.Equal(7, lead.GetComponent<Marker>()!.id);
        Assert.Equal(1, convoy.Transform.Find("Tail")!.GameObject.GetComponent<Marker>()!.id);
        Assert.Same(lead.Transform.Find("Body/Turret")!.GameObject, convoy.GetComponent<Marker>()!.other);
        // Lead's Marker keeps the reference the Car template gave it, now pointing into Lead,
        // although the car was copied into another template.
        Assert.Same(lead.Transform.Find("Body/Turret")!.GameObject, lead.GetComponent<Marker>()!.other);
    }

    [Fact]
    public void A_template_cycle_is_an_error_at_the_instance_that_closes_it()
    {
        content.Write("templates/Egg.yaml", "name: Egg\nchildren:\n  - template: Hen\n");
        content.Write("templates/Hen.yaml", "name: Hen\nchildren:\n  - template: Egg\n");
        var library = content.Library();

        var ex = Assert.Throws<ContentException>(() => library.Template("Egg"));
        // Loading Egg needs Hen, which needs Egg again, so the cycle is reported in Hen's file.
        // Hen then fails, and that failure is reported at the place in Egg that asked for it: the
        // cause comes first.
        Assert.Equal(new[]
        {
            "templates/Hen.yaml:3:15: template cycle: Egg -> Hen -> Egg",
            "templates/Egg.yaml:3:15: the template 'Hen' couldn't be loaded",
        }, ex.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void A_template_field_naming_its_own_template_is_a_cycle()
    {
        // No child is nested here; a field that merely refers to a template must load it too, so
        // it can close a cycle as well.
        content.Write("templates/Splitter.yaml", "name: Splitter\ncomponents:\n  - type: Kinds\n    prefab: {template: Splitter}\n");
        var ex = Assert.Throws<ContentException>(() => content.Library().Template("Splitter"));
        Assert.Equal("templates/Splitter.yaml:4:24: template cycle: Splitter -> Splitter", Assert.Single(ex.Errors).ToString());
    }

    [Fact]
    public void Components_reach_templates_through_the_template_system()
    {
        var engine = content.Engine();
        // Register is what makes TemplateSystem available to GetSystem here.
        content.Library().Register(engine);
        var car = engine.GetSystem<TemplateSystem>().Template("Car");
        // Asking for a template puts nothing into the engine; that takes a Spawn.
        Assert.Null(car.Engine);
        Assert.Equal("Car", car.Name);
        // No Bus file exists, and the missing template is a ContentException, not a null result.
        Assert.Throws<ContentException>(() => engine.GetSystem<TemplateSystem>().Template("Bus"));
    }
}
