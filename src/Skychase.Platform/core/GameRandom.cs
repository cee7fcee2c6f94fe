namespace Skychase.Platform.Core;

/// <summary>
/// The game's one source of random draws. Seeded, so that a run can be repeated.
/// </summary>
public sealed class GameRandom
{
    private const int FloatSteps = 1 << 24;
    private Random source;

    public GameRandom(int seed) { Seed = seed; source = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; source = new Random(seed); }

    /// <summary>An integer uniform over [a, b); a when b ≤ a.</summary>
    public int Range(int a, int b) => b <= a ? a : (int)(a + source.NextInt64((long)b - a));

    /// <summary>A float uniform over [a, b], both ends possible.</summary>
    public float Range(float a, float b)
    {
        var k = source.Next(FloatSteps + 1);
        return k == FloatSteps ? b : a + (b - a) * (k / (float)FloatSteps);
    }

    /// <summary>A float uniform over [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
