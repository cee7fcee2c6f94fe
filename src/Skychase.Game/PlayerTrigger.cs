using Skychase.Platform.Core;

namespace Skychase.Game;

/// <summary>Tags the game's components compare on contact.</summary>
public static class GameTags
{
    /// <summary>The player's vehicle.</summary>
    public const string Player = "Player";
}

/// <summary>
/// A trigger volume that acts when the player's vehicle enters it and ignores everything else that
/// passes. A pick-up (<see cref="TakenOnEntry"/>) is gone once it has acted.
/// </summary>
public abstract partial class PlayerTrigger : Component
{
    /// <summary>True when the object is removed after acting: the player took it.</summary>
    protected virtual bool TakenOnEntry => false;

    /// <summary>The player's vehicle entered the volume.</summary>
    protected abstract void OnPlayerEntered(GameObject player);

    protected sealed override void OnTriggerEnter(GameObject other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        OnPlayerEntered(other);
        if (TakenOnEntry) Remove(GameObject);
    }
}
