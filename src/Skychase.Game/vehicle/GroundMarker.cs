using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Vehicles;

namespace Skychase.Game.Vehicle;

/// <summary>
/// A mark on the ground straight under the player's craft while it flies: a shadow disc with a
/// light ring, as wide as the craft near the ground and shrinking as it climbs, and a thin line
/// from the craft's underside down to it, so the player sees where over the streets and roofs the
/// craft is and how high (the chase camera looks down more as the craft climbs, so the mark stays
/// on screen at every height). Its object is moved to the ground the craft's flight
/// controller found below it, level, in every late frame; it is hidden while driving and over
/// nothing solid.
/// </summary>
public sealed partial class GroundMarker : Component
{
    [Required] public FlightController? flight;
    /// <summary>The mark on the ground, a child of this object; it shrinks with height.</summary>
    [Required] public GameObject? mark;
    /// <summary>The line up to the craft, a child of this object: a unit-tall shape standing on its middle, stretched to the height.</summary>
    public GameObject? dropLine;
    /// <summary>The mark's size (its scale) at the ground, and the least it shrinks to.</summary>
    [ValueRange(0, 1000, aboveMin: true)] public float sizeAtGround = 1f;
    [ValueRange(0, 1000, aboveMin: true)] public float smallestSize = 0.35f;
    /// <summary>Metres of height over which it shrinks from the one to the other.</summary>
    [ValueRange(0, 10000, aboveMin: true)] public float shrinkHeight = 40f;
    /// <summary>How far over the ground it lies, against flicker with the ground's own faces.</summary>
    [ValueRange(0, 10)] public float lift = 0.06f;
    /// <summary>The drop line's width in metres.</summary>
    [ValueRange(0, 10, aboveMin: true)] public float lineWidth = 0.12f;

    protected override void OnLateFrame()
    {
        var f = flight!;
        var shown = f.IsActiveAndEnabled && f.GroundFound;
        mark!.SetActive(shown);
        dropLine?.SetActive(shown);
        if (!shown) return;
        Transform.Position = f.GroundPoint + new Vector3(0f, lift, 0f);
        Transform.Rotation = Quaternion.Identity;
        var height = f.HeightAboveGround;
        var size = sizeAtGround + (smallestSize - sizeAtGround) * Math.Clamp(height / shrinkHeight, 0f, 1f);
        mark.Transform.LocalScale = new Vector3(size, 1f, size);
        if (dropLine == null) return;
        var reach = MathF.Max(height - lift, 0.01f);
        dropLine.Transform.LocalPosition = new Vector3(0f, reach * 0.5f, 0f);
        dropLine.Transform.LocalScale = new Vector3(lineWidth, reach, lineWidth);
    }
}
