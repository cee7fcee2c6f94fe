using Skychase.Game.Progress;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Game.Play;

/// <summary>
/// One hub level: its stages (a checkpoint and a required number of progress steps each), its
/// countdown and its objective text, and the count of the player's progress through it.
/// </summary>
public sealed partial class LevelStats : Component
{
    [ValueRange(0, 1000)] public int[] NumberOfEnemies = Array.Empty<int>();
    public GameObject[] Checkpoints = Array.Empty<GameObject>();
    [ValueRange(0, 1000)] public int NumberOfCheckpoints;
    [ValueRange(1, 3600)] public int Timesetter;
    [ValueRange(0, 1000)] private int CurrentCheckpoint;
    [ValueRange(0, 1000)] private int EnemyKillCountIterator;
    [ValueRange(0, 1000)] private int CurrentEnemyArrayIterator;
    [ValueRange(0, 3600)] public float TimeToComplete;
    public string LevelStartingText = "";
    [ValueRange(0, 1000)] public int TotalEnemies;
    private int levelValue;

    /// <summary>The steps a stage needs that no count of steps ends: a mission's finish, which ends the level by itself.</summary>
    public const int NeverEnds = int.MaxValue;

    /// <summary>The stage that is current (equal to the number of stages once the level is won).</summary>
    public int CurrentStage => CurrentCheckpoint;

    /// <summary>Steps counted in the current stage.</summary>
    public int StepsInStage => EnemyKillCountIterator;

    public bool Won => CurrentEnemyArrayIterator >= NumberOfCheckpoints;

    /// <summary>Shows the current stage's checkpoint; a level with no stages (its lack logged as it loaded) shows nothing.</summary>
    public void StartCheckpoint()
    {
        if (CurrentCheckpoint < Checkpoints.Length) Checkpoints[CurrentCheckpoint].SetActive(true);
    }

    /// <summary>One progress step of the current stage.</summary>
    public void UpdateKillCount()
    {
        // A report after the last stage, while the next level waits to start, finds no stage: it is not counted.
        if (Won) return;
        EnemyKillCountIterator += 1;
        CheckEnemyWave();
    }

    private void CheckEnemyWave()
    {
        var needed = NumberOfEnemies[CurrentEnemyArrayIterator];
        if (needed == NeverEnds || EnemyKillCountIterator < needed) return;
        EnemyKillCountIterator = 0;
        CurrentEnemyArrayIterator += 1;
        UpdateCheckpoint();
    }

    public void UpdateCheckpoint()
    {
        Checkpoints[CurrentCheckpoint].SetActive(false);
        CurrentCheckpoint += 1;
        if (CurrentCheckpoint < NumberOfCheckpoints) Checkpoints[CurrentCheckpoint].SetActive(true);
        else SendWinSignal();
    }

    private void SendWinSignal()
    {
        var holder = playerPreferenceManagerScript.instance!;
        holder.SetTotalLevels(1);
        levelValue = holder.GetTotalLevels();
        Invoke(nameof(StartNextLevelDelay), 3f);
        holder.SetTotalGolds(500);
        GameManager.Instance!.casheffect!.SetActive(true);
    }

    private void StartNextLevelDelay()
    {
        Engine.Log.Write("&&&&&&&&& Next Level Start Now 1");
        var hub = GameManager.Instance!;
        // After the hub's last level (the fifteenth of the shipped city) the run of levels ends.
        if (levelValue < hub.LevelCount)
        {
            hub.StartingGame();
        }
        else
        {
            Engine.GetSystem<Preferences>().DeleteKey("totalLevel");
            hub.ClickEvents(3);
        }
        Engine.Log.Write("&&&&&&&&& Next Level Start Now 2");
    }
}
