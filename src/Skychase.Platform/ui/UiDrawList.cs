using System.Numerics;
using System.Runtime.InteropServices;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Ui;

public enum UiCommandKind
{
    /// <summary>A rectangle of colour, or a picture, tinted, possibly filled partly.</summary>
    Image,
    /// <summary>Text already broken into positioned lines.</summary>
    Text,
    /// <summary>A rectangle's border (the keyboard focus ring).</summary>
    Outline,
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum TextEffect { None, Shadow, Outline }

/// <summary>One thing to draw, in window pixels. Fields a kind doesn't use are left at their defaults.</summary>
public struct UiDrawCommand
{
    public UiCommandKind Kind;
    /// <summary>Where to draw (for a linear fill: the filled part only; for a radial fill: the whole image).</summary>
    public Box Rect;
    public Color Color;

    // Image.
    public Picture? Picture;
    /// <summary>The part of the picture to show, in 0..1 with the top row at 0.</summary>
    public Box Source;
    public float CornerRadius;
    /// <summary>Radial360 only; the linear fills are already applied to <see cref="Rect"/> and <see cref="Source"/>.</summary>
    public FillMethod Fill;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    // Text.
    public TextLayout? Text;
    public bool Bold;
    public TextEffect Effect;
    public Color EffectColor;
    public Vector2 EffectOffset;

    // Outline.
    public float Thickness;
}

/// <summary>What the UI draws this frame, in draw order (canvas sort order, then hierarchy order).</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> commands = new();

    public ReadOnlySpan<UiDrawCommand> Commands => CollectionsMarshal.AsSpan(commands);
    public int Count => commands.Count;

    internal void Clear() => commands.Clear();
    internal void Add(in UiDrawCommand command) => commands.Add(command);
    internal void EnsureCapacity(int count) => commands.EnsureCapacity(count);
}
