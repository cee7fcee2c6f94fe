using Skychase.Platform.Core;

namespace Skychase.Game.Enemies;

/// <summary>A marker some scenes carry on their spawn areas; it has no behaviour.</summary>
public sealed partial class ObjectSpawner : Component
{
}
