using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Navigation;
using Skychase.Platform.Physics;
using Skychase.Platform.Rendering;
using Skychase.Platform.Ui;

namespace Skychase.Game.Enemies;

/// <summary>
/// The health of an armed enemy (an enemy car, a robot, a tower gun) or of a plain destructible
/// vehicle tagged "Vehicle", shown on a slider. At zero an enemy explodes with a randomly pitched
/// sound, stops its vehicle AI and is removed 2.5 s later; a "Vehicle" is swapped at once for its
/// wreck. The level does not count these destructions. Scenes bind <see cref="ReduceEnemyHealth"/>
/// to the enemy's damage (see <see cref="DamageBinding"/>).
/// </summary>
public sealed partial class MuscleCarHealthFunctionality : Component
{
    public const string DestructibleTag = "Vehicle";

    [ValueRange(0, 100000, aboveMin: true)] public float EnemyHealth = 100f;
    public GameObject? HealthCanvas;
    public Slider? HealthSlider;
    public GameObject? BlastObject;
    public GameObject? BlastLocation;
    [RuntimeOnly] private AudioSource? audioSource;
#pragma warning disable CS0414 // Configured in scenes; nothing reads them.
    public GameObject? DestructionObject;
    public Material? DestroyedMaterial;
#pragma warning restore CS0414
    public GameObject? DestructionObjectB;
    public BoxCollider? TriggerCollider;
    public BoxCollider? BodyCollider;
    public bool RobotEnemy;
    public bool TowerGun;
    [RuntimeOnly] private bool Dead;
    [RuntimeOnly] private bool once;
    [RuntimeOnly] private bool onceDead;
    public AudioClip? BlastSound;
    [ValueRange(0.1, 4)] private float LowPitch = 0.8f;
    [ValueRange(0.1, 4)] private float HighPitch = 1.2f;
    public GameObject? DestroyedCar;

    public bool IsDead => Dead;

    protected override void OnCreate()
    {
        if (!GameObject.CompareTag(DestructibleTag)) audioSource = GetComponent<AudioSource>();
    }

    protected override void OnFirstFrame()
    {
        HealthSlider!.MaxValue = EnemyHealth;
        HealthSlider.Value = EnemyHealth;
    }

    public void ReduceEnemyHealth(float damage)
    {
        if (Dead) return;
        Engine.Log.Write("EnemyHealthReduce");
        EnemyHealth -= damage;
        HealthSlider!.Value = EnemyHealth;
        if (EnemyHealth > 0f) return;
        if (GameObject.CompareTag(DestructibleTag))
        {
            SwapForWreck();
            return;
        }

        var at = TowerGun ? Transform : BlastLocation!.Transform;
        var blast = Spawn(BlastObject!, at.Position, at.Rotation);
        Remove(blast, 1.5f);
        HealthCanvas!.SetActive(false);
        Dead = true;
        TriggerCollider!.Enabled = false;
        BodyCollider!.Enabled = false;
        if (!RobotEnemy && GetComponent<EnemyCarAI>() is { } ai) ai.Enabled = false;
        if (!once)
        {
            PlayExplosionSound();
            KillEnemy();
            once = true;
        }
    }

    private void SwapForWreck()
    {
        // A vehicle made without one of these parts still turns into its wreck.
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (GetComponent<NavObstacle>() is { } obstacle) obstacle.Enabled = false;
        var root = Transform.Root;
        if (root.GameObject.GetComponent<MeshRenderer>() is { } look) look.Enabled = false;
        Spawn(DestroyedCar!, root.Position, root.Rotation);
        Remove(GameObject);
    }

    private void PlayExplosionSound()
    {
        audioSource!.Volume = 0.7f;
        audioSource.Pitch = Engine.Random.Range(LowPitch, HighPitch);
        audioSource.PlayOneShot(BlastSound);
    }

    private void KillEnemy()
    {
        if (RobotEnemy) DestructionObjectB!.SetActive(false);
        if (!onceDead) onceDead = true;
        Remove(GameObject, 2.5f);
    }
}
