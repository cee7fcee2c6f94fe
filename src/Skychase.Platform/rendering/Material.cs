using System.Numerics;
using Skychase.Platform.Core;

namespace Skychase.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour (its alpha makes it see-through), an optional picture tiled by
/// <see cref="textureScale"/> and shifted by <see cref="textureOffset"/>, whether light and shade
/// apply to it, and whether it fades near the camera. A see-through or fading surface is blended over
/// what lies behind it: drawn after the opaque shapes, farthest first, casting no shadow.
/// Scene data sets the fields by name; <see cref="MeshRenderer.Material"/> hands out a
/// renderer's own copy so that changing it leaves other renderers alone.
/// </summary>
[Serializable]
public sealed partial class Material
{
    /// <summary>The one texture property materials have, named as scripts name it.</summary>
    public const string MainTexture = "_MainTex";

    public Color color = Color.White;
    public Picture? picture;
    [ValueRange(-1000, 1000)] public Vector2 textureScale = Vector2.One;
    [ValueRange(-1000, 1000)] public Vector2 textureOffset;
    /// <summary>Drawn at full colour, without light, shade or fog falloff: lamps, signs, glow.</summary>
    public bool unlit;
    /// <summary>
    /// Within this many units of the camera the surface fades away, gone at 40% of it (0: never), so
    /// a large see-through shape driven into doesn't fill the screen. A fading surface is blended.
    /// </summary>
    [ValueRange(0, 10000)] public float fadeNear;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        CheckProperty(property);
        textureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property)
    {
        CheckProperty(property);
        return textureOffset;
    }

    public void SetTextureScale(string property, Vector2 scale)
    {
        CheckProperty(property);
        textureScale = scale;
    }

    public Vector2 GetTextureScale(string property)
    {
        CheckProperty(property);
        return textureScale;
    }

    public Material Copy() => (Material)MemberwiseClone();

    private static void CheckProperty(string property)
    {
        if (property != MainTexture)
            throw new ArgumentException($"Materials have one texture property, \"{MainTexture}\"; there is no \"{property}\".", nameof(property));
    }
}
