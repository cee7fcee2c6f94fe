/*
 * Normalizes root and reference as path text and compares them, without checking that the file
 * exists.
 */
namespace Skychase.Platform.Core;

/// <summary>Turns content references into file paths, refusing any that would leave the content folder.</summary>
public static class ContentPaths
{
    public static string Resolve(string contentRoot, string reference)
    {
        if (string.IsNullOrWhiteSpace(reference)) throw new ArgumentException("An empty content reference names nothing.");
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, reference));
        // The closing separator keeps siblings out: under /data, "../data2/a" becomes /data2/a,
        // which starts with /data but not /data/.
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        // A rooted reference is refused even when it points inside the folder.
        if (Path.IsPathRooted(reference) || !full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"The content reference '{reference}' points outside the content folder.");
        return full;
    }
}
