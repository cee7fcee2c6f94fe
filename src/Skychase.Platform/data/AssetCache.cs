using System.Collections.Concurrent;
using System.Reflection;
using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>
/// Assets named by content path, loaded once per type and path and shared by every field that
/// names them, across all the files of one content library. An asset may be loaded ahead on the
/// thread pool (<see cref="Prefetch"/>); the field that names it then takes that copy, or loads
/// it in place when the load ahead failed, so its errors are what they always were.
/// </summary>
internal sealed class AssetCache
{
    private static readonly ConcurrentDictionary<Type, Func<string, string, object>?> Loaders = new();

    private readonly string contentRoot;
    // Both under the lock: loads ahead start from other threads.
    private readonly Dictionary<(Type, string), object> loaded = new();
    private readonly Dictionary<(Type, string), Task<object>> loading = new();

    public AssetCache(string contentRoot) => this.contentRoot = contentRoot;

    /// <summary>True for a type that implements <see cref="IContentAsset{TSelf}"/> for itself.</summary>
    public static bool IsAsset(Type type) => LoaderOf(type) != null;

    /// <summary>The shared asset; a failure to load throws with the loader's own message.</summary>
    public object Get(Type type, string reference)
    {
        Task<object>? ahead;
        lock (loaded)
        {
            if (loaded.TryGetValue((type, reference), out var asset)) return asset;
            loading.Remove((type, reference), out ahead);
        }
        object result;
        if (ahead == null) result = LoaderOf(type)!(contentRoot, reference);
        else
        {
            try { result = ahead.GetAwaiter().GetResult(); }
            catch (Exception) { result = LoaderOf(type)!(contentRoot, reference); }
        }
        lock (loaded) loaded[(type, reference)] = result;
        return result;
    }

    /// <summary>Starts loading an asset on the thread pool, unless it is loaded or loading already.</summary>
    public void Prefetch(Type type, string reference)
    {
        if (LoaderOf(type) is not { } loader) return;
        lock (loaded)
        {
            if (loaded.ContainsKey((type, reference)) || loading.ContainsKey((type, reference))) return;
            loading[(type, reference)] = Task.Run(() => loader(contentRoot, reference));
        }
    }

    private static Func<string, string, object>? LoaderOf(Type type) => Loaders.GetOrAdd(type, static t =>
    {
        if (!t.IsClass) return null;
        var implements = t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IContentAsset<>) && i.GetGenericArguments()[0] == t);
        if (!implements) return null;
        return typeof(AssetCache).GetMethod(nameof(Load), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(t).CreateDelegate<Func<string, string, object>>();
    });

    private static object Load<T>(string contentRoot, string reference) where T : class, IContentAsset<T> => T.Load(contentRoot, reference);
}
