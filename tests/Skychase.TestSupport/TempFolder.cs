namespace Skychase.TestSupport;

/// <summary>
/// A folder of the test's own under the temporary directory, deleted with everything in it when the
/// fixture is disposed, or at the latest when the test run ends.
/// </summary>
public sealed class TempFolder : IDisposable
{
    private static readonly HashSet<string> Undisposed = new();

    static TempFolder() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        lock (Undisposed)
            foreach (var path in Undisposed) Delete(path);
    };

    public TempFolder(string purpose)
    {
        Path = Directory.CreateTempSubdirectory($"skychase-{purpose}-").FullName;
        lock (Undisposed) Undisposed.Add(Path);
    }

    public string Path { get; }

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        lock (Undisposed) Undisposed.Remove(Path);
        Delete(Path);
    }

    private static void Delete(string path)
    {
        try { Directory.Delete(path, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
