using System.Diagnostics;

namespace Skychase.Platform.Services;

/// <summary>Starts a program with an argument list. Tests put a recorder in its place.</summary>
public interface IProgramLauncher
{
    void Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>
/// Starts the program directly, never through a shell: each argument reaches it as one argument,
/// whatever characters it holds.
/// </summary>
public sealed class ProcessLauncher : IProgramLauncher
{
    public void Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info);
    }
}
