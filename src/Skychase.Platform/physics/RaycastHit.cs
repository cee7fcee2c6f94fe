using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Physics;

/// <summary>Where a line cast met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The world point where the line first touches the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal there, of unit length, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the line's start to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The collider's own object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The body the collider belongs to, or null for static world geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
