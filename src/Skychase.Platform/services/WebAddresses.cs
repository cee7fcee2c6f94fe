using Skychase.Platform.Core;

namespace Skychase.Platform.Services;

/// <summary>
/// Opens web pages in the player's browser: an absolute http or https address, or a page the game
/// ships in its content folder ("pages/privacy.html", opened as a file:// address of its full
/// path). The system's opener is started on an argument list (xdg-open, open, or the URL handler
/// on Windows); anything else is refused with a log line naming it and why. A page that can't be
/// opened (refused, no opener, or an opener that gives up: no browser) is also told to the player:
/// <see cref="Notice"/>, naming the page's address or, for a shipped one, its file, so it can be
/// opened by hand.
/// </summary>
public sealed class WebAddresses : EngineSystem
{
    /// <summary>The kinds of shipped file opened as pages; other files (scripts, launchers) never reach the opener.</summary>
    public static readonly IReadOnlyList<string> PageExtensions = [".html", ".htm"];

    // A shipped page may be opened at a section ("#controls"), named by these characters only.
    private const string FragmentCharacters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_";
    private const int MostLinksFollowed = 16;

    /// <summary>Seconds an opener is watched: one still running by then is taken to have shown the page.</summary>
    public const float WatchSeconds = 15f;

    /// <summary>What starts the opener; tests replace it so that nothing is opened.</summary>
    public IProgramLauncher Launcher { get; set; } = new ProcessLauncher();

    /// <summary>What the player is told of the last page that couldn't be opened ("" before any).</summary>
    public string Notice { get; private set; } = "";

    /// <summary>Goes up each time a page couldn't be opened, so a screen can show <see cref="Notice"/> afresh.</summary>
    public int NoticeVersion { get; private set; }

    private IStartedProgram? watched;
    private string watchedPage = "";
    private float watchedSince;

    /// <summary>Opens the address in the browser; false when it was refused or the opener couldn't start.</summary>
    public bool OpenUrl(string? address)
    {
        if (!TryResolve(address, Engine.Options.ContentRoot, out var url, out var refusal))
        {
            Engine.Log.Write($"Refused to open web address '{address}': {refusal}.");
            Tell($"Couldn't open the page '{address}': {refusal}.");
            return false;
        }
        var (program, arguments) = OpenerFor(url);
        try
        {
            var started = Launcher.Start(program, arguments);
            StopWatching();
            watched = started;
            watchedPage = PlaceOf(url);
            watchedSince = Engine.Time.UnscaledTime;
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Engine.Log.Write($"Couldn't open web address '{url}': {ex.Message}");
            Tell(NoBrowser(PlaceOf(url)));
            return false;
        }
    }

    // An opener that ends in failure (xdg-open finding no browser) is heard of in a later frame.
    protected internal override void OnFrameStart()
    {
        if (watched == null) return;
        var code = watched.ExitCode;
        if (code is null)
        {
            if (Engine.Time.UnscaledTime - watchedSince >= WatchSeconds) StopWatching();
            return;
        }
        if (code != 0)
        {
            Engine.Log.Write($"The opener of '{watchedPage}' ended with exit code {code}: the page wasn't shown.");
            Tell(NoBrowser(watchedPage));
        }
        StopWatching();
    }

    protected internal override void OnShutdown() => StopWatching();

    private void StopWatching()
    {
        watched?.Dispose();
        watched = null;
    }

    private void Tell(string notice)
    {
        Notice = notice;
        NoticeVersion++;
    }

    private static string NoBrowser(string page) => $"No web browser could open the page. You can open it yourself: {page}";

