namespace Skychase.Platform.Audio;

/// <summary>
/// Renders a recipe to mono PCM at <see cref="AudioClip.SynthSampleRate"/>. Each note runs its own
/// oscillator, envelope, pitch glide and filter, and is added into its layer; a layer's echo is
/// applied to the whole layer. A loop adds everything that rings past its end back at its start,
/// so the last sample runs on into the first. The mix is scaled so its peak is the recipe's volume.
/// </summary>
public static class SynthRenderer
{
    private const int Rate = AudioClip.SynthSampleRate;
    /// <summary>The fade at the very end of a one-off sound, so a cut-off tail doesn't click.</summary>
    private const float EndFadeSeconds = 0.003f;

    public static float[] Render(SynthRecipe recipe)
    {
        var seconds = recipe.Length ?? MaxEnd(recipe);
        var length = Math.Max(1, (int)Math.Round(seconds * Rate));
        var mix = new float[length];
        var layerBuffer = new float[length];
        for (var i = 0; i < recipe.Layers.Count; i++)
        {
            var layer = recipe.Layers[i];
            Array.Clear(layerBuffer);
            var noiseSeed = recipe.Seed * 7919u + (uint)i + 1u;
            foreach (var note in layer.Notes)
                foreach (var frequency in note.Frequencies)
                    RenderNote(layer, note, frequency, noiseSeed++, layerBuffer, recipe.Loop);
            if (layer.Echo is { } echo) AddEcho(echo, layerBuffer, mix, layer.Gain, recipe.Loop);
            else for (var s = 0; s < length; s++) mix[s] += layerBuffer[s] * layer.Gain;
        }
        if (!recipe.Loop) FadeEnd(mix);
        Normalize(mix, recipe.Volume);
        return mix;
    }

    private static double MaxEnd(SynthRecipe recipe)
    {
        var end = 0.0;
        foreach (var layer in recipe.Layers) end = Math.Max(end, layer.End);
        return end;
    }

    private static void RenderNote(SynthLayer layer, SynthNote note, float frequency, uint noiseSeed, float[] target, bool loop)
    {
        var env = layer.Envelope;
        var start = (int)Math.Round(note.Start * Rate);
        var heldSamples = note.Duration * Rate;
        // A note held through a whole loop is a drone: it never starts or stops, so it has no
        // envelope, makes a whole number of cycles per loop, and runs one silent loop first so its
        // filter has settled; both loops draw the same noise, so the end runs on into the start.
        var drone = loop && start == 0 && heldSamples >= target.Length - 0.5;
        if (drone) frequency = MathF.Max(1f, MathF.Round(frequency * target.Length / Rate)) * Rate / target.Length;
        var total = drone ? target.Length : (int)Math.Ceiling(heldSamples + env.Release * Rate);
        var releaseFrom = Level(env, note.Duration);
        var osc = new Oscillator(layer, frequency, noiseSeed);
        for (var pass = drone ? 0 : 1; pass < 2; pass++)
        {
            osc.Restart(noiseSeed);
            for (var i = 0; i < total; i++)
            {
                var at = start + i;
                if (at >= target.Length)
                {
                    if (!loop) break;
                    at %= target.Length;
                }
                var t = (double)i / Rate;
                var amplitude = drone ? 1f
                    : i < heldSamples ? Level(env, t)
                    : releaseFrom * (1f - (float)((t - note.Duration) / Math.Max(env.Release, 1e-6f)));
                if (amplitude <= 0f && i >= heldSamples) break;
                var sample = osc.Next(t);
                if (pass == 1) target[at] += sample * amplitude;
            }
        }
    }

    /// <summary>The envelope's level <paramref name="t"/> seconds after note-on while the note is held.</summary>
    private static float Level(SynthEnvelope env, double t)
    {
        if (t < env.Attack) return (float)(t / env.Attack);
        t -= env.Attack;
        if (t < env.Decay) return 1f - (1f - env.Sustain) * (float)(t / env.Decay);
        return env.Sustain;
    }

