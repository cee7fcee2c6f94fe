namespace Skychase.Platform.Data;

/// <summary>
/// Assets named by content path, loaded once per type and path and shared by every field that
/// names them, across all the files of one content library. An asset may be loaded ahead on the
/// thread pool (<see cref="Prefetch"/>); the field that names it then takes that copy, or loads
/// it in place when the load ahead failed, so its errors are what they always were.
/// </summary>
internal sealed class AssetCache
{
    private readonly string contentRoot;
    // Both under the lock: loads ahead start from other threads.
    private readonly Dictionary<(Type, string), object> loaded = new();
    private readonly Dictionary<(Type, string), Task<object>> loading = new();

    public AssetCache(string contentRoot) => this.contentRoot = contentRoot;

    /// <summary>The shared asset; a failure to load throws with the loader's own message.</summary>
    public object Get(AssetShape shape, string reference)
    {
        var type = shape.Type;
        Task<object>? ahead;
        lock (loaded)
        {
            if (loaded.TryGetValue((type, reference), out var asset)) return asset;
            loading.Remove((type, reference), out ahead);
        }
        object result;
        if (ahead == null) result = shape.Load(contentRoot, reference);
        else
        {
            try { result = ahead.GetAwaiter().GetResult(); }
            catch (Exception) { result = shape.Load(contentRoot, reference); }
        }
        lock (loaded) loaded[(type, reference)] = result;
        return result;
    }

    /// <summary>Starts loading an asset on the thread pool, unless it is loaded or loading already.</summary>
    public void Prefetch(AssetShape shape, string reference)
    {
        var type = shape.Type;
        lock (loaded)
        {
            if (loaded.ContainsKey((type, reference)) || loading.ContainsKey((type, reference))) return;
            loading[(type, reference)] = Task.Run(() => shape.Load(contentRoot, reference));
        }
    }
}
