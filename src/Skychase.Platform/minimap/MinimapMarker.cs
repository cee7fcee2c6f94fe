using Skychase.Platform.Core;

namespace Skychase.Platform.Minimap;

/// <summary>What a marker stands for; each kind has its own icon shape and colour on the map.</summary>
public enum MarkerKind
{
    Player,
    Enemy,
    Checkpoint,
    Pickup,
    Objective,
    /// <summary>Where something is taken to (passengers dropped off): a target's rings, apart from where it is fetched.</summary>
    Destination,
}

/// <summary>
/// Puts its object on every minimap of the scene. The icon is drawn while the marker is shown and
/// its object is active; <see cref="Show"/> and <see cref="Hide"/> switch it without touching the object.
/// </summary>
public sealed partial class MinimapMarker : Component
{
    public MarkerKind kind = MarkerKind.Pickup;
    /// <summary>Whether the icon starts shown.</summary>
    public bool shown = true;

    public bool IsShown => shown;

    /// <summary>On the map now: shown, enabled and on an active object.</summary>
    public bool IsDrawn => shown && IsActiveAndEnabled;

    public void Show() => shown = true;

    public void Hide() => shown = false;

    protected internal override void OnEnable() => Engine.GetSystem<MinimapSystem>().Add(this);

    protected internal override void OnDisable() => Engine.GetSystem<MinimapSystem>().Remove(this);
}

/// <summary>The markers on active objects, which the minimaps draw.</summary>
public sealed class MinimapSystem : EngineSystem
{
    private readonly List<MinimapMarker> markers = new();

    public IReadOnlyList<MinimapMarker> Markers => markers;

    internal void Add(MinimapMarker marker)
    {
        if (!markers.Contains(marker)) markers.Add(marker);
    }

    internal void Remove(MinimapMarker marker) => markers.Remove(marker);
}
