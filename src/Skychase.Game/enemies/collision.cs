using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>Notes in the debug log what this object ran into; it changes nothing.</summary>
public sealed partial class collision : Component
{
    protected override void OnCollisionEnter(GameObject other)
    {
        if (other.CompareTag("finish")) Engine.Log.Write("Levelcomplete");
        else if (other.CompareTag("enem")) Engine.Log.Write("game over");
    }
}
