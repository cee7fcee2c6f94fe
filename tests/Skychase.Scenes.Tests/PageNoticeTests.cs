using Skychase.Platform.Ui;

namespace Skychase.Scenes.Tests;

/// <summary>A page that no browser opens is told on the screen its link was pressed on, with where the page is.</summary>
public sealed class PageNoticeTests
{
    [Theory]
    [InlineData("MainMenu", "FrontEnd/Menu/MainPanel/Privacy", "FrontEnd/Menu/PageNotice", "pages/privacy.html")]
    [InlineData("Consent", "Screen/Consent/Dialog/Card/Terms", "Screen/PageNotice", "pages/terms.html")]
    public void A_page_no_browser_opens_is_told_on_screen_with_its_file(string scene, string link, string notice, string page)
    {
        var game = new FrontEndScene(scene);
        game.Browser.ExitCode = 3; // xdg-open: no browser to open it with
        Assert.False(game.Shown($"{notice}/Panel"));
        game.Press(link);
        game.Frames(1);

        Assert.True(game.Shown($"{notice}/Panel"));
        var file = Path.Combine(TestContent.Root, page);
        Assert.Equal($"No web browser could open the page. You can open it yourself: {file}", game.Get<Text>($"{notice}/Panel/Text").text);
        game.RunFor(11f);
        Assert.False(game.Shown($"{notice}/Panel"));
    }

    [Fact]
    public void A_page_that_opens_tells_nothing()
    {
        var game = new FrontEndScene("MainMenu");
        game.Press("FrontEnd/Menu/MainPanel/RateUs");
        game.Frames(2);
        Assert.Single(game.Browser.Opened);
        Assert.False(game.Shown("FrontEnd/Menu/PageNotice/Panel"));
    }
}
