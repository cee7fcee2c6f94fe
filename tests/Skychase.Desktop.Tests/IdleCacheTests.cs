/*
 * Pins down when a cache frees what it holds, using strings in place of textures so the test needs
 * no window. Uploads hands the cache a load and a free callback that write to its two lists, and
 * the tests read those lists to see what happened. Run plays the frame loop: an optional Get, then
 * EndFrame with the length of the frame, which is how the cache learns that frames and time have
 * passed.
 */
using Skychase.Desktop.Window;

namespace Skychase.Desktop.Tests;

public class IdleCacheTests
{
    /// <summary>
    /// Doesn't override Equals, so under default equality two keys with the same name are still
    /// different keys; a test must reuse the instance to ask for the same picture.
    /// </summary>
    private sealed class Key(string name)
    {
        public override string ToString() => name;
    }

    private sealed class Uploads
    {
        public readonly List<string> Loaded = new(), Freed = new();
        public IdleCache<Key, string> Cache() => new(k => { Loaded.Add(k.ToString()); return "texture of " + k; }, v => Freed.Add(v));
    }

    private static void Run(IdleCache<Key, string> cache, int frames, double secondsEach, Key? drawn = null)
    {
        for (var i = 0; i < frames; i++)
        {
            if (drawn != null) cache.Get(drawn);
            cache.EndFrame(secondsEach);
        }
    }

    [Fact]
    public void A_picture_drawn_every_frame_is_uploaded_once_and_kept_while_an_unused_one_is_freed()
    {
        var uploads = new Uploads();
        var cache = uploads.Cache();
        var hud = new Key("hud");
        var oldMinimap = new Key("minimap of the last scene");
        cache.Get(oldMinimap);
        // 600 frames of 1/60 second make about 10 seconds, enough in both frames and time for the
        // minimap to go while the hud is fetched in each frame.
        Run(cache, 600, 1 / 60.0, drawn: hud);

        Assert.Equal(new[] { "minimap of the last scene", "hud" }, uploads.Loaded);
        Assert.Equal(new[] { "texture of minimap of the last scene" }, uploads.Freed);
        Assert.Equal(1, cache.Count);

        // Drawn again later, it is uploaded again.
        Assert.Equal("texture of minimap of the last scene", cache.Get(oldMinimap));
        Assert.Equal(3, uploads.Loaded.Count);
    }

    /// <summary>
    /// The first two rows pass one limit only: the second is 60 seconds but just 2 frames. The
    /// third shows that reaching the frame limit isn't enough; it must be exceeded.
    /// </summary>
    [Theory]
    [InlineData(IdleCache<Key, string>.IdleFrames + 10, 0.001)] // many fast frames, little time
    [InlineData(2, 30.0)] // a long stall: lots of time, few frames
    [InlineData(IdleCache<Key, string>.IdleFrames, 1.0)] // exactly at the frame limit
    public void A_picture_is_kept_until_it_has_gone_unused_for_both_enough_frames_and_enough_time(int frames, double secondsEach)
    {
        var uploads = new Uploads();
        var cache = uploads.Cache();
        cache.Get(new Key("menu background"));
        Run(cache, frames, secondsEach);
        Assert.Empty(uploads.Freed);
        // Another 200 frames of a second each take all three rows past both limits. The key is
        // never fetched again, and Single also proves that it isn't freed twice.
        Run(cache, 200, 1.0);
        Assert.Single(uploads.Freed);
    }

    [Fact]
    public void Clearing_frees_every_texture()
    {
        var uploads = new Uploads();
        var cache = uploads.Cache();
        cache.Get(new Key("a"));
        cache.Get(new Key("b"));
        cache.Clear();
        Assert.Equal(new[] { "texture of a", "texture of b" }, uploads.Freed);
        Assert.Equal(0, cache.Count);
    }
}
