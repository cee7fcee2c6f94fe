namespace Skychase.Platform.Core;

/// <summary>Objects of the loaded scenes by tag, so finding by tag never walks the whole scene.</summary>
public sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> byTag = new();

    internal void Add(GameObject go)
    {
        if (!byTag.TryGetValue(go.Tag, out var list)) byTag[go.Tag] = list = new List<GameObject>();
        list.Add(go);
    }

    /// <summary>Room for <paramref name="count"/> objects tagged <paramref name="tag"/> without growing.</summary>
    internal void EnsureCapacity(string tag, int count)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>(count);
        list.EnsureCapacity(count);
    }

    internal int CountOf(string tag) => byTag.TryGetValue(tag, out var list) ? list.Count : 0;

    internal void Remove(GameObject go)
    {
        if (byTag.TryGetValue(go.Tag, out var list)) list.Remove(go);
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public GameObject? FindFirst(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list)
            if (go.ActiveInHierarchy) return go;
        return null;
    }

    /// <summary>Adds every active object with the tag to <paramref name="results"/>.</summary>
    public void FindAll(string tag, List<GameObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var go in list)
            if (go.ActiveInHierarchy) results.Add(go);
    }
}
