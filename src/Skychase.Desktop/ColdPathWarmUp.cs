using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Skychase.Game;
using Skychase.Platform.Ads;
using Skychase.Platform.Core;
using Skychase.Platform.Physics;
using Skychase.Platform.Weapons;

namespace Skychase.Desktop;

/// <summary>
/// Readies, on a background thread while the first scene starts, the code that
/// play first reaches minutes in: every method of the game's own assemblies is prepared (its native
/// code found and bound, or compiled where there is none), and the ads settings are read once and
/// dropped, so the reader's parser, reflection and patterns are set up before the first game-over
/// asks the ads layer for an ad; and the physics library's contact path runs once in a world of
/// its own (<see cref="PhysicsWarmUp"/>), for the first landing; and the spawn pool's resets of every
/// component type are built (<see cref="SpawnPoolWarmUp"/>), for the first shot, and which types take a hit is looked up, for the first hit. Nothing of the engine is touched: it runs on the main thread only.
/// </summary>
public static class ColdPathWarmUp
{
    /// <summary>The game's assemblies, the engine's and the physics library's, whose code play runs.</summary>
    private static readonly Assembly[] Assemblies = { typeof(Engine).Assembly, typeof(GameAssembly).Assembly, typeof(ColdPathWarmUp).Assembly, typeof(Jitter2.World).Assembly };

    /// <summary>Starts the warm-up, for after the first scene has loaded; the task gives the time it took.</summary>
    public static Task<TimeSpan> Start(string contentRoot) =>
        Task.Factory.StartNew(() => Run(contentRoot, Assemblies), TaskCreationOptions.LongRunning);

    private static TimeSpan Run(string contentRoot, Assembly[] assemblies)
    {
        var clock = Stopwatch.StartNew();
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        // A missing or broken file is the ads layer's to report when it reads it for real.
        try { AdsSettings.Load(contentRoot, _ => { }); }
        catch (Exception ex) when (ex is InvalidDataException or IOException) { }
        PhysicsWarmUp.Run();

        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                if (!type.ContainsGenericParameters) Prepare(type);
        return clock.Elapsed;
    }

    private static void Prepare(Type type)
    {
        foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (method.IsAbstract || method.ContainsGenericParameters) continue;
            // A method the runtime won't prepare (an odd signature) is simply left for its first call.
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException) { }
        }
    }
}
