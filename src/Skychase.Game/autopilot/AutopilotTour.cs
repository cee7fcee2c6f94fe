using System.Globalization;
using Skychase.Game.Play;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Input;
using Skychase.Platform.Storage;

namespace Skychase.Game.Autopilot;

/// <summary>Where a level is played from: its scene and the progress key that picks it.</summary>
public sealed record LevelStart(string Scene, string Key, int Value, string Name)
{
    public const int CityLevels = 15, Missions = 26;

    /// <summary>City level <paramref name="number"/> (1 to 15) from its start: "totalLevel" stored, the ring still to pass.</summary>
    public static LevelStart City(int number) => new(GameManager.CityScene, "totalLevel", number - 1, "city:" + number.ToString(CultureInfo.InvariantCulture));

    /// <summary>Sky Mode's mission <paramref name="number"/> (1 to 26): "Level" stored as the level-selection screen stores it.</summary>
    public static LevelStart Mission(int number) => new("GameScene", "Level", number - 1, "mission:" + number.ToString(CultureInfo.InvariantCulture));

    /// <summary>Every level of the game: the city's fifteen, then the 26 missions.</summary>
    public static IReadOnlyList<LevelStart> All { get; } =
        Enumerable.Range(1, CityLevels).Select(City).Concat(Enumerable.Range(1, Missions).Select(Mission)).ToArray();

    /// <summary>"city:4" or "mission:12"; null for anything else.</summary>
    public static LevelStart? Parse(string name) => All.FirstOrDefault(l => l.Name == name);
}

/// <summary>
/// Plays levels one after another in its engine, each from a fresh load of its scene as a player
/// starts it from the menus (the key stored, time running, sound on), with a new
/// <see cref="Autopilot"/> at the controls, until the <see cref="PlayJudge"/> says how it went; then the
/// next, and after the last the engine quits. Headless or in a window alike: it runs on the frames.
/// </summary>
public sealed class AutopilotTour : EngineSystem
{
    /// <summary>Game seconds a level may take beyond its countdown before it counts as lost (the ring, a stop).</summary>
    private const float Overtime = 90f;

    private readonly Queue<LevelStart> waiting = new();
    private LevelStart? current;
    private LevelResult? ended;
    private double startedAt;

    /// <summary>After the judge, which has said by then how the frame ended.</summary>
    public override int Order => 2100;

    public List<LevelResult> Results { get; } = new();

    /// <summary>A level was played to its end; the next one starts in the next frame.</summary>
    public event Action<LevelResult>? Played;

    /// <summary>The autopilot playing the current level.</summary>
    public Autopilot? Pilot { get; private set; }

    private PlayJudge Judge => Engine.GetSystem<PlayJudge>();

    /// <summary>Starts the first of <paramref name="levels"/>; the rest follow as each ends.</summary>
    public void Play(IEnumerable<LevelStart> levels)
    {
        foreach (var l in levels) waiting.Enqueue(l);
        Judge.LevelEnded += r => ended ??= r;
        StartNext(first: true);
    }

    protected override void OnFrameEnd()
    {
        if (current == null) return;
        var result = ended;
        if (result == null && Engine.Time.UnscaledTime - startedAt > Overtime + CountdownOf())
            result = new LevelResult(current.Name, false, 0f, CountdownOf(), 0f, 0, "no end in time");
        if (result == null) return;
        Results.Add(result);
        Played?.Invoke(Results[^1]);
        StartNext(first: false);
    }

    private void StartNext(bool first)
    {
        ended = null;
        if (!waiting.TryDequeue(out var next))
        {
            current = null;
            Engine.Quit();
            return;
        }
        current = next;
        startedAt = Engine.Time.UnscaledTime;
        Engine.GetSystem<Preferences>().SetInt(next.Key, next.Value);
        // As the menus leave it for play: time running, the sound on.
        Engine.Time.TimeScale = 1f;
        Engine.GetSystem<AudioSystem>().ListenerVolume = 1f;
        Pilot = new Autopilot(Engine);
        Engine.GetSystem<InputSystem>().Source = Pilot;
        if (first) Engine.StartScene(next.Scene);
        else Engine.LoadScene(next.Scene);
    }

    /// <summary>The countdown of the level once it has started; before that the level has none running.</summary>
    private float CountdownOf() => Judge.Countdown ?? 0f;
}
