using System.Collections;
using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>
/// Spawns enemies around its position without end: the first after <see cref="StartWait"/> seconds,
/// then one every <see cref="LeastWait"/> to <see cref="MostWait"/> seconds, anywhere within
/// ±X and ±Z of <see cref="SpawnValues"/> and 1 unit up. The first template only, until a minute has
/// passed; then the first or the second with equal chance. Setting <see cref="Stop"/> ends it for
/// good at the next spawn. A spawner inside an <see cref="EnemyArrivals"/> group hands each copy to
/// it, to come in its turn.
/// </summary>
public sealed partial class Zombie_Respawn : Component
{
    public static Zombie_Respawn? instance;

    public GameObject[] enemies = Array.Empty<GameObject>();
    [ValueRange(0, 10000)] public Vector3 SpawnValues;
    [ValueRange(0.5, 3600)] public float SpawnWait;
    [ValueRange(0.5, 3600)] public float MostWait;
    [ValueRange(0.5, 3600)] public float LeastWait;
    [ValueRange(0, 3600)] public int StartWait;
    public bool Stop;
    [ValueRange(0, 86400)] public float myTime;
    [RuntimeOnly] private int randEnemy;
    [RuntimeOnly] private int value;
    [RuntimeOnly] private bool reportedEmpty;
    [RuntimeOnly] private EnemyArrivals? arrivals;

    /// <summary>How many kinds the next spawn may choose from: 0 or 1 (the first only), then 2.</summary>
    public int EligibleKinds => value;

    protected override void OnCreate()
    {
        if (!IsLive(instance)) instance = this;
    }

    protected override void OnFirstFrame()
    {
        arrivals = GetComponentInParent<EnemyArrivals>();
        StartRoutine(WaitSpawner());
    }

    protected override void OnFrame()
    {
        SpawnWait = Engine.Random.Range(LeastWait, MostWait);
        myTime += Time.DeltaTime;
        if (myTime > 30f && myTime < 60f) value = 1;
        if (myTime > 60f) value = 2;
    }

    private IEnumerator WaitSpawner()
    {
        yield return new WaitSeconds(StartWait);
        while (!Stop)
        {
            // A spawner given one kind keeps to it once a second kind would be eligible.
            randEnemy = Engine.Random.Range(0, Math.Min(value, enemies.Length));
            var x = Engine.Random.Range(-SpawnValues.X, SpawnValues.X);
            var z = Engine.Random.Range(-SpawnValues.Z, SpawnValues.Z);
            if (randEnemy < enemies.Length)
            {
                var copy = Spawn(enemies[randEnemy], Transform.Position + new Vector3(x, 1f, z), Transform.Rotation);
                arrivals?.Admit(copy);
            }
            else if (!reportedEmpty)
            {
                reportedEmpty = true;
                Engine.Log.Write($"Zombie_Respawn on '{GameObject.Path}' has no enemy templates; it spawns nothing.");
            }
            yield return new WaitSeconds(SpawnWait);
        }
    }
}
