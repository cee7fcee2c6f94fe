using Skychase.Platform.Core;
using Skychase.Platform.Minimap;

namespace Skychase.Game.Missions;

/// <summary>Shows the minimap marker of its own object while the object is active and hides it while it is not.</summary>
[RequiresComponent(typeof(MinimapMarker))]
public abstract partial class MarkerShownWhileActive : Component
{
    protected override void OnEnable() => GetComponent<MinimapMarker>()!.Show();

    protected override void OnDisable() => GetComponent<MinimapMarker>()!.Hide();
}

/// <summary>The object's minimap marker follows the object's activity (enemies, checkpoints).</summary>
public sealed partial class destrBl_Minimap : MarkerShownWhileActive;
