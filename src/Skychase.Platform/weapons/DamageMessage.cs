using System.Numerics;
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
        var receiver = ReceiverOf(hit);
        receiver?.SendMessage(Name, record);
        return receiver;
    }

    // PERF: the hits' records are reused, one for each delivery under way (a receiver that deals a
    // hit in its turn gets another), so a fight allocates none. A receiver reads its record during
    // the call; it keeps what it needs, not the record. Per thread, as each engine runs on its own.
    [ThreadStatic] private static Stack<DamageRecord>? spare;

    /// <summary>
    /// Sends a hit as a record, filled only when something takes it. Gives the object that took it,
    /// or null. The record is valid during the receivers' calls only.
    /// </summary>
    public static GameObject? Deliver(GameObject hit, int amount, GameObject? source, Vector3 point, Vector3 normal)
    {
        var receiver = ReceiverOf(hit);
        if (receiver == null) return null;
        var records = spare ??= new Stack<DamageRecord>();
        var record = records.Count > 0 ? records.Pop() : new DamageRecord();
        record.amount = amount;
        record.source = source;
        record.point = point;
        record.normal = normal;
        try { receiver.SendMessage(Name, record); }
        finally
        {
            record.source = null;
            records.Push(record);
        }
        return receiver;
    }

    private static GameObject? ReceiverOf(GameObject hit)
    {
        var receiver = Receives(hit) ? hit : hit.GetComponent<Collider>()?.AttachedRigidbody?.GameObject;
        return receiver == null || !Receives(receiver) || !receiver.ActiveInHierarchy ? null : receiver;
    }

    private static bool Receives(GameObject go)
    {
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i].IsAlive && list[i].TypeInfo.Message(Name) != null) return true;
        return false;
    }
}
