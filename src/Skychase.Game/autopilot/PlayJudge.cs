using System.Globalization;
using System.Numerics;
using Skychase.Game.Missions;
using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;
using Timer = Skychase.Game.Play.Timer;

namespace Skychase.Game.Autopilot;

/// <summary>How one level went: whether it was won, the countdown's seconds it took, the health left.</summary>
public sealed record LevelResult(string Level, bool Won, float TimeUsed, float Countdown, float Health, int Respawns, string How)
{
    /// <summary>The share of the countdown left at the win (0 for a level lost).</summary>
    public float TimeLeft => Won && Countdown > 0f ? Math.Clamp((Countdown - TimeUsed) / Countdown, 0f, 1f) : 0f;

    /// <summary><c>level=city:4 won=yes time_used_s=24.1 countdown_s=40 time_left=0.40 health=92 respawns=0</c></summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"level={Level} won={(Won ? "yes" : "no")} time_used_s={TimeUsed:F1} countdown_s={Countdown:F0} time_left={TimeLeft:F2} health={Health:F0} respawns={Respawns}");
}

/// <summary>
/// Watches play from outside, frame by frame, and says how each level went (<see cref="LevelEnded"/>):
/// a city level from its start to its win or the game over, a mission from its start to the finish
/// gate's completion or the game over. It also keeps what must always hold: no hook failed, every
/// change of the gold has its reason (500 a city level, 100 a mission, 50 a coin, the 200 of the
/// starting grant, and nothing else), and the log's length. It reads the game and changes nothing.
/// </summary>
public sealed class PlayJudge : EngineSystem, ILogSink
{
    private const string GoldKey = "totalGolds";
    private const int CityWin = 500, MissionWin = 100, Coin = 50, StartingGrant = 200;
    /// <summary>A car never covers this in one frame by itself: more is the game putting it back somewhere.</summary>
    private const float TeleportMetres = 15f;

    private readonly List<GameObject> coins = new();
    private LevelStats? level;
    private string levelName = "";
    private bool mission;
    private float countdown;
    private float? timeUsedAtFinish;
    private int respawns;
    private Vector3? lastCarPosition;
    private int gold = -1;
    private bool sceneJustLoaded;
    private bool cityWonNow, missionWonNow;
    /// <summary>The level watched has been said how it went; the next one that starts is watched afresh.</summary>
    private bool ended;

    /// <summary>After the game's own systems: what a frame did is done.</summary>
    public override int Order => 2000;

    /// <summary>A level ended, won or lost.</summary>
    public event Action<LevelResult>? LevelEnded;

    /// <summary>Nothing more will happen by itself: the game-over dialogue, a mission completed, the city's last level left.</summary>
    public bool PlayOver { get; private set; }

    /// <summary>A level has been lost since the judge began to watch.</summary>
    public bool AnyLost { get; private set; }

    /// <summary>The countdown of the level under way, in seconds; null before one starts.</summary>
    public float? Countdown => level != null ? countdown : null;

    public int HookFailures { get; private set; }
    public int LogLines { get; private set; }
    /// <summary>Changes of the gold that no win, coin or grant explains, as "frame N: +X".</summary>
    public List<string> UnexplainedGold { get; } = new();

    protected override void OnAttach() => Engine.Log.AddSink(this);

    void ILogSink.Write(string line)
    {
        LogLines++;
        if (line.StartsWith("Exception in ", StringComparison.Ordinal)) HookFailures++;
    }

    protected override void OnSceneLoaded()
    {
        sceneJustLoaded = true;
        level = null;
        PlayOver = false;
        lastCarPosition = null;
        coins.Clear();
        var found = new List<CoinCollision>();
        Engine.FindComponents(found);
        foreach (var c in found) coins.Add(c.GameObject);
    }

