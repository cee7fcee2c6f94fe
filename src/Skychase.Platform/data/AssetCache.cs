using System.Collections.Concurrent;
using System.Reflection;
using Skychase.Platform.Core;

namespace Skychase.Platform.Data;

/// <summary>
/// Assets named by content path, loaded once per type and path and shared by every field that
/// names them, across all the files of one content library.
/// </summary>
internal sealed class AssetCache
{
    private static readonly ConcurrentDictionary<Type, Func<string, string, object>?> Loaders = new();

    private readonly string contentRoot;
    private readonly Dictionary<(Type, string), object> loaded = new();

    public AssetCache(string contentRoot) => this.contentRoot = contentRoot;

    /// <summary>True for a type that implements <see cref="IContentAsset{TSelf}"/> for itself.</summary>
    public static bool IsAsset(Type type) => LoaderOf(type) != null;

    /// <summary>The shared asset; a failure to load throws with the loader's own message.</summary>
    public object Get(Type type, string reference)
    {
        if (loaded.TryGetValue((type, reference), out var asset)) return asset;
        asset = LoaderOf(type)!(contentRoot, reference);
        loaded[(type, reference)] = asset;
        return asset;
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
