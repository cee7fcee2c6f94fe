/*
 * Drives EnemyCarAI through its trigger contacts in a simulated arena and checks what they do to
 * its chase, facing, front wheels and missiles. Each test starts from Armed, which sets up the
 * player and one car and runs frames before the first contact. Contacts are delivered by hand
 * through arena.Contact, so a test decides when the player is in range, wherever the two stand.
 * RunFor and Frames then move the clock on for the fire interval and the chase. Each test has its
 * own arena, so nothing carries over.
 */
using System.Numerics;
using Skychase.Game.Enemies;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;

namespace Skychase.Game.Tests.Enemies;

public class EnemyCarAITests
{
    /// <summary>
    /// From the car to the player is (-10, 0, -20), so a car still facing along an axis reaches a
    /// dot product of about 0.89 at most and fails the 0.9999 facing checks.
    /// </summary>
    private static (EnemyArena, EnemyCarAI) Armed(int launchPoints = 2, bool flying = false, bool tower = false)
    {
        var arena = new EnemyArena();
        arena.Player.Transform.Position = new Vector3(0, 0, -10);
        var ai = arena.Enemy(new Vector3(10, 0, 10), launchPoints, flying, tower);
        arena.Frames();
        return (arena, ai);
    }

    private static Animator Wheels(EnemyCarAI ai) => ai.FrontWheelAnimator!;
    /// <summary>
    /// Children are picked by index below the animator's object: 0 and 1 switch on when the player
    /// enters, 2 has to stay off.
    /// </summary>
    private static LookAtFollower Follower(EnemyCarAI ai, int child) => Wheels(ai).Transform.GetChild(child).GameObject.GetComponent<LookAtFollower>()!;

    [Fact]
    public void Entering_stops_the_chase_and_turns_the_front_wheels_leaving_starts_both_again()
    {
        var (arena, ai) = Armed();
        var agent = ai.GetComponent<NavAgent>()!;

        arena.Contact(ai, Hooks.TriggerEnter);
        Assert.False(agent.Enabled);
        // Animator and followers take turns: one goes off as the other goes on, so they do not
        // both drive the front wheels.
        Assert.False(Wheels(ai).Enabled);
        Assert.True(Follower(ai, 0).Enabled);
        Assert.True(Follower(ai, 1).Enabled);
        // Child 2 carries a follower too, which catches code that switches on every follower it
        // finds.
        Assert.False(Follower(ai, 2).Enabled);

        arena.Contact(ai, Hooks.TriggerExit);
        Assert.True(agent.Enabled);
        Assert.True(Wheels(ai).Enabled);
        Assert.False(Follower(ai, 0).Enabled);
        Assert.False(Follower(ai, 1).Enabled);
    }

    [Fact]
    public void A_volley_fires_one_missile_per_launch_point_faces_the_player_and_waits_the_fire_rate()
    {
        var (arena, ai) = Armed(launchPoints: 2);
        arena.Contact(ai, Hooks.TriggerEnter);
        arena.Contact(ai, Hooks.TriggerStay);
        Assert.Equal(2, arena.Count("Missile"));
        var toPlayer = Vector3.Normalize(arena.Player.Transform.Position - ai.Transform.Position);
        // The dot product of two unit vectors is the cosine of the angle between them; 0.9999
        // allows about 0.8 degrees.
        Assert.True(Vector3.Dot(ai.Transform.Forward, toPlayer) > 0.9999f);
        Assert.False(ai.ReadyToFire);

        // Leaving and coming back does not shorten the interval.
        arena.Contact(ai, Hooks.TriggerExit);
        arena.Contact(ai, Hooks.TriggerEnter);
        arena.Contact(ai, Hooks.TriggerStay);
        Assert.Equal(2, arena.Count("Missile"));

        // Long enough for the pending reset to run. The next stay contact adds a second volley, 2
        // + 2 = 4.
        arena.RunFor(2.05f);
        Assert.True(ai.ReadyToFire);
        arena.Contact(ai, Hooks.TriggerStay);
        Assert.Equal(4, arena.Count("Missile"));
    }