    /// <summary>Where the player finds the page by hand: a shipped page's file (and section), or the web address.</summary>
    public static string PlaceOf(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile) return url;
        return uri.LocalPath + uri.Fragment;
    }

    /// <summary>
    /// What the opener is given for <paramref name="address"/>: an http or https address in its
    /// escaped absolute form, or for a page shipped under <paramref name="contentRoot"/> the file://
    /// address of its full path. False, with the reason, for anything else.
    /// </summary>
    public static bool TryResolve(string? address, string contentRoot, out string url, out string refusal)
    {
        url = "";
        if (string.IsNullOrEmpty(address)) { refusal = "it is empty"; return false; }
        foreach (var c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { refusal = "it holds a space or a control character"; return false; }
        if (TryNormalize(address, out url)) { refusal = ""; return true; }
        return TryShippedPage(address, contentRoot, out url, out refusal);
    }

    /// <summary>The address in its escaped absolute form, when it is an http or https address with a host.</summary>
    public static bool TryNormalize(string? address, out string url)
    {
        url = "";
        if (string.IsNullOrEmpty(address)) return false;
        foreach (var c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        url = uri.AbsoluteUri;
        return true;
    }

    // A relative path of plain names ('/' between them) to an existing page inside the content
    // folder, however its folders and links resolve; an optional "#section" after it.
    private static bool TryShippedPage(string address, string contentRoot, out string url, out string refusal)
    {
        url = "";
        var hash = address.IndexOf('#');
        var path = hash < 0 ? address : address[..hash];
        var fragment = hash < 0 ? "" : address[(hash + 1)..];
        const string notAPage = "only http and https addresses and pages shipped in the content folder are opened";
        if (path.Contains(':') || path.Contains('\\') || path.StartsWith('/') || Path.IsPathRooted(path) || path.Length == 0)
        {
            refusal = notAPage;
            return false;
        }
        var names = path.Split('/');
        if (names.Any(n => n is "" or "." or ".."))
        {
            refusal = "a page's path is plain folder and file names inside the content folder, without '.', '..' or empty parts";
            return false;
        }
        if (!PageExtensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
        {
            refusal = $"a shipped page is a {string.Join(" or ", PageExtensions)} file";
            return false;
        }
        if (fragment.Length > 0 && fragment.Any(c => !FragmentCharacters.Contains(c)) || hash >= 0 && fragment.Length == 0)
        {
            refusal = "a page's section after '#' is letters, digits, '-' and '_'";
            return false;
        }
        var root = RealFolder(Path.GetFullPath(contentRoot));
        switch (Locate(root, names, 0, out var full))
        {
            case Place.Missing:
                refusal = $"there is no page {path} in the content folder {root}";
                return false;
            case Place.Outside:
                refusal = "it leads out of the content folder";
                return false;
        }
        // A FIFO or a device would hang the browser that opens it, or the check that reads it.
        if (Storage.FileKind.NotRegular(full) is { } kind)
        {
            refusal = $"the page {path} is {kind}, not a regular file";
            return false;
        }
        url = new Uri(full).AbsoluteUri + (fragment.Length > 0 ? "#" + fragment : "");
        refusal = "";
        return true;
    }

    private enum Place { Inside, Missing, Outside }

    // Walks the names from the real content folder, following each link to where it really leads,
    // so a link anywhere on the way that points out of the folder is caught.
    private static Place Locate(string root, IReadOnlyList<string> names, int linksFollowed, out string full)
    {
        full = root;
        for (var i = 0; i < names.Count; i++)
        {
            var next = Path.Combine(full, names[i]);
            var last = i == names.Count - 1;
            FileSystemInfo entry = last ? new FileInfo(next) : new DirectoryInfo(next);
            if (entry.LinkTarget != null)
            {
                if (linksFollowed >= MostLinksFollowed) return Place.Outside;
                FileSystemInfo? target;
                try { target = entry.ResolveLinkTarget(returnFinalTarget: true); }
                catch (IOException) { return Place.Missing; }
                if (target == null || !target.Exists) return Place.Missing;
                if (!IsInside(root, target.FullName)) return Place.Outside;
                // The target's own path may pass through further links: walk it again from the root.
                var rest = Path.GetRelativePath(root, target.FullName).Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
                return Locate(root, [.. rest, .. names.Skip(i + 1)], linksFollowed + 1, out full);
            }
            if (!entry.Exists) return Place.Missing;
            full = next;
        }
        return Place.Inside;
    }

    private static string RealFolder(string folder)
    {
        try { return new DirectoryInfo(folder).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? folder; }
        catch (IOException) { return folder; }
    }

    private static bool IsInside(string root, string path)
    {
        var relative = Path.GetRelativePath(root, path);
        return relative != "." && relative != ".." && !relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            && !Path.IsPathRooted(relative);
    }

    /// <summary>The system's standard opener for this platform and its arguments.</summary>
    public static (string Program, string[] Arguments) OpenerFor(string url)
    {
        if (OperatingSystem.IsWindows()) return ("rundll32.exe", ["url.dll,FileProtocolHandler", url]);
        if (OperatingSystem.IsMacOS()) return ("open", [url]);
        return ("xdg-open", [url]);
    }
}
