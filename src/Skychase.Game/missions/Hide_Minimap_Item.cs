namespace Skychase.Game.Missions;

/// <summary>The object's minimap marker follows the object's activity (pick-ups, passengers).</summary>
public sealed partial class Hide_Minimap_Item : MarkerShownWhileActive;
