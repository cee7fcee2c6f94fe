using Skychase.Platform.Core;

namespace Skychase.Platform.Services;

/// <summary>
/// Opens web pages in the player's browser. Only absolute http and https addresses are opened,
/// with the system's opener started on an argument list (xdg-open, open, or the URL handler
/// on Windows); anything else is refused with a log line naming it.
/// </summary>
public sealed class WebAddresses : EngineSystem
{
    /// <summary>What starts the opener; tests replace it so that nothing is opened.</summary>
    public IProgramLauncher Launcher { get; set; } = new ProcessLauncher();

    /// <summary>Opens the address in the browser; false when it was refused or the opener couldn't start.</summary>
    public bool OpenUrl(string? address)
    {
        if (!TryNormalize(address, out var url))
        {
            Engine.Log.Write($"Refused to open web address '{address}': only http and https addresses are opened.");
            return false;
        }
        var (program, arguments) = OpenerFor(url);
        try
        {
            Launcher.Start(program, arguments);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Engine.Log.Write($"Couldn't open web address '{url}': {ex.Message}");
            return false;
        }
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

    /// <summary>The system's standard opener for this platform and its arguments.</summary>
    public static (string Program, string[] Arguments) OpenerFor(string url)
    {
        if (OperatingSystem.IsWindows()) return ("rundll32.exe", ["url.dll,FileProtocolHandler", url]);
        if (OperatingSystem.IsMacOS()) return ("open", [url]);
        return ("xdg-open", [url]);
    }
}