    /// <summary>One note's tone: its wave with glide and vibrato, then its low-pass filter.</summary>
    private struct Oscillator(SynthLayer layer, float frequency, uint noiseSeed)
    {
        private double phase;
        private float held;
        private float filtered;
        private bool filterStarted;
        private NoiseSource noise = new(noiseSeed);

        /// <summary>Back to the first cycle and the same noise; the filter keeps its state.</summary>
        public void Restart(uint seed)
        {
            phase = 0;
            noise = new NoiseSource(seed);
        }

        public float Next(double t)
        {
            var f = frequency;
            if (layer.Sweep is { } s) f *= MathF.Pow(s.To, (float)Math.Min(t / s.Time, 1.0));
            if (layer.Vibrato is { } v) f *= MathF.Pow(2f, v.Depth / 12f * MathF.Sin((float)(2 * Math.PI * v.Rate * t)));
            var increment = Math.Min(f / Rate, 0.5);
            var sample = Wave((float)phase, (float)increment);
            phase += increment;
            if (phase >= 1.0) phase -= 1.0;
            if (layer.LowPass is not { } lp) return sample;
            var cutoff = lp.Cutoff * MathF.Pow(lp.To / lp.Cutoff, (float)Math.Min(t / lp.Time, 1.0));
            var alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);
            // Starting the filter on the first sample, not on silence, keeps the attack's shape.
            filtered = filterStarted ? filtered + alpha * (sample - filtered) : sample * alpha;
            filterStarted = true;
            return filtered;
        }

        private float Wave(float p, float dt)
        {
            switch (layer.Wave)
            {
                case SynthWave.Sine:
                    return MathF.Sin(2f * MathF.PI * p);
                case SynthWave.Triangle:
                    return 1f - 4f * MathF.Abs(p - 0.5f);
                case SynthWave.Saw:
                    return 2f * p - 1f - PolyBlep(p, dt);
                case SynthWave.Square:
                {
                    var duty = layer.Duty;
                    var naive = p < duty ? 1f : -1f;
                    var fall = p - duty;
                    if (fall < 0f) fall += 1f;
                    // Duty-centred so a narrow pulse has no constant offset.
                    return naive + PolyBlep(p, dt) - PolyBlep(fall, dt) - (2f * duty - 1f);
                }
                default:
                    // Noise holds each random value for one cycle: its pitch sets how bright it is.
                    if (p < dt) held = noise.Next();
                    return held;
            }
        }
    }

    /// <summary>The band-limited step correction that takes the harsh aliasing out of saw and square edges.</summary>
    private static float PolyBlep(float p, float dt)
    {
        if (dt <= 0f) return 0f;
        if (p < dt) { var x = p / dt; return x + x - x * x - 1f; }
        if (p > 1f - dt) { var x = (p - 1f) / dt; return x * x + x + x + 1f; }
        return 0f;
    }

    private static void AddEcho(SynthEcho echo, float[] layer, float[] mix, float gain, bool loop)
    {
        var n = layer.Length;
        var delay = (int)Math.Round(echo.Delay * Rate);
        var level = gain;
        for (var k = 0; k <= echo.Repeats; k++, level *= echo.Feedback)
        {
            var offset = k * delay;
            for (var s = 0; s < n; s++)
            {
                var at = s + offset;
                if (at >= n)
                {
                    if (!loop) break;
                    at %= n;
                }
                mix[at] += layer[s] * level;
            }
        }
    }

    private static void FadeEnd(float[] mix)
    {
        var fade = Math.Min(mix.Length, (int)(EndFadeSeconds * Rate));
        for (var i = 0; i < fade; i++) mix[mix.Length - 1 - i] *= (float)i / fade;
    }

    private static void Normalize(float[] mix, float peakTarget)
    {
        var peak = 0f;
        foreach (var s in mix) peak = Math.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return;
        var scale = peakTarget / peak;
        for (var i = 0; i < mix.Length; i++) mix[i] *= scale;
    }

    /// <summary>Xorshift noise: the same seed always gives the same sound.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }
}
