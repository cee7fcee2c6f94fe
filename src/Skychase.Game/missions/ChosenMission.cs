using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;
using Timer = Skychase.Game.Play.Timer;

namespace Skychase.Game.Missions;

/// <summary>
/// Plays the mission of the level chosen on the level-selection screen: of the children of its
/// object, the one at "Level" becomes active; its <see cref="LevelStats"/> becomes the hub's
/// current level, its countdown starts and its objective shows. A stored "Level" with no mission
/// plays the nearest one, with a log line. The last mission has no next one: the objects of
/// <see cref="HiddenOnLast"/> (the dialogues' next-level buttons) are hidden while it plays.
/// </summary>
public sealed partial class ChosenMission : Component
{
    public GameObject[] HiddenOnLast = Array.Empty<GameObject>();

    [RuntimeOnly] private LevelStats? mission;
    [RuntimeOnly] private int level;

    // On creation, so the mission's objects exist (and can be found by tag) from the first frame on.
    protected override void OnCreate()
    {
        var stored = Engine.GetSystem<Preferences>().GetInt("Level");
        level = Math.Clamp(stored, 0, Transform.ChildCount - 1);
        if (level != stored) Engine.Log.Write($"\"Level\" {stored} names no mission of this scene; mission {level + 1} is played.");
        var chosen = Transform.GetChild(level).GameObject;
        chosen.SetActive(true);
        mission = chosen.GetComponent<LevelStats>()!;
        if (level == Transform.ChildCount - 1)
            foreach (var o in HiddenOnLast) o.SetActive(false);
    }

    // After the hub's own first frame, which shows the hub's level counter: here the mission's number shows instead.
    protected override void OnFirstFrame()
    {
        var hub = GameManager.Instance!;
        hub.LevelMg = mission;
        hub.levelno!.text = hub.LevelName(level);
        Timer.instance!.myTime = mission!.Timesetter;
        Timer.instance.timeenabled = true;
        mission.StartCheckpoint();
        hub.ActivateObjectiveBox(mission.LevelStartingText);
    }
}
