/*
 * Checks the path from YAML recipe text to sound: SynthRecipe.Parse turns text into timed notes,
 * SynthRenderer.Render turns a recipe into samples, and AudioClip.Load does both for a file in a
 * content folder. Some tests load the repository's real recipes, found through FindContentRoot,
 * and others render small recipes written inline. Rendered sound is judged by measurements, such
 * as loudness over a window, zero crossings and the step where a loop joins, while broken recipes
 * are judged by their exact error position and text.
 */
using Skychase.Platform.Audio;

namespace Skychase.Platform.Tests.Audio;

public class SynthRecipeTests
{
    private static readonly string ContentRoot = FindContentRoot();

    /// <summary>
    /// Gives one test case for each recipe file, so a recipe added to the audio folder is covered
    /// without a change here. The files are sorted because GetFiles promises no order.
    /// </summary>
    public static TheoryData<string> Recipes()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ContentRoot, "audio"), "*" + AudioClip.RecipeSuffix).Order())
            data.Add("audio/" + Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_in_content_renders_without_clipping(string reference)
    {
        var clip = AudioClip.Load(ContentRoot, reference);
        var peak = 0f;
        foreach (var s in clip.Samples) peak = Math.Max(peak, MathF.Abs(s));
        Assert.True(clip.Length > 0.01f, $"{reference} is {clip.Length} s long");
        // The lower bound catches a recipe that renders as near silence, the upper one a sample
        // outside the range from -1 to 1.
        Assert.InRange(peak, 0.05f, 1f);
        Assert.Equal(".wav", clip.Extension);
        // A 44-byte WAV header plus two bytes for each sample.
        Assert.Equal(44 + clip.Samples.Length * 2, clip.EncodedBytes.Length);
    }

    [Theory]
    [InlineData("audio/engine.synth.yaml", 1f)]
    [InlineData("audio/music.synth.yaml", 16f)]
    public void The_game_loops_have_their_length_and_join_seamlessly(string reference, float seconds)
    {
        var clip = AudioClip.Load(ContentRoot, reference);
        Assert.Equal(seconds, clip.Length, 3);
        AssertSeamless(clip.Samples);
    }

    [Fact]
    public void A_drone_of_any_pitch_with_noise_and_a_filter_joins_seamlessly()
    {
        // 61.7 Hz doesn't fit a whole number of cycles in 0.5 s, noise never repeats by itself, and
        // with no attack or release there is no fade to hide a jump.
        var samples = Render("""
            length: 0.5
            loop: true
            layers:
              - { wave: saw, step: 0.5, notes: "61.7", lowPass: { cutoff: 900 }, envelope: { attack: 0, release: 0 } }
              - { wave: noise, step: 0.5, notes: "3000", lowPass: { cutoff: 2000 }, envelope: { attack: 0, release: 0 } }
            """);
        AssertSeamless(samples);
    }

    [Fact]
    public void A_loop_brings_what_rings_past_its_end_round_to_its_start()
    {
        // The note starts in the loop's last quarter and rings for half of it: its tail is heard at the start.
        var samples = Render("""
            length: 1
            loop: true
            layers:
              - { wave: sine, step: 0.25, notes: ". . . A4", envelope: { attack: 0.001, sustain: 1, release: 0.3 } }
            """);
        // The note starts at 0.75 s, its step ends at 1 s and the release runs to 1.3 s. Wrapped
        // round, that tail covers about the first 0.3 s, so sound is expected at the start and
        // silence between the tail and the note.
        Assert.True(Rms(samples, 0, 4410) > 0.1f, "the release wraps round to the start");
        Assert.True(Rms(samples, 22050, 33075) < 1e-6f, "nothing sounds in the middle");
    }

    [Fact]
    public void The_same_recipe_always_renders_the_same_samples_and_the_seed_changes_the_noise()
    {
        const string recipe = """
            seed: 4
            layers:
              - { wave: noise, step: 0.2, notes: "5000" }
            """;
        // Assert.Equal compares the two arrays sample by sample, so the noise must come from the
        // recipe's seed and not from shared random state.
        Assert.Equal(Render(recipe), Render(recipe));
        Assert.NotEqual(Render(recipe), Render(recipe.Replace("seed: 4", "seed: 5")));
    }

    [Fact]
    public void Notes_follow_their_steps_with_holds_rests_chords_and_repeats()
    {
        var recipe = SynthRecipe.Parse("""
            layers:
              - { wave: sine, step: 0.5, repeat: 2, notes: "A4 - . | C4+E4 440" }
            """, "test.synth.yaml");
        var notes = recipe.Layers[0].Notes;
        // With steps of 0.5 s, "-" stretches A4 to 1 s, "." rests until 1.5 s, "|" takes no time,
        // the chord is one note at 1.5 s and 440 comes at 2 s. That makes three notes in 2.5 s,
        // and repeating twice gives six.
        Assert.Equal(6, notes.Count);
        Assert.Equal((0.0, 1.0), (notes[0].Start, notes[0].Duration));
        Assert.Equal(440f, notes[0].Frequencies[0], 2);
        Assert.Equal(1.5, notes[1].Start);
        Assert.Equal(new[] { 261.63f, 329.63f }, notes[1].Frequencies.Select(f => MathF.Round(f, 2)));
        Assert.Equal(2.0, notes[2].Start);
        Assert.Equal(2.5, notes[3].Start); // the second time round
    }

    [Fact]
    public void A_one_off_lasts_until_its_last_release_and_the_volume_is_its_peak()
    {
        var samples = Render("""
            volume: 0.5
            layers:
              - { wave: square, step: 0.1, notes: "A4 A5", envelope: { release: 0.2 } }
            """);
        // Two steps of 0.1 s and a release of 0.2 s after the last note make 0.4 s.
        Assert.Equal((int)(0.4 * AudioClip.SynthSampleRate), samples.Length);
        // The volume sets the loudest sample of the finished mix, even where the two notes
        // overlap.
        Assert.Equal(0.5f, samples.Max(MathF.Abs), 4);
        Assert.Equal(0f, samples[^1]);
    }

    [Fact]
    public void A_sweep_lowers_the_pitch_of_each_note()
    {
        var samples = Render("""
            layers:
              - { wave: sine, step: 1, notes: "800", sweep: { to: 0.25, time: 0.5 } }
            """);
        var rate = AudioClip.SynthSampleRate;
        // The pitch falls from 800 Hz to a quarter of that, 200 Hz, over 0.5 s. The first window
        // covers 0.05 s, when it has just begun to fall, so the count lies somewhat below 800. The
        // second starts after the sweep has ended and should count about 200.
        Assert.InRange(CrossingsPerSecond(samples, 0, rate / 20), 700, 800);
        Assert.InRange(CrossingsPerSecond(samples, rate / 2 + 100, rate * 9 / 10), 190, 210);
    }

    [Theory]
    [InlineData("layers:\n  - { wave: sqare, notes: \"A4\" }", "2:13: layers[0].wave: 'sqare' is not a SynthWave")]
    [InlineData("layers:\n  - wave: sine\n    notes: \"A4 H4\"", "3:12: 'H4' in notes")]
    [InlineData("layers:\n  - wave: sine\n    notes: \"- A4\"", "3:12: '-' at step 1 holds nothing")]
    [InlineData("layers:\n  - wave: sine\n    notes: \"A4\"\n    gian: 2", "4:5: LayerFile has no field 'gian' (did you mean 'gain'?)")]
    [InlineData("layers:\n  - wave: sine\n", "2:5: layers[0].notes is required")]
    [InlineData("volume: 1.5\nlayers:\n  - { wave: sine, notes: \"A4\" }", "1:9: volume: expected a number from 0.01 to 1, got '1.5'")]
    [InlineData("volume: NaN\nlayers:\n  - { wave: sine, notes: \"A4\" }", "1:9: volume: expected a finite number, got 'NaN'")]
    [InlineData("layers:\n  - { wave: sine, notes: \"A4\", echo: { delay: 0.1 } }", "2:38: layers[0].echo.feedback is required")]
    [InlineData("loop: true\nlayers:\n  - { wave: sine, notes: \"A4\" }", "1:7: a loop needs a 'length'")]
    [InlineData("length: 1\nloop: true\nlayers:\n  - { wave: sine, step: 0.5, notes: \"A4 B4 C5\" }", "4:5: the layer's notes run 1.5 s, past the loop's length")]
    [InlineData("layers: []", "1:9: the recipe needs a 'layers' list with at least one layer")]
    [InlineData("layers:\n  - { wave: sine, notes: \"A4\" ", "3:1: bad YAML:")]
    public void A_broken_recipe_names_the_file_the_line_and_the_mistake(string text, string message)
    {
        var dir = Directory.CreateTempSubdirectory("skychase-synth").FullName;
        try
        {
            var path = Path.Combine(dir, "audio", "broken.synth.yaml");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            var error = Assert.Throws<InvalidDataException>(() => AudioClip.Load(dir, "audio/broken.synth.yaml"));
            // The full path comes first, followed by the position, so the message leads straight
            // to the mistake.
            Assert.StartsWith($"{path}:{message}", error.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding the solution file and
    /// returns the content folder beside it, without checking that it exists. Throws when it passes
    /// the drive's root, so a run outside the repository fails with a clear reason.
    /// </summary>
    internal static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skychase.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder wasn't found above " + AppContext.BaseDirectory);
    }

    private static float[] Render(string recipe) => SynthRenderer.Render(SynthRecipe.Parse(recipe, "test.synth.yaml"));

    /// <summary>Played round, the last sample steps into the first no more than samples step anywhere inside.</summary>
    private static void AssertSeamless(ReadOnlySpan<float> s)
    {
        // The largest step between neighbours is the measure for the join, so the limit adapts to
        // the sound: a harsh wave may jump more than a smooth one. The samples must not be empty,
        // since the first and last are read.
        var largestInside = 0f;
        for (var i = 1; i < s.Length; i++) largestInside = Math.Max(largestInside, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestInside,
            $"the join steps {MathF.Abs(s[0] - s[^1])}, more than any step inside ({largestInside})");
    }

    /// <summary>
    /// Root mean square of the samples from 'from' up to but not including 'to'. The range must not
    /// be empty, or the division gives NaN.
    /// </summary>
    private static float Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (var i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / (to - from));
    }

    /// <summary>
    /// Counts upward crossings, one for each cycle of a simple wave, and scales them to a second. A
    /// sample of exactly zero counts as positive, so it isn't counted twice. In a window of a
    /// twentieth of a second, 10 crossings give 200.
    /// </summary>
    private static float CrossingsPerSecond(float[] s, int from, int to)
    {
        var rising = 0;
        for (var i = from + 1; i < to; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) rising++;
        return rising * (float)AudioClip.SynthSampleRate / (to - from);
    }
}
