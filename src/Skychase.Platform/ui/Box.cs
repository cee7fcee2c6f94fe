using System.Numerics;

namespace Skychase.Platform.Ui;

/// <summary>An axis-aligned rectangle; Y grows downwards, as on the screen.</summary>
public readonly record struct Box(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public static Box FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>A scale then an offset per axis: how a widget's local rectangle maps to window pixels.</summary>
internal readonly record struct BoxMapping(Vector2 Scale, Vector2 Offset)
{
    public static BoxMapping Uniform(float scale) => new(new Vector2(scale), Vector2.Zero);

    public Vector2 Apply(Vector2 p) => p * Scale + Offset;

    public Box Apply(Box b) => Box.FromMinMax(Apply(b.Min), Apply(b.Min + b.Size));

    /// <summary>This mapping after first scaling by <paramref name="scale"/> about <paramref name="pivot"/>.</summary>
    public BoxMapping ScaledAbout(Vector2 pivot, Vector2 scale) => new(scale * Scale, (pivot - pivot * scale) * Scale + Offset);
}
