/*
 * Finds the benchmarks by reflection, runs the one whose name exactly matches the first argument
 * and exits with its code, or with 2 after printing the usage.
 */
using System.Reflection;
using Skychase.Bench;

// Each benchmark is a class implementing IBenchmark; the first argument picks it by name.
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();

var wanted = args.Length > 0 ? args[0] : "";
var bench = all.FirstOrDefault(b => b.Name == wanted);
if (bench == null)
{
    Console.Error.WriteLine(wanted.Length == 0 ? "Name a benchmark." : $"There is no benchmark named '{wanted}'.");
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Skychase.Bench -- <" + string.Join("|", all.Select(b => b.Name)) + ">");
    return 2;
}
// The name is dropped, so for "render Low" the benchmark sees "Low" as args[0].
return bench.Run(args.Skip(1).ToArray());
