using System.Runtime;

namespace Skychase.Platform.Core;

/// <summary>
/// A scene's build and switch allocate tens of megabytes of short-lived trees and objects (the
/// "Gameplay" scene about 28 MB) that a garbage collection midway would only scan and copy: they run
/// as a region without collections, up to <see cref="Budget"/> allocated, after one collection at
/// its start (which also leaves the new scene a clean heap). The region is the whole process's: one
/// already open (another engine's load, in tests) is left alone, and one a collection ended early
/// (past the budget) is simply over.
/// </summary>
internal readonly struct LoadWithoutCollections : IDisposable
{
    public const long Budget = 64L << 20;

    private readonly bool started;

    private LoadWithoutCollections(bool started) => this.started = started;

    public static LoadWithoutCollections Begin()
    {
        try { return new LoadWithoutCollections(GCSettings.LatencyMode != GCLatencyMode.NoGCRegion && GC.TryStartNoGCRegion(Budget)); }
        catch (InvalidOperationException) { return default; }
    }

    public void Dispose()
    {
        if (!started) return;
        try
        {
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
        // Ended meanwhile by a collection (the budget passed, on this thread or another).
        catch (InvalidOperationException) { }
    }
}