    [Fact]
    public void An_empty_launch_point_list_fires_nothing_but_still_waits_for_the_next_volley()
    {
        var (arena, ai) = Armed(launchPoints: 0);
        // A stay contact without an entry before it is enough to start a volley and its wait.
        arena.Contact(ai, Hooks.TriggerStay);
        Assert.Equal(0, arena.Count("Missile"));
        Assert.False(ai.ReadyToFire);
        // The reset is scheduled by name; without it ReadyToFire would stay false. A renamed
        // method fails here, not at compile time.
        Assert.True(ai.IsInvoking("NextFireReady"));
    }

    [Fact]
    public void A_flying_car_in_range_stops_and_faces_the_player_but_never_fires_and_keeps_its_wheels()
    {
        var (arena, ai) = Armed(flying: true);
        arena.Contact(ai, Hooks.TriggerEnter);
        // One stay contact is enough for a ground car to fire, so five rule out that the flying
        // car merely had too few.
        for (var i = 0; i < 5; i++) arena.Contact(ai, Hooks.TriggerStay);
        Assert.False(ai.GetComponent<NavAgent>()!.Enabled);
        Assert.True(Wheels(ai).Enabled);
        Assert.False(Follower(ai, 0).Enabled);
        Assert.Equal(0, arena.Count("Missile"));
        var toPlayer = Vector3.Normalize(arena.Player.Transform.Position - ai.Transform.Position);
        Assert.True(Vector3.Dot(ai.Transform.Forward, toPlayer) > 0.9999f);
    }

    [Fact]
    public void A_tower_gun_ignores_the_player_s_contacts_yet_still_chases_with_an_agent()
    {
        var (arena, ai) = Armed(tower: true);
        // Compared exactly later on, so even a slight turn towards the player would fail.
        var before = ai.Transform.Rotation;
        arena.Contact(ai, Hooks.TriggerEnter);
        arena.Contact(ai, Hooks.TriggerStay);
        Assert.True(ai.GetComponent<NavAgent>()!.Enabled);
        Assert.True(Wheels(ai).Enabled);
        Assert.Equal(before, ai.Transform.Rotation);
        Assert.Equal(0, arena.Count("Missile"));
        Assert.True(ai.ReadyToFire);
        // The goal is renewed by frames, not by contacts, so it still reaches the player's
        // position.
        arena.Frames(2);
        Assert.Equal(arena.Player.Transform.Position, ai.GetComponent<NavAgent>()!.Destination);
    }

    [Fact]
    public void Other_tags_change_nothing()
    {
        var (arena, ai) = Armed();
        var stranger = arena.Engine.Add(new GameObject("Stranger"));
        foreach (var hook in new[] { Hooks.TriggerEnter, Hooks.TriggerStay })
            arena.Contact(ai, hook, stranger);
        Assert.True(ai.GetComponent<NavAgent>()!.Enabled);
        Assert.Equal(0, arena.Count("Missile"));
    }

    [Fact]
    public void The_chase_follows_the_player_keeps_its_goal_while_the_player_is_inactive_and_finds_a_new_player()
    {
        var (arena, ai) = Armed();
        var agent = ai.GetComponent<NavAgent>()!;
        var start = ai.Transform.Position;
        arena.RunFor(1f);
        Assert.Equal(arena.Player.Transform.Position, agent.Destination);
        Assert.True(Vector3.Distance(ai.Transform.Position, arena.Player.Transform.Position) < Vector3.Distance(start, arena.Player.Transform.Position));

        var goal = agent.Destination;
        arena.Player.SetActive(false);
        // Moved after being switched off: a chase that still followed would show this position
        // instead of the saved goal.
        arena.Player.Transform.Position = new Vector3(-20, 0, 20);
        arena.Frames(3);
        Assert.Equal(goal, agent.Destination);

        // The vehicle removed from the scene: the next frame takes the hub's vehicle again.
        var replacement = arena.Hub.Hub.Vehicles[1];
        replacement.SetActive(true);
        replacement.Transform.Position = new Vector3(20, 0, -20);
        // The hub names the new vehicle before the old one is removed, so the car finds it as soon
        // as its own target is gone.
        arena.Hub.Hub.activePlayer = replacement;
        arena.Engine.Remove(arena.Player);
        arena.Frames(2);
        Assert.Equal(replacement.Transform.Position, agent.Destination);
    }
}
