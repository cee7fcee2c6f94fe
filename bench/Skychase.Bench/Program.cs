using Skychase.Bench;

// Each benchmark is a class implementing IBenchmark, listed here; the first argument picks it by name.
IBenchmark[] benchmarks =
[
    new AutopilotBenchmark(), new CoreBenchmark(), new EnemiesBenchmark(), new GameplayBenchmark(), new PhysicsBenchmark(), new PreferencesBenchmark(), new RenderBenchmark(),
    new RestartsBenchmark(), new StartupBenchmark(),
];
var all = benchmarks.OrderBy(b => b.Name).ToList();

var wanted = args.Length > 0 ? args[0] : "";
var bench = all.FirstOrDefault(b => b.Name == wanted);
if (bench == null)
{
    Console.Error.WriteLine(wanted.Length == 0 ? "Name a benchmark." : $"There is no benchmark named '{wanted}'.");
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Skychase.Bench -- <" + string.Join("|", all.Select(b => b.Name)) + ">");
    Console.Error.WriteLine("   or: the shipped form, dotnet publish -c Release -r RID bench/Skychase.Bench, then bench/Skychase.Bench/bin/Release/net10.0/RID/publish/Skychase.Bench <name>");
    return 2;
}
// Every benchmark says which form of the build it measured: a figure is never read for the wrong one
// (once: a benchmark started again under a virtual screen is the same build).
if (!BenchEnvironment.Relaunched) Console.WriteLine("build=" + BenchEnvironment.BuildForm);
return bench.Run(args.Skip(1).ToArray());
