using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Weapons;

/// <summary>
/// What a hit carries to its target with the message "ApplyDamage": how much damage, who caused it,
/// and where it struck. A projectile's hits reuse their records: a receiver reads one during its
/// call and keeps what it needs, never the record itself.
/// </summary>
[Serializable]
public sealed partial class DamageRecord
{
    public int amount;
    /// <summary>The vehicle (or other shooter) the shot came from; null for damage without an author.</summary>
    public GameObject? source;
    /// <summary>World point of the hit.</summary>
    public Vector3 point;
    /// <summary>World normal of the surface hit, pointing back towards the shot.</summary>
    public Vector3 normal;
}
