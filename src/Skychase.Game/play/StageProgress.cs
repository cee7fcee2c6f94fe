using System.Numerics;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Play;

/// <summary>
/// The HUD's objective line: the current level's stage ("STAGE 2 / 3") and the steps counted in it
/// ("Donuts 1 / 4"), named by the stage's <see cref="ProgressStep"/> kinds. The words are the
/// scene's (<see cref="stageCaption"/>, <see cref="stepsCaption"/>, the kinds), so they can be
/// translated; the counts and their " / " are added here. Each step pops the
/// line and plays <see cref="stepSound"/>; a finished stage plays <see cref="stageSound"/>. The
/// <see cref="panel"/> shows only while a level is under way and the objective box is closed.
/// </summary>
public sealed partial class StageProgress : Component
{
    [Required] public GameObject? panel;
    [Required] public Text? stageText;
    [Required] public Text? stepsText;
    /// <summary>Before the stage's number: "STAGE ".</summary>
    [Required] public string? stageCaption;
    /// <summary>The name of a stage's steps when they name no kind: "Steps".</summary>
    [Required] public string? stepsCaption;
    public AudioClip? stepSound;
    public AudioClip? stageSound;
    [ValueRange(0, 10)] public float popScale = 1.3f;
    [ValueRange(0, 10)] public float popSeconds = 0.3f;

    [RuntimeOnly] private LevelStats? shownLevel;
    [RuntimeOnly] private int shownStage = -1;
    [RuntimeOnly] private int shownSteps = -1;
    [RuntimeOnly] private string kinds = "";
    [RuntimeOnly] private float popLeft;

    // PERF: the lines are made for every stage of the scene's levels as it loads, and kept by what
    // they show, so a stage or step shown in play makes no text; anything else is made when shown.
    // Keyed by text, so the tables run the framework's ahead-of-time code for string keys (a tuple
    // key's table and comparer are compiled on first use, in the middle of the load).
    [RuntimeOnly] private readonly Dictionary<int, string> stageLines = new();
    [RuntimeOnly] private readonly Dictionary<string, Dictionary<int, string>> stepsLines = new();
    [RuntimeOnly] private readonly List<string> joinedKinds = new();
    [RuntimeOnly] private readonly List<ProgressStep> stepObjects = new();
    [RuntimeOnly] private readonly List<string> kindNames = new();

    protected override void OnPrepare()
    {
        var levels = new List<LevelStages>();
        Engine.FindComponents(levels, includeInactive: true);
        foreach (var stages in levels)
        {
            stages.Fill();
            var level = stages.GetComponent<LevelStats>()!;
            for (var stage = 0; stage < level.NumberOfCheckpoints; stage++)
            {
                StageLine(stage, level.NumberOfCheckpoints);
                if (level.NumberOfEnemies[stage] == LevelStats.NeverEnds) continue;
                var kindsOfStage = KindsOf(level.Checkpoints[stage]);
                for (var steps = 0; steps <= level.NumberOfEnemies[stage]; steps++) StepsLine(kindsOfStage, steps, level.NumberOfEnemies[stage]);
            }
        }
    }

    protected override void OnFrame()
    {
        var hub = GameManager.Instance;
        var level = IsLive(hub) ? hub!.LevelMg : null;
        var running = level != null && level.GameObject.ActiveInHierarchy && !level.Won;
        // The objective box, when it shows, says more in the same place.
        panel!.SetActive(running && !hub!.objectivepanel!.ActiveSelf);
        if (!running)
        {
            // The last step of a level is a step too: the win shows its own effect, this is its sound.
            if (level != null && level == shownLevel && level.Won && shownStage >= 0) Play(stageSound);
            shownStage = -1;
            shownLevel = level;
            return;
        }
        var stage = level!.CurrentStage;
        var steps = level.StepsInStage;
        if (level != shownLevel || stage != shownStage)
        {
            if (level == shownLevel && shownStage >= 0) { Play(stageSound); Pop(); }
            kinds = KindsOf(level.Checkpoints[stage]);
            stageText!.text = StageLine(stage, level.NumberOfCheckpoints);
        }
        else if (steps != shownSteps)
        {
            Play(stepSound);
            Pop();
        }
        if (level != shownLevel || stage != shownStage || steps != shownSteps)
            stepsText!.text = StepsText(kinds, steps, level.NumberOfEnemies[stage]);
        shownLevel = level;
        shownStage = stage;
        shownSteps = steps;
        Animate();
    }

    /// <summary>Two counts in one key: no level has this many stages or steps.</summary>
    private const int LineKey = 10_000;

    private string StageLine(int stage, int stages)
    {
        var key = stage * LineKey + stages;
        if (!stageLines.TryGetValue(key, out var line)) stageLines[key] = line = $"{stageCaption}{stage + 1} / {stages}";
        return line;
    }

    /// <summary>The steps line of a stage; a stage that steps don't end (a finish) counts none.</summary>
    private string StepsText(string kindsOfStage, int steps, int needed) =>
        needed == LevelStats.NeverEnds ? "" : StepsLine(kindsOfStage, steps, needed);

    private string StepsLine(string kindsOfStage, int steps, int needed)
    {
        if (!stepsLines.TryGetValue(kindsOfStage, out var ofKinds)) stepsLines[kindsOfStage] = ofKinds = new Dictionary<int, string>();
        var key = steps * LineKey + needed;
        if (!ofKinds.TryGetValue(key, out var line)) ofKinds[key] = line = $"{kindsOfStage} {steps} / {needed}";
        return line;
    }

    /// <summary>The kinds of a stage's steps, each once in the order met, joined by " + " (<see cref="stepsCaption"/> for none).</summary>
    private string KindsOf(GameObject checkpoint)
    {
        checkpoint.GetComponentsInChildren(stepObjects, includeInactive: true);
        kindNames.Clear();
        foreach (var s in stepObjects)
            if (s.kind.Length > 0 && !kindNames.Contains(s.kind)) kindNames.Add(s.kind);
        stepObjects.Clear();
        if (kindNames.Count == 0) return stepsCaption!;
        if (kindNames.Count == 1) return kindNames[0];
        foreach (var joined in joinedKinds)
            if (IsJoined(joined, kindNames)) return joined;
        var made = string.Join(" + ", kindNames);
        joinedKinds.Add(made);
        return made;
    }

    private static bool IsJoined(string joined, List<string> names)
    {
        var rest = joined.AsSpan();
        for (var i = 0; i < names.Count; i++)
        {
            if (i > 0)
            {
                if (!rest.StartsWith(" + ", StringComparison.Ordinal)) return false;
                rest = rest[3..];
            }
            if (!rest.StartsWith(names[i], StringComparison.Ordinal)) return false;
            rest = rest[names[i].Length..];
        }
        return rest.IsEmpty;
    }

    private void Pop() => popLeft = popSeconds;

    private void Animate()
    {
        if (popLeft <= 0f && panel!.Transform.LocalScale == Vector3.One) return;
        popLeft = MathF.Max(0f, popLeft - Time.DeltaTime);
        var grow = popSeconds > 0f ? (popScale - 1f) * popLeft / popSeconds : 0f;
        panel!.Transform.LocalScale = new Vector3(1f + grow, 1f + grow, 1f);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
