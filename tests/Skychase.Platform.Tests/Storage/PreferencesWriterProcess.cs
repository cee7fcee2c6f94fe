using System.Runtime.CompilerServices;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Platform.Tests.Storage;

/// <summary>
/// The child program of the kill test. Started as "dotnet Skychase.Platform.Tests.dll" with
/// <see cref="DataDirectoryVariable"/> set, this assembly runs the writer loop when it loads and
/// never reaches the test project's empty entry point; in a test run the variable is unset and
/// nothing happens. Using the test assembly itself keeps the test free of a second project to build.
/// </summary>
internal static class PreferencesWriterProcess
{
    public const string DataDirectoryVariable = "SKYCHASE_PREFERENCES_WRITER_DATA";
    public const string CounterKey = "counter";
    public const string PaddingKey = "padding";

    /// <summary>A large value tied to the counter: a save takes long enough to be killed in the middle of.</summary>
    public static string Padding(int counter) => new string((char)('a' + counter % 26), 200_000) + counter;

#pragma warning disable CA2255 // A module initializer is exactly what lets the test assembly double as the child program.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        var directory = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (string.IsNullOrEmpty(directory)) return;

        var engine = new Engine(new EngineOptions { DataDirectory = directory });
        var prefs = engine.GetSystem<Preferences>();
        var counter = prefs.GetInt(CounterKey);
        // The parent kills it long before; the deadline only stops an orphan.
        var deadline = Environment.TickCount64 + 60_000;
        while (Environment.TickCount64 < deadline)
        {
            counter++;
            prefs.SetInt(CounterKey, counter);
            prefs.SetString(PaddingKey, Padding(counter));
            engine.RunFrame(1 / 60f);
            // Printed only once saved: the file holds this value or the next one from here on.
            Console.Out.WriteLine(counter);
        }
        Environment.Exit(3);
    }
}
