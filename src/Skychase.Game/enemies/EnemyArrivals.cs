using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>
/// Sends a group's enemies into the fight in turn: at most <see cref="atOnce"/> fight at a time,
/// and the next waits, hidden in its place, until one of them is down, then comes on
/// <see cref="gapSeconds"/> later, so a fight is met one enemy after another rather than as a pack.
/// <see cref="enemies"/> are the group's own, in the order they come; the copies the spawners
/// under the group make (<see cref="SpawnEnemy"/>, <see cref="Zombie_Respawn"/>) queue behind
/// them as they are made. A turn that lasts <see cref="longestTurnSeconds"/> (when above 0) lets
/// the next come anyway, so an enemy stuck out of reach never holds the rest back.
/// </summary>
public sealed partial class EnemyArrivals : Component
{
    public GameObject[] enemies = Array.Empty<GameObject>();
    [ValueRange(1, 100)] public int atOnce = 1;
    [ValueRange(0, 600)] public float gapSeconds = 2f;
    [ValueRange(0, 3600)] public float longestTurnSeconds;

    [RuntimeOnly] private readonly List<GameObject> waiting = new();
    [RuntimeOnly] private readonly List<GameObject> fighting = new();
    // None down yet: the first turn comes at once.
    [RuntimeOnly] private float sinceLastDown = float.MaxValue;
    [RuntimeOnly] private float sinceLastArrival;
    [RuntimeOnly] private bool started;

    /// <summary>The enemies in the fight now (arrived and not yet down).</summary>
    public int Fighting => fighting.Count;

    /// <summary>The enemies still waiting for their turn.</summary>
    public int Waiting => waiting.Count;

    // PERF: room for the group's own enemies and a few copies of its spawners as the scene loads.
    protected override void OnPrepare()
    {
        waiting.Capacity = enemies.Length + 4;
        fighting.Capacity = enemies.Length + 4;
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        // The group's own enemies take their turns in order: those beyond the first turn wait hidden.
        foreach (var enemy in enemies) Admit(enemy);
    }

    /// <summary>
    /// One more enemy for the fight: it joins at once while fewer than <see cref="atOnce"/> fight
    /// (and the gap after the last one down has passed), and otherwise waits hidden for its turn.
    /// </summary>
    public void Admit(GameObject enemy)
    {
        if (waiting.Count == 0 && fighting.Count < Math.Max(1, atOnce) && sinceLastDown >= gapSeconds) Arrive(enemy);
        else
        {
            enemy.SetActive(false);
            waiting.Add(enemy);
        }
    }

    protected override void OnFrame()
    {
        sinceLastDown += Time.DeltaTime;
        sinceLastArrival += Time.DeltaTime;
        for (var i = fighting.Count - 1; i >= 0; i--)
        {
            if (!IsDown(fighting[i])) continue;
            fighting.RemoveAt(i);
            sinceLastDown = 0f;
        }
        var turnOver = longestTurnSeconds > 0f && sinceLastArrival >= longestTurnSeconds;
        if (waiting.Count == 0 || sinceLastDown < gapSeconds) return;
        if (fighting.Count >= Math.Max(1, atOnce) && !turnOver) return;
        var next = waiting[0];
        waiting.RemoveAt(0);
        // One taken out of the scene while it waited (its level gone) has no turn to take.
        if (next.IsAlive) Arrive(next);
    }

    private void Arrive(GameObject enemy)
    {
        enemy.SetActive(true);
        fighting.Add(enemy);
        sinceLastArrival = 0f;
    }

    /// <summary>Destroyed (its health used up), taken out of the scene, or hidden by something else.</summary>
    private static bool IsDown(GameObject enemy)
    {
        if (!enemy.IsAlive || !enemy.ActiveSelf) return true;
        if (enemy.GetComponent<CarDamageAi>() is { IsDead: true }) return true;
        return enemy.GetComponent<MuscleCarHealthFunctionality>() is { IsDead: true };
    }
}
