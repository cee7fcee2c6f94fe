namespace Skychase.Platform.Core;

/// <summary>Named layers (up to 32): "Default" is 0 and "Ignore Raycast" 2; the rest come from content.</summary>
public sealed class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    private readonly string?[] names = new string?[32];

    public Layers()
    {
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
    }

    public void Define(int index, string name)
    {
        if (index is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(index), $"Layer {index} for '{name}' is outside 0..31.");
        names[index] = name;
    }

    /// <summary>The index of a named layer, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(names, name);

    public string? NameOf(int index) => index is >= 0 and < 32 ? names[index] : null;

    /// <summary>A mask with the bits of the named layers; an unknown name is an error.</summary>
    public int Mask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var i = IndexOf(n);
            if (i < 0) throw new ArgumentException($"There is no layer named '{n}'.");
            mask |= 1 << i;
        }
        return mask;
    }

    public const int Everything = ~0;
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
}
