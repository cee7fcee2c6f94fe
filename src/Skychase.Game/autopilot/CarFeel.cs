namespace Skychase.Game.Autopilot;

/// <summary>
/// How hard the car gathers speed on full gas, as a driver comes to know it: felt while driving
/// straight on the gas, by bands of speed. Before a band has been felt, a guess from the car's top
/// speed, scaled by how the bands felt so far compare with it. What the plans for the traps ahead
/// reckon with, so they hold for whatever engine the car has.
/// </summary>
internal sealed class CarFeel
{
    /// <summary>Metres per second a band of speed spans.</summary>
    private const float Band = 2f;
    private const int Bands = 30;
    /// <summary>Seconds of full gas one reading spans: long enough that a frame's jitter washes out.</summary>
    private const float Reading = 0.2f;
    /// <summary>How much a new reading moves what a band has felt.</summary>
    private const float Weight = 0.3f;

    private readonly float[] felt = new float[Bands];
    private readonly bool[] known = new bool[Bands];
    /// <summary>What the felt bands make of the guess: their pull over the guessed pull.</summary>
    private float scale = 1f;
    private float fromSpeed = float.NaN, span;

    /// <summary>
    /// One frame of driving: <paramref name="last"/> is what the controls asked for in the frame before,
    /// whose effect shows now.
    /// </summary>
    public void Felt(Sight sight, in Intent last)
    {
        var straightOnTheGas = !sight.Flying && !sight.Held && sight.GroundedWheels >= 4
            && last.Throttle >= 0.99f && !last.Brake && MathF.Abs(last.Steer) < 0.25f && sight.ForwardSpeed > -0.5f;
        Felt(straightOnTheGas, sight.ForwardSpeed, sight.FrameTime, sight.Handling.TopSpeed);
    }

    /// <summary>One frame of <paramref name="frameTime"/> seconds ending at <paramref name="speed"/>, the gas full and the wheels straight the frame before, or not.</summary>
    internal void Felt(bool straightOnTheGas, float speed, float frameTime, float topSpeed)
    {
        if (!straightOnTheGas || frameTime <= 0f)
        {
            fromSpeed = float.NaN;
            return;
        }
        if (float.IsNaN(fromSpeed))
        {
            fromSpeed = speed;
            span = 0f;
            return;
        }
        span += frameTime;
        if (span < Reading) return;
        Learn((fromSpeed + speed) / 2f, (speed - fromSpeed) / span, topSpeed);
        fromSpeed = speed;
        span = 0f;
    }

    private void Learn(float speed, float pull, float topSpeed)
    {
        var band = BandOf(speed);
        felt[band] = known[band] ? felt[band] + (pull - felt[band]) * Weight : pull;
        known[band] = true;
        var guess = Guess(speed, topSpeed);
        if (guess > 0.5f) scale += (Math.Clamp(pull / guess, 0.3f, 3f) - scale) * Weight;
    }

    /// <summary>The car's pull at <paramref name="speed"/> on full gas, metres per second squared.</summary>
    public float Pull(float speed, float topSpeed)
    {
        var band = BandOf(speed);
        return known[band] ? MathF.Max(felt[band], 0f) : Guess(speed, topSpeed) * scale;
    }

    private static int BandOf(float speed) => Math.Clamp((int)(MathF.Max(speed, 0f) / Band), 0, Bands - 1);

    /// <summary>Before anything is felt: an engine's push fading towards the top speed.</summary>
    private static float Guess(float speed, float topSpeed)
    {
        var share = Math.Clamp(speed / MathF.Max(topSpeed, 0.1f), 0f, 1f);
        return 6.5f * (1f - share * share);
    }
}
