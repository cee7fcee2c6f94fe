namespace Skychase.Platform.Core;

/// <summary>
/// Copies an object hierarchy, as spawning a template does: each component is made new and given
/// its content fields by the same generated copy code a pooled copy's reset runs (see
/// <see cref="CopyMap"/>). Values that point into the copied hierarchy (objects, transforms,
/// components, also inside arrays, lists and records) are pointed at the copies; references outside
/// it, assets and strings are shared; arrays, lists and records are new.
/// </summary>
internal static class Cloner
{
    public static GameObject Clone(GameObject source) => Clone(new[] { source }, new CopyMap { Fresh = true })[0];

    /// <summary>
    /// Copies several roots as one hierarchy (a scene's): a reference from one into another points at
    /// the other's copy. <paramref name="map"/> (a fresh one) gets every source object, transform and
    /// component with its copy.
    /// </summary>
    public static GameObject[] Clone(IReadOnlyList<GameObject> sources, CopyMap map)
    {
        var pairs = new List<(Component From, Component To)>();
        var roots = new GameObject[sources.Count];
        for (var i = 0; i < sources.Count; i++) roots[i] = CopyObjects(sources[i], map, pairs);
        foreach (var (from, to) in pairs) to.CopyContent(from, map);
        return roots;
    }

    private static GameObject CopyObjects(GameObject src, CopyMap map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        map.Add(src, dst);
        map.Add(src.Transform, dst.Transform);
        foreach (var c in src.Components)
        {
            if (c.Dead) continue;
            var copy = c.TypeInfo.Create();
            copy.SetEnabledSilently(c.Enabled);
            dst.AddComponent(copy);
            map.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
            CopyObjects(child.GameObject, map, pairs).Transform.SetParent(dst.Transform, keepWorld: false);
        return dst;
    }
}
