using System.Reflection;
using Skychase.Platform.Data;
using Skychase.Platform.Rendering;
using Xunit;

namespace Skychase.Platform.Tests.Data;

/// <summary>What is read ahead on other threads is used only where it is exactly what reading in place would give.</summary>
public sealed class ReadAheadTests : IDisposable
{
    private const string SceneText = """
        objects:
          - template: Good
          - name: Holder
            children:
              - template: Broken
              - template: Missing
        """;
    private const string GoodText = "name: Good\ncomponents:\n  - { type: Kinds, picture: pictures/ring.png }\n";
    private const string BrokenText = "name: Broken\ncomponents: [\n";

    private readonly ContentFolder content = new(
        ("templates/Good.yaml", GoodText),
        ("templates/Broken.yaml", BrokenText),
        ("pictures/ring.png", "png"));

    public void Dispose() => content.Dispose();

    private ReadAhead Start(AssetCache assets)
    {
        var types = new ComponentTypeIndex(new[] { GeneratedContent.Assembly });
        var readAhead = new ReadAhead(name => Path.Combine(content.Root, "templates", name + ".yaml"), types, assets);
        readAhead.Start(YamlNodes.Parse(SceneText, new ErrorList("scenes/S.yaml"))!, isScene: true);
        return readAhead;
    }

    [Fact]
    public void A_template_read_ahead_is_taken_only_for_the_text_it_was_parsed_from()
    {
        var readAhead = Start(new AssetCache(content.Root));

        var good = readAhead.Take("Good", GoodText);
        Assert.NotNull(good?.Root);
        Assert.Empty(good!.Errors);
        // A broken file gives the errors parsing it in place gives, at the same places.
        var inPlace = new ErrorList("templates/Broken.yaml");
        Assert.Null(YamlNodes.Parse(BrokenText, inPlace));
        var broken = readAhead.Take("Broken", BrokenText);
        Assert.NotNull(broken);
        Assert.Null(broken!.Root);
        Assert.Equal(inPlace.Errors.Select(e => (e.Line, e.Column, e.Message)), broken.Errors.Select(e => (e.Line, e.Column, e.Message)));
        // Nothing for a template with no file, nor twice for one taken.
        Assert.Null(readAhead.Take("Missing", ""));
        Assert.Null(readAhead.Take("Good", GoodText));

        // A file whose text is no longer what was parsed ahead is read again in place.
        Assert.Null(Start(new AssetCache(content.Root)).Take("Good", GoodText + "tag: edited\n"));
    }

    [Fact]
    public void An_asset_loaded_ahead_is_the_one_shared_and_a_failed_load_ahead_is_done_again_in_place()
    {
        var assets = new AssetCache(content.Root);
        Start(assets).Take("Good", GoodText);
        var picture = (AssetShape)ValueShape.Asset<Picture>();
        var ring = assets.Get(picture, "pictures/ring.png");
        Assert.Same(ring, assets.Get(picture, "pictures/ring.png"));

        assets.Prefetch(picture, "pictures/later.png");
        var missing = Assert.Throws<FileNotFoundException>(() => assets.Get(picture, "pictures/later.png"));
        Assert.StartsWith("There is no picture 'pictures/later.png'", missing.Message);
        content.Write("pictures/later.png", "png");
        Assert.Equal("pictures/later.png", ((Picture)assets.Get(picture, "pictures/later.png")).Name);
    }
}
