using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Animation;

/// <summary>
/// A state machine declared in scene data: Bool and Trigger parameters, states that play keyframed
/// tracks on this object and its descendants, and transitions between states on parameter values.
/// Every frame (on game time) it advances the current state, takes the first transition in declared
/// order whose conditions hold (one per frame), and applies the current state's pose. A disabled
/// animator stands still and applies nothing; parameters can still be set meanwhile.
/// Names that match nothing (an unknown parameter, state or track target) are reported once each
/// to the debug log and otherwise ignored.
/// </summary>
public sealed partial class Animator : Component
{
    public List<AnimatorParameter> parameters = new();
    public List<AnimationState> states = new();
    public List<AnimatorTransition> transitions = new();
    /// <summary>The state played first; empty means the first state.</summary>
    public string defaultState = "";

    [RuntimeOnly] private bool compiled;
    [RuntimeOnly] private string[] parameterNames = Array.Empty<string>();
    [RuntimeOnly] private bool[] isTrigger = Array.Empty<bool>();
    [RuntimeOnly] private bool[] values = Array.Empty<bool>();
    [RuntimeOnly] private PlayableState[] playable = Array.Empty<PlayableState>();
    [RuntimeOnly] private Rule[] rules = Array.Empty<Rule>();
    [RuntimeOnly] private int current = -1;
    [RuntimeOnly] private int defaultIndex = -1;
    [RuntimeOnly] private bool rewindOnEnable;
    [RuntimeOnly] private float stateTime;
    [RuntimeOnly] private HashSet<string>? reported;

    private sealed class PlayableState
    {
        public required string Name;
        public required bool Loop;
        public required float Length;
        public required PlayableTrack[] Tracks;
    }

    private sealed class PlayableTrack
    {
        public required Transform Target;
        public required AnimatedProperty Property;
        /// <summary>Sorted by time.</summary>
        public required AnimationKeyframe[] Keys;
        /// <summary>The track before it animates the same property with the same keys (wheels turning together): its value is reused.</summary>
        public bool SameAsPrevious;
    }

    private sealed class Rule
    {
        public required int From;
        public required int To;
        public required int[] Parameters;
        public required bool[] Expected;
        public required float ExitTime;
    }

    /// <summary>The name of the state playing now; empty when the animator has no states.</summary>
    public string CurrentState
    {
        get { EnsureCompiled(); return current >= 0 ? playable[current].Name : ""; }
    }

    public void SetBool(string name, bool value)
    {
        var i = Find(name, AnimatorParameterKind.Bool);
        if (i >= 0) values[i] = value;
    }

