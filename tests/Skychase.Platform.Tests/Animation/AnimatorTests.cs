/*
 * Plays small state machines on a three-part object tree and checks states, poses, parameters and
 * logged complaints. The constructor builds the tree but leaves it out of the engine; each test
 * attaches an Animator, often the one from WingsAnimator, and adds the object, which starts the
 * default state at once. Run then advances whole frames. Much of the arithmetic rests on one rule:
 * a state entered through a transition begins at time 0 on that frame, so it has played one frame
 * less than the time run.
 */
using System.Numerics;
using Skychase.Platform.Animation;
using Skychase.Platform.Core;
using Skychase.Platform.Services;

namespace Skychase.Platform.Tests.Animation;

public class AnimatorTests
{
    private const float Frame = 1 / 60f;

    private readonly Engine engine = new(new EngineOptions
    {
        FatalHookExceptions = true,
        Seed = 1,
        ContentRoot = Path.GetTempPath(),
        DataDirectory = Path.Combine(Path.GetTempPath(), "skychase-anim-tests"),
    });
    /// <summary>
    /// Collects what the engine logs. Two tests check its lines exactly or by count, so an
    /// unrelated message would fail them.
    /// </summary>
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// The tree is Bus with the children Body and Rotor, and Wings below Body. Track targets are
    /// paths from the animator's object: "Body/Wings", "Rotor", or "." for Bus itself.
    /// </summary>
    private readonly GameObject bus;
    private readonly Transform wings;
    private readonly Transform rotor;