    protected override void OnFrameEnd()
    {
        var hub = GameManager.Instance is { IsAlive: true } h && h.GameObject.Engine == Engine ? h : null;
        cityWonNow = missionWonNow = false;
        if (hub != null) Watch(hub);
        AuditGold();
        sceneJustLoaded = false;
    }

    private void Watch(GameManager hub)
    {
        if (hub.LevelMg != level && hub.LevelMg is { } started && started.GameObject.ActiveInHierarchy) Begin(hub, started);
        if (level == null) return;
        WatchCar(hub);
        if (ended) return;
        var timer = Timer.instance is { IsAlive: true } t && t.GameObject.Engine == Engine ? t : null;
        var left = timer?.myTime ?? 0f;
        if (hub.gameOverDialogue is { ActiveInHierarchy: true })
        {
            End(hub, won: false, timeUsed: countdown - MathF.Max(0f, left), how: hub.gameOverDialogue.GetComponent<GameOverReason>()?.reasonText?.text ?? "game over");
            return;
        }
        if (!mission)
        {
            if (level.Won)
            {
                cityWonNow = true;
                End(hub, won: true, timeUsed: countdown - left, how: "won");
            }
            return;
        }
        // A mission: the finish gate starts the completion (the car held, an effect shown), paid once time stops.
        var effects = LevelCompletedEffects.instance is { IsAlive: true } e && e.GameObject.Engine == Engine ? e : null;
        if (timeUsedAtFinish == null && effects != null && AnyShown(effects.GoodEffect)) timeUsedAtFinish = countdown - left;
        if (timeUsedAtFinish != null && Engine.Time.TimeScale == 0f && effects?.LevelCompleted is { ActiveInHierarchy: true })
        {
            missionWonNow = true;
            End(hub, won: true, timeUsed: timeUsedAtFinish.Value, how: "won");
        }
    }

    private void Begin(GameManager hub, LevelStats started)
    {
        level = started;
        mission = hub.Levels?.GetComponent<ChosenMission>() != null;
        var index = started.Transform.GetSiblingIndex();
        levelName = (mission ? "mission:" : "city:") + (index + 1).ToString(CultureInfo.InvariantCulture);
        countdown = started.Timesetter;
        timeUsedAtFinish = null;
        respawns = 0;
        ended = false;
        PlayOver = false;
    }

    private void End(GameManager hub, bool won, float timeUsed, string how)
    {
        ended = true;
        // A mission ends its play either way; in the city a win goes on to the next level, unless it was the last.
        PlayOver = mission || !won || level!.Transform.GetSiblingIndex() == hub.Levels!.Transform.ChildCount - 1;
        AnyLost |= !won;
        LevelEnded?.Invoke(new LevelResult(levelName, won, MathF.Max(0f, timeUsed), countdown, hub.PlayerHealth, respawns, how));
    }

    private void WatchCar(GameManager hub)
    {
        var car = hub.activePlayer;
        if (car == null) return;
        var at = car.Transform.Position;
        if (lastCarPosition is { } last && Vector3.Distance(last, at) > TeleportMetres) respawns++;
        lastCarPosition = at;
    }

    private static bool AnyShown(GameObject[] objects)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>This frame's change of the gold against what the frame gave reason for.</summary>
    private void AuditGold()
    {
        var now = Engine.GetSystem<Preferences>().GetInt(GoldKey);
        var taken = 0;
        for (var i = coins.Count - 1; i >= 0; i--)
            if (!coins[i].IsAlive) { coins.RemoveAt(i); taken++; }
        if (gold >= 0)
        {
            var change = now - gold;
            var explained = (cityWonNow ? CityWin : 0) + (missionWonNow ? MissionWin : 0) + taken * Coin + (sceneJustLoaded && gold == 0 ? StartingGrant : 0);
            if (change != explained)
                UnexplainedGold.Add(string.Create(CultureInfo.InvariantCulture, $"frame {Engine.Time.FrameCount}: {change:+#;-#;0} (explained {explained:+#;-#;0})"));
        }
        gold = now;
    }
}
