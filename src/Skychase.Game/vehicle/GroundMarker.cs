using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Vehicle;

/// <summary>
/// A mark on the ground straight under the player's craft while it flies: a shadow disc with a
/// light ring, as wide as the craft near the ground and shrinking as it climbs, so the player sees
/// where over the streets and roofs the craft is and how high. Its object is moved to the ground
/// the craft's flight controller found below it, level, in every late frame; it is hidden while
/// driving and over nothing solid.
/// </summary>
public sealed class GroundMarker : Component
{
    [Required] public FlightController? flight;
    /// <summary>What is shown and hidden: the mark's picture, a child of this object.</summary>
    [Required] public GameObject? mark;
    /// <summary>The mark's size (its scale) at the ground, and the least it shrinks to.</summary>
    [ValueRange(0, 1000, aboveMin: true)] public float sizeAtGround = 1f;
    [ValueRange(0, 1000, aboveMin: true)] public float smallestSize = 0.35f;
    /// <summary>Metres of height over which it shrinks from the one to the other.</summary>
    [ValueRange(0, 10000, aboveMin: true)] public float shrinkHeight = 40f;
    /// <summary>How far over the ground it lies, against flicker with the ground's own faces.</summary>
    [ValueRange(0, 10)] public float lift = 0.06f;

    protected override void OnLateFrame()
    {
        var f = flight!;
        var shown = f.IsActiveAndEnabled && f.GroundFound;
        mark!.SetActive(shown);
        if (!shown) return;
        Transform.Position = f.GroundPoint + new Vector3(0f, lift, 0f);
        Transform.Rotation = Quaternion.Identity;
        var t = Math.Clamp(f.HeightAboveGround / shrinkHeight, 0f, 1f);
        var size = sizeAtGround + (smallestSize - sizeAtGround) * t;
        Transform.LocalScale = new Vector3(size, 1f, size);
    }
}
