using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Navigation;

/// <summary>
/// Declares where agents may walk: an axis-aligned box centred on the object (its rotation is not
/// used). The navigation system bakes a grid over it from the static colliders inside when the scene
/// loads, or the first frame after the area is enabled. The ground is flat at the box's bottom, or,
/// with <see cref="groundFromColliders"/>, the top of the static solid under each cell: roads and
/// decks at any height are walked on, and a cell over no ground (a drop, open water) is closed.
/// </summary>
public sealed partial class NavArea : Component
{
    /// <summary>Size of the box in world units, before the object's scale.</summary>
    [ValueRange(0.5, 2000)] public Vector3 size = new(10f, 4f, 10f);
    /// <summary>Side of a grid cell.</summary>
    [ValueRange(0.5, 50)] public float cellSize = 1f;
    /// <summary>How far agents keep from static geometry and obstacles.</summary>
    [ValueRange(0, 100)] public float agentRadius = 0.5f;
    /// <summary>Headroom an agent needs; geometry above it doesn't close a cell.</summary>
    [ValueRange(0, 100)] public float agentHeight = 2f;
    /// <summary>Height an agent steps up or down between neighbouring cells; lower geometry doesn't close a cell.</summary>
    [ValueRange(0, 100)] public float stepHeight = 0.4f;
    /// <summary>Finds each cell's ground as the top of the static solid below it, instead of the box's flat bottom.</summary>
    public bool groundFromColliders;

    /// <summary>The box in world units: its centre and its size after the object's scale.</summary>
    public (Vector3 Centre, Vector3 Size) WorldBox
    {
        get
        {
            var s = Transform.LossyScale;
            return (Transform.Position, new Vector3(MathF.Abs(s.X) * size.X, MathF.Abs(s.Y) * size.Y, MathF.Abs(s.Z) * size.Z));
        }
    }

    protected internal override void OnEnable() => Engine.GetSystem<NavigationSystem>().AddArea(this);

    protected internal override void OnDisable() => Engine.GetSystem<NavigationSystem>().RemoveArea(this);
}
