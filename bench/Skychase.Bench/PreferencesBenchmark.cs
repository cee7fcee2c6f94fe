/*
 * Times single reads and writes of the preferences store, then the cost of an unchanged frame and
 * of an explicit save, in a throwaway data folder. Run fills the store, and every later step uses
 * the keys as that first loop typed them. Measure runs each closure and turns it into time and
 * bytes per operation, which Report prints as name=value lines. The order matters: a frame runs
 * after the set_int rounds so that their changes are not pending when the unchanged frames are
 * counted.
 */
using System.Diagnostics;
using Skychase.Platform.Core;
using Skychase.Platform.Storage;

namespace Skychase.Bench;

/// <summary>
/// The preferences store: reads and writes by key (dictionary operations, no allocation),
/// a frame end with nothing changed (free), and a save of a file the size of the game's
/// (about forty keys) including the flush to disk.
/// </summary>
public sealed class PreferencesBenchmark : IBenchmark
{
    private const int Keys = 40;
    /// <summary>
    /// Both the loop count inside each round and the divisor in Measure, so a round must do exactly
    /// this many operations for its figures to hold.
    /// </summary>
    private const int Operations = 2_000_000;
    private const int Saves = 200;

    public string Name => "preferences";

    public int Run(string[] args)
    {
        var directory = Path.Combine(Path.GetTempPath(), "skychase-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = new Engine(new EngineOptions { Seed = 1, DataDirectory = directory });
            var prefs = engine.GetSystem<Preferences>();
            var keys = new string[Keys];
            for (var i = 0; i < Keys; i++)
            {
                keys[i] = "key" + i;
                // Every fourth key holds a float and the rest an int: of 40 keys, key0, key4 up to
                // key36 are the 10 floats, leaving 30 ints.
                if (i % 4 == 0) prefs.SetFloat(keys[i], i * 0.1f);
                else prefs.SetInt(keys[i], i);
            }
            prefs.SetString("name", "Player One");
            engine.RunFrame(1 / 60f);

            // Each key read as the kind it holds: one read as another kind sets the file aside.
            var intKeys = keys.Where((_, i) => i % 4 != 0).ToArray();
            var floatKeys = keys.Where((_, i) => i % 4 == 0).ToArray();
            Report("get_int", Measure(() =>
            {
                var sum = 0;
                for (var i = 0; i < Operations; i++) sum += prefs.GetInt(intKeys[i % intKeys.Length]);
                // Returning the sum keeps the reads' results in use. It fits an int: the 30 values
                // add up to 600, so 2,000,000 reads come to about 40 million.
                return sum;
            }));
            Report("get_float", Measure(() =>
            {
                var sum = 0f;
                for (var i = 0; i < Operations; i++) sum += prefs.GetFloat(floatKeys[i % floatKeys.Length]);
                return (int)sum;
            }));
            Report("set_int", Measure(() =>
            {
                // The index runs 1, 5, 9 up to 29, which all leave remainder 1 when divided by 4,
                // so only int keys are written.
                for (var i = 0; i < Operations; i++) prefs.SetInt(keys[1 + 4 * (i % 8)], i);
                return 0;
            }));
            engine.RunFrame(1 / 60f);

            var frameAlloc = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100_000; i++) engine.RunFrame(1 / 60f);
            Console.WriteLine($"unchanged_frame_alloc_bytes={(GC.GetAllocatedBytesForCurrentThread() - frameAlloc) / 100_000.0:F2}");

            var best = double.MaxValue;
            var saveAlloc = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Saves; i++)
            {
                // Gives each save a changed value. The set_int rounds leave key1 at 1999992, so
                // even the first pass, writing 0, changes it. The stopwatch starts after this
                // write, while the byte count spans the whole loop.
                prefs.SetInt("key1", i);
                var sw = Stopwatch.StartNew();
                prefs.Save();
                best = Math.Min(best, sw.Elapsed.TotalMicroseconds);
            }
            Console.WriteLine($"save_us_best={best:F0}");
            Console.WriteLine($"save_alloc_bytes={(GC.GetAllocatedBytesForCurrentThread() - saveAlloc) / (double)Saves:F0}");
            Console.WriteLine($"file_bytes={new FileInfo(prefs.FilePath).Length}");
            engine.Shutdown();
            return 0;
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    private static void Report(string name, (double Ns, double AllocPerOp) figure)
    {
        Console.WriteLine($"{name}_ns={figure.Ns:F1}");
        Console.WriteLine($"{name}_alloc_bytes={figure.AllocPerOp:F2}");
    }

    /// <summary>Best of five rounds, so the figure is the steady state and not the JIT warming up.</summary>
    private static (double Ns, double AllocPerOp) Measure(Func<int> round)
    {
        // An untimed round, run before the byte baseline is taken, so one-time allocations stay
        // out of the figure.
        round();
        var best = double.MaxValue;
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < 5; r++)
        {
            var sw = Stopwatch.StartNew();
            round();
            best = Math.Min(best, sw.Elapsed.TotalNanoseconds / Operations);
        }
        // The time is the fastest round, but the bytes are averaged over all five, 10,000,000
        // operations, and count the calling thread only.
        return (best, (GC.GetAllocatedBytesForCurrentThread() - alloc) / (5.0 * Operations));
    }
}
