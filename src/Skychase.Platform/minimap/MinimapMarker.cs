using Skychase.Platform.Core;
using Skychase.Platform.Physics;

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

    /// <summary>The pictures of the last few scenes painted, the latest first: one for each scene the player goes between.</summary>
    private readonly List<MinimapGround> painted = new();
    private const int PicturesKept = 3;
    private readonly List<BoxCollider> boxes = new();
    private readonly List<MinimapGround.Painted> keys = new();

    private Task<MinimapGround>? painting;

    /// <summary>
    /// The scene's static boxes painted from above; the same picture again while they are the very same
    /// boxes (a level loaded again). A new picture is painted on the thread pool: in real time
    /// (<see cref="EngineOptions.RealTimeFrames"/>) null comes back until it is done, the map showing
    /// no ground meanwhile, and <paramref name="settled"/> says whether to ask again; otherwise it is waited for.
    /// </summary>
    internal MinimapGround? StaticGround(out bool settled)
    {
        settled = true;
        if (painting == null)
        {
            if (!MinimapGround.Gather(Engine, boxes, keys)) return null;
            if (MinimapGround.Matching(painted, keys) is { } known) return Remember(known);
            var gathered = keys.ToArray();
            painting = Task.Run(() => MinimapGround.Paint(gathered));
        }
        if (!painting.IsCompleted && Engine.Options.RealTimeFrames)
        {
            settled = false;
            return null;
        }
        var ground = painting.GetAwaiter().GetResult();
        painting = null;
        return Remember(ground);
    }

    private MinimapGround Remember(MinimapGround ground)
    {
        painted.Remove(ground);
        painted.Insert(0, ground);
        if (painted.Count > PicturesKept) painted.RemoveAt(PicturesKept);
        return ground;
    }
}
