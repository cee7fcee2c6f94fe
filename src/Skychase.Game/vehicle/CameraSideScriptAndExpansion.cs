using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Game.Vehicle;

/// <summary>
/// Lays an object out against the edges of an orthographic camera's view, so a layout made for
/// one screen shape fits any: on its first frame it can move to an edge or corner (measured from
/// the world origin), and 0.1 s later it can stretch to span the distance between two end objects.
/// </summary>
public sealed partial class CameraSideScriptAndExpansion : Component
{
    public enum ScreenEdge { LEFT = 0, RIGHT = 1, TOP = 2, BOTTOM = 3, TOPLEFT = 4, TOPRIGHT = 5, BOTTOMLEFT = 6, BOTTOMRIGHT = 7 }

    public enum mode { All = 0, EXPAND = 1, SETPOSITION = 2 }

    public enum expansionState { NONE = 0, HORIZONTAL = 1, VERTICAL = 2 }

    public expansionState myExpansion;
    public mode Mode;
    public Transform? walltoporright;
    public Transform? wallbottomorleft;
    public ScreenEdge screenEdge;
    [ValueRange(-1000, 1000)] public float yOffset;
    [ValueRange(-1000, 1000)] public float xOffset;
    public Camera? mycam;
    public bool isShadow;

    protected override void OnFirstFrame()
    {
        var p = Transform.Position;
        mycam ??= Camera.Main(Engine);
        if (Mode == mode.All)
        {
            var (x, y) = EdgePosition(screenEdge, p.X, p.Y, mycam!.Aspect, mycam.orthographicSize, xOffset, yOffset);
            Transform.Position = new Vector3(x, y, p.Z);
        }
        Invoke(nameof(expand), 0.1f);
    }

    /// <summary>Where an edge puts an object now at (x, y), for a view of aspect a and orthographic size s.</summary>
    public static (float X, float Y) EdgePosition(ScreenEdge edge, float x, float y, float a, float s, float xOffset, float yOffset) => edge switch
    {
        ScreenEdge.LEFT => (xOffset - a * s, y),
        ScreenEdge.RIGHT => (xOffset + a * s, y),
        ScreenEdge.TOP => (x, s + yOffset),
        ScreenEdge.BOTTOM => (x + xOffset, yOffset - s),
        ScreenEdge.TOPLEFT => (xOffset - a * s, s + yOffset),
        ScreenEdge.TOPRIGHT => (xOffset + a * s, s + yOffset),
        ScreenEdge.BOTTOMLEFT => (xOffset - a * s, yOffset - s),
        ScreenEdge.BOTTOMRIGHT => (xOffset + a * s, yOffset - s),
        _ => (x, y),
    };

    public void expand()
    {
        if (myExpansion == expansionState.NONE) return;
        var d = Vector3.Distance(walltoporright!.Position, wallbottomorleft!.Position);
        var s = Transform.LocalScale;
        Transform.LocalScale = myExpansion == expansionState.HORIZONTAL
            ? new Vector3(d + (isShadow ? 1.5f : 0.85f), s.Y, s.Z)
            : new Vector3(s.X, d + (isShadow ? 1.5f : 0f), s.Z);
    }
}
