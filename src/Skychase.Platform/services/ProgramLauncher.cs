using System.Diagnostics;

namespace Skychase.Platform.Services;

/// <summary>Starts a program with an argument list. Tests put a recorder in its place.</summary>
public interface IProgramLauncher
{
    /// <summary>Starts the program; throws when it can't be started at all (not installed, not allowed).</summary>
    IStartedProgram Start(string program, IReadOnlyList<string> arguments);
}

/// <summary>A program started by a launcher, watched until it ends; disposed when no longer watched.</summary>
public interface IStartedProgram : IDisposable
{
    /// <summary>Its exit code once it has ended; null while it runs.</summary>
    int? ExitCode { get; }
}

/// <summary>A program that has already ended with <see cref="ExitCode"/>: what a launcher that waits, or a test's, hands back.</summary>
public sealed record EndedProgram(int Code) : IStartedProgram
{
    public static readonly EndedProgram Succeeded = new(0);

    public int? ExitCode => Code;

    public void Dispose() { }
}

/// <summary>
/// Starts the program directly, never through a shell: each argument reaches it as one argument,
/// whatever characters it holds.
/// </summary>
public sealed class ProcessLauncher : IProgramLauncher
{
    public IStartedProgram Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        return new StartedProcess(process);
    }

    private sealed class StartedProcess(Process process) : IStartedProgram
    {
        public int? ExitCode => process.HasExited ? process.ExitCode : null;

        public void Dispose() => process.Dispose();
    }
}
