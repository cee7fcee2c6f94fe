using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>Shows a model when the player's vehicle runs into this object.</summary>
public sealed partial class OnHit : Component
{
    [Required] public GameObject? Modelprefab;

    protected override void OnCollisionEnter(GameObject other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        Engine.Log.Write("Player");
        Modelprefab!.SetActive(true);
    }
}
