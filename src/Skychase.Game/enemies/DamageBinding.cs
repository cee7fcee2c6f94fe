using Skychase.Platform.Core;
using Skychase.Platform.Weapons;

namespace Skychase.Game.Enemies;

/// <summary>
/// Passes the weapons' "ApplyDamage" on as a plain amount: each hit calls the operations bound in
/// the scene data with the record's damage, so health components that take a number
/// (<see cref="MuscleCarHealthFunctionality.ReduceEnemyHealth"/>) are hurt by the player's weapons.
/// <code>
/// - type: DamageBinding
///   onApplyDamage: [{target: ., component: MuscleCarHealthFunctionality, method: ReduceEnemyHealth}]
/// </code>
/// </summary>
public sealed partial class DamageBinding : Component
{
    public List<OperationBinding> onApplyDamage = new();

    public void ApplyDamage(DamageRecord record)
    {
        // A disabled binding passes nothing on, so a scene can switch a damage path off.
        if (!Enabled) return;
        float amount = record.amount;
        for (var i = 0; i < onApplyDamage.Count; i++) onApplyDamage[i].Invoke(amount);
    }
}