    public AnimatorTests()
    {
        engine.Log.AddSink(log);
        var root = new GameObject("Bus");
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, keepWorld: false);
        var w = new GameObject("Wings");
        w.Transform.SetParent(body.Transform, keepWorld: false);
        var r = new GameObject("Rotor");
        r.Transform.SetParent(root.Transform, keepWorld: false);
        bus = root;
        wings = w.Transform;
        rotor = r.Transform;
    }

    private static AnimationKeyframe Key(float time, float x, float y, float z) => new() { time = time, value = new Vector3(x, y, z) };
    private static AnimationKeyframe Flag(float time, bool active) => new() { time = time, active = active };
    /// <summary>
    /// Copies the keys into a list of the track's own, so tracks given the same array don't share a
    /// list.
    /// </summary>
    private static AnimationTrack Track(string target, AnimatedProperty property, params AnimationKeyframe[] keys) =>
        new() { target = target, property = property, keyframes = keys.ToList() };
    /// <summary>
    /// For a trigger, true means that it has been set and not yet used.
    /// </summary>
    private static AnimatorCondition When(string parameter, bool value = true) => new() { parameter = parameter, value = value };

    /// <summary>
    /// Wings fold and unfold on "buswing"; "hop" (a trigger) plays a one-second hop that returns to
    /// where it came from through its exit time; the rotor spins in a loop while the wings are open.
    /// </summary>
    private Animator WingsAnimator()
    {
        // "*" as the source stands for any state. Hop has no condition for leaving, only its exit
        // time, so it always goes to Folded, whatever "buswing" is.
        var animator = new Animator
        {
            parameters =
            {
                new AnimatorParameter { name = "buswing", kind = AnimatorParameterKind.Bool },
                new AnimatorParameter { name = "hop", kind = AnimatorParameterKind.Trigger },
            },
            states =
            {
                new AnimationState { name = "Folded", tracks = { Track("Body/Wings", AnimatedProperty.Position, Key(0, 0, 0, 0)) } },
                new AnimationState
                {
                    name = "Open",
                    tracks =
                    {
                        Track("Body/Wings", AnimatedProperty.Position, Key(0, 0, 0, 0), Key(1, 0, 2, 0)),
                        Track("Rotor", AnimatedProperty.Rotation, Key(0, 0, 0, 0), Key(2, 0, 360, 0)),
                    },
                    loop = true,
                },
                new AnimationState { name = "Hop", tracks = { Track(".", AnimatedProperty.Scale, Key(0, 1, 1, 1), Key(0.5f, 1, 2, 1), Key(1, 1, 1, 1)) } },
            },
            transitions =
            {
                new AnimatorTransition { from = "Folded", to = "Open", conditions = { When("buswing") } },
                new AnimatorTransition { from = "Open", to = "Folded", conditions = { When("buswing", false) } },
                new AnimatorTransition { from = "*", to = "Hop", conditions = { When("hop") } },
                new AnimatorTransition { from = "Hop", to = "Folded", exitTime = 1f },
            },
            defaultState = "Folded",
        };
        bus.AddComponent(animator);
        engine.Add(bus);
        return animator;
    }

    private void Run(float seconds)
    {
        // Rounds to the nearest whole frame: 0.5 s is 30 frames. A plain cast could lose one when
        // the division comes out just under a whole number.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++) engine.RunFrame(Frame);
    }

    [Fact]
    public void A_bool_parameter_moves_between_states_and_the_state_keys_are_blended()
    {
        var animator = WingsAnimator();
        Assert.Equal("Folded", animator.CurrentState);
        Assert.False(animator.GetBool("buswing"));

        animator.SetBool("buswing", true);
        Run(0.5f);
        Assert.Equal("Open", animator.CurrentState);
        Assert.True(animator.GetBool("buswing"));
        // The state started on the frame it was entered, so it has played one frame less than 0.5 s.
        Assert.Equal(2f * (0.5f - Frame), wings.LocalPosition.Y, 3);

        // 1.48 s have now been played, past the wings' last key at 1 s. The value stays at that
        // key while the rotor's 2 s track goes on.
        Run(1f);
        Assert.Equal(new Vector3(0, 2, 0), wings.LocalPosition);

        animator.SetBool("buswing", false);
        // One frame is enough, as the change isn't blended: the wings drop from 2 to the folded
        // pose at once.
        Run(Frame);
        Assert.Equal("Folded", animator.CurrentState);
        Assert.Equal(Vector3.Zero, wings.LocalPosition);
    }

    [Fact]
    public void A_looping_state_starts_over_and_euler_keys_make_whole_turns()
    {
        var animator = WingsAnimator();
        animator.SetBool("buswing", true);
        // Spends the frame that enters the state, so that the times below are exactly the time
        // played.
        Run(Frame);

        // The state lasts as long as its longest track (2 s); all its tracks start over together.
        Run(0.5f);
        // A quarter of the 2 s turn: 360 * 0.5 / 2 = 90 degrees, and the wings are at 2 * 0.5 = 1.
        // Another 2 s is one whole loop and gives the same figures.
        Assert.Equal(90f, rotor.LocalEulerAngles.Y, 1);
        Assert.Equal(1f, wings.LocalPosition.Y, 3);
        Run(2f);
        Assert.Equal(90f, rotor.LocalEulerAngles.Y, 1);
        Assert.Equal(1f, wings.LocalPosition.Y, 3);
        Run(1.5f);
        // 4 s played is two full loops. The angle may come out just below 360 rather than at 0, so
        // the difference is compared, not the value.
        Assert.Equal(0f, MathX.DeltaAngle(0f, rotor.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires_and_an_exit_time_leads_back()
    {
        var animator = WingsAnimator();

        animator.SetTrigger("hop");
        Assert.True(animator.GetBool("hop"));
        Run(Frame);
        Assert.Equal("Hop", animator.CurrentState);
        Assert.False(animator.GetBool("hop"));

        Run(0.5f - Frame);
        // 29 frames played put the scale at 1 + 0.483 / 0.5 = 1.97, not quite the peak of 2; the
        // tolerance of 0.05 covers that.
        Assert.Equal(new Vector3(1, 2, 1), bus.Transform.LocalScale, new Near(0.05f));
        // The any-state transition doesn't restart "Hop" while it plays; the exit time brings it back.
        Run(0.6f);
        Assert.Equal("Folded", animator.CurrentState);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it_and_a_reset_trigger_fires_nothing()
    {
        // "hop" leads on only from "Open", so set while idle it waits.
        var waiting = new Animator
        {
            parameters = { new AnimatorParameter { name = "hop", kind = AnimatorParameterKind.Trigger }, new AnimatorParameter { name = "open", kind = AnimatorParameterKind.Bool } },
            states = { new AnimationState { name = "Idle" }, new AnimationState { name = "Open" }, new AnimationState { name = "Hop" } },
            transitions =
            {
                new AnimatorTransition { from = "Idle", to = "Open", conditions = { When("open") } },
                new AnimatorTransition { from = "Open", to = "Hop", conditions = { When("hop") } },
            },
        };
        // This machine names no default state and starts in the first one listed, "Idle".
        engine.Add(new GameObject("Other")).AddComponent(waiting);

        waiting.SetTrigger("hop");
        Run(0.2f);
        Assert.Equal("Idle", waiting.CurrentState);
        Assert.True(waiting.GetBool("hop"));

        waiting.SetBool("open", true);
        // "hop" is already set when "Open" is entered, yet the state is still "Open" after this
        // frame: only one transition is taken per frame.
        Run(Frame);
        Assert.Equal("Open", waiting.CurrentState);
        Run(Frame);
        Assert.Equal("Hop", waiting.CurrentState);

        var again = new Animator
        {
            parameters = { new AnimatorParameter { name = "hop", kind = AnimatorParameterKind.Trigger } },
            states = { new AnimationState { name = "Idle" }, new AnimationState { name = "Hop" } },
            transitions = { new AnimatorTransition { from = "Idle", to = "Hop", conditions = { When("hop") } } },
        };
        engine.Add(new GameObject("Third")).AddComponent(again);
        again.SetTrigger("hop");
        again.ResetTrigger("hop");
        Run(0.1f);
        Assert.Equal("Idle", again.CurrentState);
    }

    [Fact]
    public void Tracks_with_the_same_keys_and_the_ones_between_them_each_pose_their_own_object()
    {
        // Rotor and Body turn together; Wings moves in between with the same figures as a position;
        // Bus turns with keys of its own after them.
        var spin = new[] { Key(0, 0, 0, 0), Key(0.4f, -360, 0, 0) };
        var animator = new Animator
        {
            states =
            {
                new AnimationState
                {
                    name = "Roll", loop = true, tracks =
                    {
                        Track("Rotor", AnimatedProperty.Rotation, spin),
                        Track("Body", AnimatedProperty.Rotation, spin),
                        Track("Body/Wings", AnimatedProperty.Position, spin),
                        Track(".", AnimatedProperty.Rotation, Key(0, 0, 0, 0), Key(0.4f, 0, 90, 0)),
                    },
                },
            },
        };
        bus.AddComponent(animator);
        engine.Add(bus);

        Run(0.1f);
        // The default state starts when the object is added, not on the first frame, so all 6
        // frames count: 0.1 s, a quarter of the track. That is -90 degrees for the spin and 22.5
        // for the turn of Bus.
        var t = 6 * Frame;
        var turn = Quaternion.Normalize(MathX.Euler(new Vector3(-360 * t / 0.4f, 0, 0)));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, rotor.LocalRotation)) > 0.99999f, $"{rotor.LocalRotation}");
        // Exact equality is meant: Body, the parent of Wings, has the same keys as Rotor and must
        // get the very same value.
        Assert.Equal(rotor.LocalRotation, wings.Parent!.LocalRotation);
        Assert.True(Vector3.Distance(new Vector3(-360 * t / 0.4f, 0, 0), wings.LocalPosition) < 1e-3f, $"{wings.LocalPosition}");
        var yaw = Quaternion.Normalize(MathX.Euler(new Vector3(0, 90 * t / 0.4f, 0)));
        Assert.True(MathF.Abs(Quaternion.Dot(yaw, bus.Transform.LocalRotation)) > 0.99999f, $"{bus.Transform.LocalRotation}");
    }

    [Fact]
    public void An_active_track_switches_its_object_at_each_key()
    {
        // The length of 1 s goes beyond the last key at 0.5 s and gives the off phase its half
        // second. The checks fall at 0.25 s (on), 0.75 s (off) and 1.25 s, which is 0.25 s into
        // the second loop (on again).
        var animator = new Animator
        {
            states = { new AnimationState { name = "Blink", loop = true, length = 1f, tracks = { Track("Rotor", AnimatedProperty.Active, Flag(0, true), Flag(0.5f, false)) } } },
        };
        bus.AddComponent(animator);
        engine.Add(bus);

        Run(0.25f);
        Assert.True(rotor.GameObject.ActiveSelf);
        Run(0.5f);
        Assert.False(rotor.GameObject.ActiveSelf);
        Run(0.5f);
        Assert.True(rotor.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_animator_shown_again_starts_over_in_its_default_state()
    {
        var animator = WingsAnimator();
        animator.SetBool("buswing", true);
        Run(1.5f);
        Assert.Equal("Open", animator.CurrentState);

        // Hidden while open, as the flight kit is on landing: the bool goes false in the same call.
        animator.SetBool("buswing", false);
        bus.SetActive(false);
        // The state is back at its default right after this call; no frame is needed.
        bus.SetActive(true);
        Assert.Equal("Folded", animator.CurrentState);
        Assert.False(animator.GetBool("buswing"));

        animator.SetBool("buswing", true);
        Run(0.5f);
        Assert.Equal("Open", animator.CurrentState);
        // About 0.97 is expected for a fresh start. Had "Open" gone on from where it was hidden,
        // the wings would be at 2, outside the range.
        Assert.InRange(wings.LocalPosition.Y, 0.5f, 1.5f);
    }

    /// <summary>
    /// The strings choose the branch in the test: "disabled" is compared by name, and anything else
    /// stops time instead.
    /// </summary>
    public static TheoryData<string> Freezes => new() { "disabled", "time scale 0" };

    [Theory]
    [MemberData(nameof(Freezes))]
    public void A_frozen_animator_neither_advances_nor_applies_but_keeps_its_parameters(string how)
    {
        var animator = WingsAnimator();
        animator.SetBool("buswing", true);
        Run(0.25f);
        var pose = wings.LocalPosition;

        if (how == "disabled") animator.Enabled = false;
        else engine.Time.TimeScale = 0f;
        animator.SetBool("buswing", false);
        // A value that no key gives, so a pose applied during the freeze would show.
        wings.LocalPosition = new Vector3(5, 5, 5);
        Run(1f);

        Assert.Equal("Open", animator.CurrentState);
        Assert.Equal(new Vector3(5, 5, 5), wings.LocalPosition);
        Assert.False(animator.GetBool("buswing"));

        // Undoes both kinds of freeze, whichever was used. The parameter changed meanwhile takes
        // effect on the next frame.
        animator.Enabled = true;
        engine.Time.TimeScale = 1f;
        Run(Frame);
        Assert.Equal("Folded", animator.CurrentState);
        Assert.NotEqual(pose, wings.LocalPosition);
    }

    [Fact]
    public void An_unknown_or_mismatched_parameter_is_reported_once_and_ignored()
    {
        var animator = WingsAnimator();

        // Repeated to show that each complaint is logged once, not once per call.
        for (var i = 0; i < 3; i++)
        {
            animator.SetTrigger("isWalk");
            animator.SetTrigger("buswing");
        }
        Assert.False(animator.GetBool("isWalk"));
        Assert.False(animator.GetBool("buswing"));

        Assert.Equal(new[]
        {
            "Animator on 'Bus': it has no parameter 'isWalk'; the call is ignored.",
            "Animator on 'Bus': parameter 'buswing' is a Bool, not a Trigger; the call is ignored.",
        }, log.Lines);
    }

    [Fact]
    public void Scene_data_naming_a_missing_state_parameter_or_target_is_reported_and_left_out()
    {
        // Four names lead nowhere: the target "Body/Tail", the state "C", the parameter "run" and
        // the default state "Start". The last falls back to the first state, "A".
        var animator = new Animator
        {
            parameters = { new AnimatorParameter { name = "go", kind = AnimatorParameterKind.Bool, @default = true } },
            states = { new AnimationState { name = "A", tracks = { Track("Body/Tail", AnimatedProperty.Position, Key(0, 1, 1, 1)) } }, new AnimationState { name = "B" } },
            transitions =
            {
                new AnimatorTransition { from = "A", to = "C" },
                new AnimatorTransition { from = "A", to = "B", conditions = { When("run") } },
                new AnimatorTransition { from = "A", to = "B", conditions = { When("go") }, exitTime = 0.5f },
            },
            defaultState = "Start",
        };
        bus.AddComponent(animator);
        engine.Add(bus);

        Assert.Equal(4, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Contains("'Body/Tail'"));
        Assert.Contains(log.Lines, l => l.Contains("'C'"));
        Assert.Contains(log.Lines, l => l.Contains("'run'"));
        Assert.Contains(log.Lines, l => l.Contains("'Start'"));
        // What is left still plays: A, then B after its exit time, the Bool starting true.
        Assert.Equal("A", animator.CurrentState);
        Run(0.4f);
        Assert.Equal("A", animator.CurrentState);
        Run(0.2f);
        Assert.Equal("B", animator.CurrentState);
    }

    [Fact]
    public void A_spawned_copy_plays_its_own_state_machine_on_its_own_objects()
    {
        var original = WingsAnimator();
        // The copy's track paths must lead to its own children. Only its parameter is set, so any
        // movement of the first object's wings would mean that state or targets were shared.
        var copy = engine.Spawn(bus, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        var copyWings = copy.Transform.Find("Body/Wings")!;

        copy.SetBool("buswing", true);
        Run(0.5f);

        Assert.Equal("Open", copy.CurrentState);
        Assert.Equal("Folded", original.CurrentState);
        Assert.True(copyWings.LocalPosition.Y > 0.5f);
        Assert.Equal(Vector3.Zero, wings.LocalPosition);
    }

    /// <summary>
    /// Compares positions by distance, for poses that fall a frame beside a key.
    /// </summary>
    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so need the same hash; a constant
        /// ensures it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
