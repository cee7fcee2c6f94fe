using Skychase.Game.Play;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;
using Skychase.Platform.Weapons;

namespace Skychase.Game.Enemies;

/// <summary>
/// The health of an enemy car that the level counts: every "ApplyDamage" from the player's weapons
/// takes a fixed 5, whatever the shot carried; at zero the enemy counts one kill for the current
/// level, leaves its explosion and goes inactive. Its bar shows the share of the health it started
/// with, so a tougher enemy's bar is full at the start as a weaker one's is.
/// </summary>
public sealed partial class CarDamageAi : Component
{
    public const float DamagePerHit = 5f;

#pragma warning disable CS0414 // Configured in scenes; nothing reads it.
    public GameObject? destroyedCar;
#pragma warning restore CS0414
    [ValueRange(0, 100000, aboveMin: true)] public float health = 40f;
    public GameObject? blast;
    public Image? slider;
    [RuntimeOnly] private bool dead;
    public Transform? carnpos;
    /// <summary>The health it had before the first hit: the bar's full length.</summary>
    [RuntimeOnly] private float startingHealth;

    public bool IsDead => dead;

    public void ApplyDamage(DamageRecord record) => ReduceEnemyHealth(DamagePerHit);

    public void ReduceEnemyHealth(float damage)
    {
        if (startingHealth <= 0f) startingHealth = health;
        health -= damage;
        slider!.fillAmount = startingHealth > 0f ? health / startingHealth : 0f;
        if (health > 0f || dead) return;
        dead = true;
        // Outside a level (the proving ground, before the start ring) there is no count to add to.
        GameManager.Instance?.LevelMg?.UpdateKillCount();
        Spawn(blast!, carnpos!.Position, carnpos.Rotation);
        GameObject.SetActive(false);
    }
}
