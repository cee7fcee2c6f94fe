using System.Numerics;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Platform.Ads;

/// <summary>
/// What the player sees of the ads: a full-screen card for interstitials and rewarded videos, with
/// a close button that wakes up after a few seconds, and a banner strip at the top or bottom. Built
/// once from UI widgets on a canvas of its own that stays across scene loads and takes the pointer
/// while the game behind it stands still.
/// </summary>
internal sealed class AdsOverlay
{
    public const float StandardBannerWidth = 468f;
    public const float BannerHeight = 40f;

    private readonly GameObject root;
    private readonly GameObject card;
    private readonly Image cardBody;
    private readonly Text title;
    private readonly Text text;
    private readonly Text countdown;
    private readonly Button close;
    private readonly Text closeLabel;
    private readonly GameObject progress;
    private readonly Image progressFill;
    private readonly GameObject banner;
    private readonly UiRect bannerRect;
    private readonly Image bannerBody;
    private readonly Text bannerText;

    public AdsOverlay(Engine engine, Action closeRequested)
    {
        root = engine.CreateObject("AdsOverlay");
        engine.KeepAcrossLoads(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = 10_000;
        // Presenting an ad suspends the engine and closing it resumes it. The close button is on
        // this canvas, so it must keep working during the suspension or the player could not get
        // back to the game.
        canvas.liveWhileSuspended = true;

        // Only the zero position given here lasts: Refresh sets anchors, pivot and size again
        // whenever there is a banner.
        banner = Widget(root, "Banner", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 70));
        bannerRect = banner.GetComponent<UiRect>()!;
        bannerBody = banner.AddComponent<Image>();
        // A banner is up while the game is being played, so the strip leaves the pointer to what
        // lies under it.
        bannerBody.raycastTarget = false;
        bannerText = Label(banner, "Text", 17, TextAlignment.MiddleCenter);
        banner.SetActive(false);

        card = Widget(root, "FullScreen", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var shade = card.AddComponent<Image>();
        shade.color = new Color(0.02f, 0.03f, 0.06f, 0.92f);
        var body = Widget(card, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 430));
        cardBody = body.AddComponent<Image>();
        cardBody.cornerRadius = 24;
        var tag = Label(body, "AdTag", 18, TextAlignment.UpperLeft);
        tag.text = "AD";
        // In these layouts y runs downwards: anchor 0 is the top edge and 1 the bottom, so parts
        // hung from the bottom have negative offsets. On the 430-high card the title takes 70 to
        // 160, the text 180 to 290, the progress bar 296 to 310, the countdown 320 to 350 and the
        // button 350 to 406; resizing one means checking its neighbours.
        Place(tag.GameObject, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 18), new Vector2(80, 30));
        title = Label(body, "Title", 64, TextAlignment.MiddleCenter);
        title.bold = true;
        title.effect = TextEffect.Shadow;
        Place(title.GameObject, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(-60, 90));
        text = Label(body, "Text", 28, TextAlignment.MiddleCenter);
        Place(text.GameObject, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 180), new Vector2(-100, 110));

        progress = Widget(body, "Progress", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(-100, 14));
        var track = progress.AddComponent<Image>();
        track.color = new Color(0f, 0f, 0f, 0.35f);
        track.cornerRadius = 7;
        var fill = Widget(progress, "Fill", Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        progressFill = fill.AddComponent<Image>();
        progressFill.fillMethod = FillMethod.Horizontal;
        progressFill.cornerRadius = 7;

        countdown = Label(body, "Countdown", 22, TextAlignment.MiddleCenter);
        Place(countdown.GameObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(0, 30));

        var button = Widget(body, "Close", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(220, 56));
        var buttonLook = button.AddComponent<Image>();
        buttonLook.cornerRadius = 12;
        buttonLook.color = new Color(1f, 1f, 1f);
        close = button.AddComponent<Button>();
        close.targetGraphic = buttonLook;
        // AdsMediation.Close checks CanClose itself, so the button's interactable flag is not what
        // enforces the wait.
        close.Clicked += closeRequested;
        closeLabel = Label(button, "Label", 28, TextAlignment.MiddleCenter);
        closeLabel.bold = true;
        closeLabel.color = new Color(0.1f, 0.12f, 0.16f);
        closeLabel.text = "Close";
        card.SetActive(false);
        engine.GetSystem<UiSystem>().MakeRoomFor(canvas);
    }

    public Button CloseButton => close;

    /// <summary>Where the banner was last laid out, in window pixels, while one shows.</summary>
    public Box? BannerBox => banner.ActiveInHierarchy ? bannerRect.ScreenBox : null;

    /// <summary>Brings the widgets in line with what the layer shows; runs every frame, suspended or not.</summary>
    public void Refresh(ShownAd? ad, ShownBanner? shownBanner)
    {
        card.SetActive(ad != null);
        if (ad != null)
        {
            var s = ad.Network.Settings;
            cardBody.color = Tint(s.Color);
            title.text = s.Title.Length > 0 ? s.Title : ad.Network.Id;
            text.text = s.Text;
            var video = ad.Kind == AdKind.RewardedVideo;
            progress.SetActive(video);
            // Only a video has a length to divide by; an interstitial's is 0. The clamp matters
            // because Elapsed goes on growing until the player closes the ad: 7 seconds into a
            // 6-second video still gives 1.
            if (video) progressFill.fillAmount = Math.Clamp(ad.Elapsed / ad.Length, 0f, 1f);
            close.interactable = ad.CanClose;
            // Rounding up makes 2.1 seconds left read as 3, and the count never shows 0, since by
            // then CanClose is true. A video becomes closable exactly at its full length, so the
            // reward line appears together with the button.
            countdown.text = ad.CanClose ? (video ? "Reward earned" : "") : CloseInText(MathF.Ceiling(ad.SecondsUntilClosable));
        }

        // A full-screen ad only hides the strip; the layer keeps its Banner, which shows again
        // once the ad is closed.
        banner.SetActive(shownBanner != null && ad == null);
        if (shownBanner != null)
        {
            var s = shownBanner.Network.Settings;
            // A standard banner is a fixed strip in the middle of the edge; a smart banner spans it.
            var top = shownBanner.Position == BannerPosition.Top;
            var smart = shownBanner.Type == BannerType.Smart;
            bannerRect.anchorMin = new Vector2(smart ? 0 : 0.5f, top ? 0 : 1);
            bannerRect.anchorMax = new Vector2(smart ? 1 : 0.5f, top ? 0 : 1);
            bannerRect.pivot = new Vector2(0.5f, top ? 0 : 1);
            // The width adds to the span between the anchors: a smart banner's reach from 0 to 1,
            // so 0 more fills the edge, while a standard one's meet at 0.5 and leave just the
            // fixed width.
            bannerRect.sizeDelta = new Vector2(smart ? 0 : StandardBannerWidth, BannerHeight);
            bannerBody.color = Tint(s.Color);
            bannerText.text = BannerLine(s.Title, s.Text, smart);
        }
    }

    // PERF: the overlay is refreshed every frame; its texts are kept by what they show, so one is
    // made only for something not shown before, and those of the layer's own networks and timings
    // are made as the layer joins its engine.
    private readonly Dictionary<float, string> closeInTexts = new();
    private readonly List<(string Title, string Text, bool Smart, string Line)> bannerLines = new();

    /// <summary>Makes the texts the overlay will show for these networks' banners and these settings' countdowns.</summary>
    public void PrepareTexts(IReadOnlyList<AdNetwork> networks, AdsSettings settings)
    {
        foreach (var n in networks)
        {
            // Called only to fill the cache; the returned lines are not needed here.
            BannerLine(n.Settings.Title, n.Settings.Text, smart: false);
            BannerLine(n.Settings.Title, n.Settings.Text, smart: true);
        }
        // With 3 seconds for interstitials and 6 for videos this makes the texts for 1 to 6; a
        // limit of 2.5 would round up to 3, just as Refresh rounds.
        var longest = MathF.Ceiling(MathF.Max(settings.CloseAfterSeconds, settings.RewardedVideoSeconds));
        for (var seconds = 1f; seconds <= longest; seconds++) CloseInText(seconds);
    }

    /// <summary>
    /// Expects whole seconds: a fractional value would add a new entry nearly every frame.
    /// </summary>
    private string CloseInText(float seconds)
    {
        if (!closeInTexts.TryGetValue(seconds, out var line)) closeInTexts[seconds] = line = $"You can close this ad in {seconds}";
        return line;
    }

    private string BannerLine(string title, string text, bool smart)
    {
        // Strings are matched by reference, which is enough because the settings hand over the
        // same instances each frame. An equal text in another instance merely gets an entry of its
        // own.
        foreach (var known in bannerLines)
            if (ReferenceEquals(known.Title, title) && ReferenceEquals(known.Text, text) && known.Smart == smart) return known.Line;
        var line = smart ? $"AD  ·  {title}  ·  {text}" : $"AD  ·  {title}";
        bannerLines.Add((title, text, smart, line));
        return line;
    }

    /// <summary>
    /// A colour that can't be parsed falls back to a blue close to the settings' default.
    /// </summary>
    private static Color Tint(string hex) => Color.TryParseHex(hex, out var c) ? c : new Color(0.12f, 0.44f, 0.92f);

    private static GameObject Widget(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.AddComponent<UiRect>();
        Place(go, anchorMin, anchorMax, pivot, position, size);
        // Keeps the local layout just set instead of adjusting it to hold a world position.
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        return go;
    }

    private static void Place(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.anchoredPosition = position;
        r.sizeDelta = size;
    }

    private static Text Label(GameObject parent, string name, float size, TextAlignment alignment)
    {
        // A label fills its parent unless Place is called on it afterwards, as for the card's
        // texts; the banner's and button's labels stay stretched.
        var go = Widget(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var t = go.AddComponent<Text>();
        t.fontSize = size;
        t.alignment = alignment;
        t.color = Color.White;
        return t;
    }
}
