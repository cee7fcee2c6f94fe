using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Game.Enemies;

/// <summary>
/// Puts one enemy into the level <see cref="waitTime"/> seconds after its first frame, at a spawn
/// point drawn at random, and a second one 4 seconds later when the chosen level ("Level") is above 3.
/// A spawner inside an <see cref="EnemyArrivals"/> group hands each copy to it, to come in its turn.
/// </summary>
public sealed partial class SpawnEnemy : Component
{
    public static SpawnEnemy? instance;

    public GameObject? LionPrefab;
    [ValueRange(0, 3600)] public float waitTime = 2f;
    public Transform[] LionPosition = Array.Empty<Transform>();
    [RuntimeOnly] private int position;
    [RuntimeOnly] private int levelvalue;
    [RuntimeOnly] private int value = 1;
    [RuntimeOnly] private EnemyArrivals? arrivals;

    /// <summary>Copies made by the last spawn: 1, or 0 when there was no spawn point.</summary>
    public int LastSpawnCount => position;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        levelvalue = Engine.GetSystem<Preferences>().GetInt("Level");
        arrivals = GetComponentInParent<EnemyArrivals>();
        FleshAwake();
        if (levelvalue > 3) Invoke(nameof(FleshAwake), 4f);
    }

    public void FleshAwake() => Invoke(nameof(enemySpawn), waitTime);

    public void enemySpawn()
    {
        value = Engine.Random.Range(0, LionPosition.Length);
        if (LionPosition.Length == 0)
        {
            position = 0;
            return;
        }
        position = 1;
        var at = LionPosition[value];
        for (var i = 0; i < position; i++)
        {
            var copy = Spawn(LionPrefab!, at.Position, at.Rotation);
            arrivals?.Admit(copy);
        }
    }

    public void InstntiateNext() => value = Engine.Random.Range(0, LionPosition.Length);
}
