using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Rendering;

namespace Skychase.Game.Vehicle;

/// <summary>Scrolls the picture of its object's own material with the game clock: flowing water, a running belt, a moving advert.</summary>
[RequiresComponent(typeof(MeshRenderer))]
public sealed partial class pani : Component
{
    /// <summary>Texture offset per second of game time.</summary>
    [ValueRange(-100, 100)] public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;

    protected override void OnFirstFrame() => rend = GetComponent<MeshRenderer>();

    // Taken afresh from the game clock, so a frozen game holds it and time resuming doesn't make it jump.
    protected override void OnFrame() =>
        rend!.Material.SetTextureOffset(Material.MainTexture, new Vector2(0f, -(Time.Time * scrollSpeed)));
}
