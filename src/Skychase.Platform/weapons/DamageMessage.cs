using Skychase.Platform.Core;
using Skychase.Platform.Physics;

namespace Skychase.Platform.Weapons;

/// <summary>
/// Delivers a hit as the message "ApplyDamage". It goes to the object of the collider that was hit;
/// when no component there takes the message (the collider sits on a child of a vehicle, say), it goes
/// to the object of that collider's rigid body instead, so a hit on any part of a vehicle reaches the
/// vehicle's health.
/// </summary>
public static class DamageMessage
{
    public const string Name = "ApplyDamage";

    /// <summary>Sends <paramref name="record"/> and gives the object that took it, or null when nothing did.</summary>
    public static GameObject? Deliver(GameObject hit, DamageRecord record)
    {
        var receiver = Receives(hit) ? hit : hit.GetComponent<Collider>()?.AttachedRigidbody?.GameObject;
        if (receiver == null || !Receives(receiver) || !receiver.ActiveInHierarchy) return null;
        receiver.SendMessage(Name, record);
        return receiver;
    }

    private static bool Receives(GameObject go)
    {
        foreach (var c in go.Components)
            if (c.IsAlive && MethodCache.Message(c.GetType(), Name) != null) return true;
        return false;
    }
}
