/*
 * Supplies the components, enums and nested values that the data tests fill from YAML, where a
 * component is chosen by its type name, as in "type: Spinner". Kinds spans the field types, Marker
 * is a target for references, and the types with attributes limit what a scene may give. Clicker
 * and Spinner record the calls made on them, for a test to read back.
 */
using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Platform.Tests.Data;

public enum Mode { Idle, Chase, Flee }

/// <summary>
/// Each side has its own bit, so values combine: Left with Top is 1 | 4 = 5.
/// </summary>
[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

[Serializable]
public sealed partial class Tuning
{
    public float Speed = 1f;
    private int gears = 4;
    public string Label = "base";
    public int Gears => gears;
}

[Serializable]
public partial struct Range
{
    public float Min;
    public float Max;
}

/// <summary>A field of every kind scene data can set.</summary>
public sealed partial class Kinds : Component
{
    public int count;
    public long big;
    public float speed;
    public double precise;
    public bool armed;
    public string? title;
    public Mode mode;
    public Sides sides;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 extents;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation, so the field starts at Identity.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color glow;
    public int[] steps = Array.Empty<int>();
    public List<string> words = new();
    public GameObject? target;
    public Transform? pivot;
    public Marker? marker;
    public List<Marker> markers = new();
    public GameObject? prefab;
    public Picture? picture;
    public Picture? samePicture;
    public OperationBinding? onClick;
    public Tuning tuning = new();
    public Range range;
    /// <summary>
    /// Null keeps "not given" apart from a given 0.
    /// </summary>
    public int? maybe;
    private float secret = 1f;
    /// <summary>
    /// A start value other than float's own 0 shows whether a load that doesn't name the field
    /// leaves it alone.
    /// </summary>
    public float untouched = 7f;
    [RuntimeOnly] public int frames;

    public float Secret => secret;
}

public sealed partial class Marker : Component
{
    public int id;
    public GameObject? other;
    public Marker? peer;
}

public sealed partial class Clicker : Component
{
    public readonly List<object?> Received = new();

    public void ClickEvents(int which) => Received.Add(which);
    public void Press() => Received.Add("pressed");
    /// <summary>
    /// Records one entry, the sum, so Two(2, 3) adds 5.
    /// </summary>
    public void Two(int a, int b) => Received.Add(a + b);
}

public sealed partial class Spinner : Component
{
    public float rate = 90f;
    [RuntimeOnly] public int frames;

    protected internal override void OnFrame() => frames++;
}

/// <summary>References a scene must give, beside one it may leave out.</summary>
public sealed partial class Guarded : Component
{
    [Required] public GameObject? dialogue;
    [Required] public Marker? wing;
    public GameObject? optional;
}

/// <summary>Values that can't work at zero or below, as a body's and a collider's.</summary>
public sealed partial class Solid : Component
{
    [ValueRange(0, 1000, aboveMin: true)] public float mass = 1f;
    [ValueRange(0, 1000, aboveMin: true)] public Vector3 size = Vector3.One;
    [ValueRange(0, 1)] public float grip = 0.5f;
    [ValueRange(0.01, 0.3)] public float slip = 0.1f;
    [ValueRange(1, 10)] public int[] gears = Array.Empty<int>();
}

/// <summary>Lists that need a number of entries, a text with a longest length.</summary>
public sealed partial class Counted : Component
{
    /// <summary>
    /// The empty default falls short of the one entry asked for, so a scene has to fill it.
    /// </summary>
    [Required, Length(1)] public GameObject[] effects = Array.Empty<GameObject>();
    /// <summary>
    /// Equal bounds ask for exactly four entries.
    /// </summary>
    [Length(4, 4)] public List<int> four = new();
    [Length(0, 8)] public string label = "";
}

/// <summary>A component that works only beside a <see cref="Marker"/> on its object.</summary>
[RequiresComponent(typeof(Marker))]
public sealed partial class Beside : Component { }
