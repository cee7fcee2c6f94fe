namespace Skychase.Bench;

/// <summary>One benchmark: prints one "name=value" line per figure and returns the exit code.</summary>
public interface IBenchmark
{
    string Name { get; }
    int Run(string[] args);
}