    /// <summary>The value of a Bool, or whether a Trigger is set; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        var i = Find(name, null);
        return i >= 0 && values[i];
    }

    /// <summary>Sets a Trigger; it stays set until a transition uses it up or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var i = Find(name, AnimatorParameterKind.Trigger);
        if (i >= 0) values[i] = true;
    }

    public void ResetTrigger(string name)
    {
        var i = Find(name, AnimatorParameterKind.Trigger);
        if (i >= 0) values[i] = false;
    }

    /// <summary>The playable form is built at the scene's load, so an animator first shown in play (a level's pick-up) builds nothing then.</summary>
    protected internal override void OnPrepare() => EnsureCompiled();

    protected internal override void OnCreate() => EnsureCompiled();

    /// <summary>
    /// An animator whose object is shown again starts over in its default state with its parameters
    /// at their defaults, so a hidden model unfolds again when it is next shown. Switching only the
    /// animator's own enabled flag keeps its state and parameters.
    /// </summary>
    protected internal override void OnEnable()
    {
        if (!rewindOnEnable) return;
        rewindOnEnable = false;
        current = defaultIndex;
        stateTime = 0f;
        for (var i = 0; i < values.Length; i++) values[i] = !isTrigger[i] && parameters[i].@default;
    }

    protected internal override void OnDisable() => rewindOnEnable = !GameObject.ActiveInHierarchy;

    protected internal override void OnFrame()
    {
        // PERF: every animator, every frame; arrays only.
        var dt = Time.DeltaTime;
        if (current < 0 || dt <= 0f) return;
        stateTime += dt;
        TakeTransition();
        Apply(playable[current], stateTime);
    }

    private void TakeTransition()
    {
        for (var r = 0; r < rules.Length; r++)
        {
            var rule = rules[r];
            // A transition from any state doesn't restart the state it leads to.
            if (rule.From >= 0 ? rule.From != current : rule.To == current) continue;
            if (rule.ExitTime > 0f && stateTime < rule.ExitTime) continue;
            var holds = true;
            for (var c = 0; c < rule.Parameters.Length && holds; c++)
            {
                var p = rule.Parameters[c];
                holds = isTrigger[p] ? values[p] : values[p] == rule.Expected[c];
            }
            if (!holds) continue;
            for (var c = 0; c < rule.Parameters.Length; c++)
                if (isTrigger[rule.Parameters[c]]) values[rule.Parameters[c]] = false;
            current = rule.To;
            stateTime = 0f;
            return;
        }
    }

    private static void Apply(PlayableState state, float time)
    {
        var t = state.Loop && state.Length > 0f ? time % state.Length : MathF.Min(time, state.Length);
        // PERF: tracks sharing their keys with the one before take its value, not sampling and turning it again.
        var vector = Vector3.Zero;
        var turn = Quaternion.Identity;
        foreach (var track in state.Tracks)
        {
            var target = track.Target;
            var same = track.SameAsPrevious;
            switch (track.Property)
            {
                case AnimatedProperty.Position: target.LocalPosition = same ? vector : vector = Sample(track.Keys, t); break;
                case AnimatedProperty.Rotation: target.LocalRotation = same ? turn : turn = MathX.Euler(Sample(track.Keys, t)); break;
                case AnimatedProperty.Scale: target.LocalScale = same ? vector : vector = Sample(track.Keys, t); break;
                case AnimatedProperty.Active: target.GameObject.SetActive(SampleFlag(track.Keys, t)); break;
            }
        }
    }

    private static Vector3 Sample(AnimationKeyframe[] keys, float t)
    {
        if (t <= keys[0].time) return keys[0].value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.time - a.time;
            return span <= 0f ? b.value : Vector3.Lerp(a.value, b.value, (t - a.time) / span);
        }
        return keys[^1].value;
    }

    private static bool SampleFlag(AnimationKeyframe[] keys, float t)
    {
        var flag = keys[0].active;
        for (var i = 1; i < keys.Length && keys[i].time <= t; i++) flag = keys[i].active;
        return flag;
    }

    // Building the playable form from the scene data, once.

    private void EnsureCompiled()
    {
        if (compiled) return;
        compiled = true;
        CompileParameters();
        CompileStates();
        CompileTransitions();
        defaultIndex = playable.Length == 0 ? -1 : 0;
        if (!string.IsNullOrEmpty(defaultState))
        {
            var i = StateIndex(defaultState);
            if (i >= 0) defaultIndex = i;
            else Report($"state:{defaultState}", $"its default state '{defaultState}' is not one of its states; it starts in the first");
        }
        current = defaultIndex;
    }

    private void CompileParameters()
    {
        var list = parameters ?? new List<AnimatorParameter>();
        parameterNames = new string[list.Count];
        isTrigger = new bool[list.Count];
        values = new bool[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            parameterNames[i] = list[i].name;
            isTrigger[i] = list[i].kind == AnimatorParameterKind.Trigger;
            values[i] = !isTrigger[i] && list[i].@default;
        }
    }

    private void CompileStates()
    {
        var list = states ?? new List<AnimationState>();
        playable = new PlayableState[list.Count];
        var tracks = new List<PlayableTrack>();
        for (var s = 0; s < list.Count; s++)
        {
            var state = list[s];
            tracks.Clear();
            var lastKey = 0f;
            foreach (var track in state.tracks ?? new List<AnimationTrack>())
            {
                if (track.keyframes == null || track.keyframes.Count == 0) continue;
                var path = string.IsNullOrEmpty(track.target) ? "." : track.target;
                var target = path == "." ? Transform : Transform.Find(path);
                if (target == null)
                {
                    Report($"target:{path}", $"state '{state.name}' animates '{path}', which is not below it; that track is left out");
                    continue;
                }
                var keys = track.keyframes.ToArray();
                Array.Sort(keys, static (a, b) => a.time.CompareTo(b.time));
                lastKey = MathF.Max(lastKey, keys[^1].time);
                var previous = tracks.Count > 0 ? tracks[^1] : null;
                var same = previous != null && previous.Property == track.property && SameKeys(previous.Keys, keys);
                tracks.Add(new PlayableTrack { Target = target, Property = track.property, Keys = keys, SameAsPrevious = same });
            }
            playable[s] = new PlayableState
            {
                Name = state.name,
                Loop = state.loop,
                Length = state.length > 0f ? state.length : lastKey,
                Tracks = tracks.ToArray(),
            };
        }
    }

    private static bool SameKeys(AnimationKeyframe[] a, AnimationKeyframe[] b)
    {
        if (a.Length != b.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (!Same(a[i].time, b[i].time) || !Same(a[i].value.X, b[i].value.X) || !Same(a[i].value.Y, b[i].value.Y)
                || !Same(a[i].value.Z, b[i].value.Z) || a[i].active != b[i].active) return false;
        return true;
    }

    /// <summary>The very same figure (-0 is not 0 here), so a reused value is exactly the one sampling would give.</summary>
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private void CompileTransitions()
    {
        var kept = new List<Rule>();
        foreach (var transition in transitions ?? new List<AnimatorTransition>())
        {
            var from = transition.from == AnimatorTransition.AnyState ? -1 : StateIndex(transition.from);
            var to = StateIndex(transition.to);
            if ((from < 0 && transition.from != AnimatorTransition.AnyState) || to < 0)
            {
                var missing = to < 0 ? transition.to : transition.from;
                Report($"state:{missing}", $"a transition from '{transition.from}' to '{transition.to}' names '{missing}', which is not one of its states; that transition is left out");
                continue;
            }
            var conditions = transition.conditions ?? new List<AnimatorCondition>();
            var indices = new int[conditions.Count];
            var expected = new bool[conditions.Count];
            var usable = true;
            for (var c = 0; c < conditions.Count; c++)
            {
                indices[c] = Array.IndexOf(parameterNames, conditions[c].parameter);
                expected[c] = conditions[c].value;
                if (indices[c] >= 0) continue;
                Report($"parameter:{conditions[c].parameter}", $"a transition from '{transition.from}' to '{transition.to}' waits on '{conditions[c].parameter}', which is not one of its parameters; that transition is left out");
                usable = false;
            }
            if (usable) kept.Add(new Rule { From = from, To = to, Parameters = indices, Expected = expected, ExitTime = transition.exitTime });
        }
        rules = kept.ToArray();
    }

    private int StateIndex(string name)
    {
        for (var i = 0; i < playable.Length; i++)
            if (playable[i].Name == name) return i;
        return -1;
    }

    /// <summary>The parameter's index, or -1 (reported once) when there is none of that name and kind.</summary>
    private int Find(string name, AnimatorParameterKind? kind)
    {
        EnsureCompiled();
        var i = Array.IndexOf(parameterNames, name);
        if (i < 0)
        {
            Report($"parameter:{name}", $"it has no parameter '{name}'; the call is ignored");
            return -1;
        }
        if (kind is { } wanted && isTrigger[i] != (wanted == AnimatorParameterKind.Trigger))
        {
            var actual = isTrigger[i] ? "a Trigger" : "a Bool";
            Report($"kind:{name}", $"parameter '{name}' is {actual}, not a {wanted}; the call is ignored");
            return -1;
        }
        return i;
    }

    /// <summary>One line per problem and animator: hooks that set parameters every frame don't flood the log.</summary>
    private void Report(string key, string problem)
    {
        reported ??= new HashSet<string>();
        if (!reported.Add(key)) return;
        GameObject.Engine?.Log.Write($"Animator on '{GameObject.Path}': {problem}.");
    }
}
