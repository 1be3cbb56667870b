/*
 * Mirrors the state of the AdService on screen by polling it, with no events between the two.
 * Ensure builds the whole object tree once, and from then on EveryFrame runs Follow, which reads
 * the service's banners, its advert on screen and its countdown figures, and switches the two
 * parts on or off. Control goes back to the service at one point, the close button, which calls
 * its Close; the panel disappears when a later Follow finds nothing on screen. Build has to run
 * before Follow, since it assigns the service and the widgets that Follow uses.
 */
using System.Globalization;
using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Draws what the advertising service shows, on a canvas above every other: the loaded banner as a strip at the
/// top (or bottom) of the window, and the full-window advert with its close button and, for a rewarded video, the
/// countdown to the reward. The backdrop takes every click, so nothing below reacts while an advert is up.
/// It lives on an object kept across loads and follows the service every frame; texts change only when the
/// seconds they show change.
/// </summary>
public sealed class AdOverlay : Component
{
    const float BannerStripHeight = 58f;

    static readonly Color Backdrop = Color.FromHex(0x05070B, 0.97f);
    static readonly Color BadgeColor = Color.FromHex(0xF5C518);
    static readonly Color Reward = Color.FromHex(0x3DDC84);

    AdService service = null!;
    SceneObject bannerStrip = null!, screen = null!;
    Text bannerText = null!, formatTag = null!, title = null!, tagline = null!, footer = null!, countdown = null!, closeLabel = null!;
    Image card = null!, action = null!;
    Button close = null!;
    /// <summary>
    /// The advert whose creative is written into the widgets, null while none is up; Follow
    /// compares it with the service's to notice a new one.
    /// </summary>
    FullScreenAd? shownAd;
    /// <summary>
    /// Last figures written to the labels. -1 is a value the service's counts never take, as they
    /// stop at 0, so it forces the next write.
    /// </summary>
    int shownClose = -1, shownReward = -1;
    bool shownGranted;

    /// <summary>The overlay of the service, made on first need.</summary>
    internal static AdOverlay Ensure(AdService service)
    {
        // Inactive objects are searched too, so a hidden overlay is found again and no second one
        // is stacked on it.
        var existing = SceneObject.FindComponent<AdOverlay>(includeInactive: true);
        if (existing is not null) return existing;
        var canvas = Ui.Canvas("Advert overlay", sortOrder: 10_000);
        // The service holds on to its overlay and does not ask for another, so this object has to
        // outlive the scene it was made in.
        canvas.SceneObject.KeepAcrossLoads();
        var overlay = canvas.SceneObject.AddComponent<AdOverlay>();
        overlay.Build(service);
        return overlay;
    }

    /// <summary>The close button, for hosts and tests that press it.</summary>
    public Button CloseButton => close;

    /// <summary>
    /// Creates each widget once; later code only changes texts, colours, anchors and visibility.
    /// Present puts the advert on screen before it asks for the overlay, so the closing Follow call
    /// already shows the right state when the overlay is first made.
    /// </summary>
    void Build(AdService owner)
    {
        service = owner;
        var root = Transform;

        // Anchors spanning the full width with a zero width delta make the strip as wide as its
        // parent, and only its height is fixed.
        var strip = Ui.Panel(root, "Banner", UiTheme.Panel);
        strip.rectTransform.anchorMin = new Vector2(0f, 1f);
        strip.rectTransform.anchorMax = Vector2.One;
        strip.rectTransform.pivot = new Vector2(0.5f, 1f);
        strip.rectTransform.sizeDelta = new Vector2(0f, BannerStripHeight);
        strip.rectTransform.anchoredPosition = Vector2.Zero;
        strip.borderColor = UiTheme.Border;
        strip.borderWidth = 1f;
        bannerStrip = strip.SceneObject;
        var creative = Ui.Panel(strip.Transform, "Creative", UiTheme.Accent, 6f, new Vector2(AdSize.Banner.Width * 1.6f, AdSize.Banner.Height - 4f));
        bannerText = Ui.Label(creative.Transform, "NITRO ENERGY · Fuel for the final lap", 19f, TextAnchor.MiddleCenter, bold: true);
        bannerText.rectTransform.Stretch(left: 44f, right: 8f);
        bannerText.shadowColor = UiTheme.Shadow;
        Badge(creative.Transform, new Vector2(8f, 0f), new Vector2(0f, 0.5f));

        var backdrop = Ui.Panel(root, "Full-window advert", Backdrop);
        backdrop.rectTransform.Stretch();
        screen = backdrop.SceneObject;

        Badge(screen.Transform, new Vector2(32f, -28f), new Vector2(0f, 1f));
        formatTag = Ui.Label(screen.Transform, "", UiTheme.BodySize, TextAnchor.MiddleLeft);
        formatTag.rectTransform.Place(new Vector2(0f, 1f), new Vector2(420f, 36f), new Vector2(84f, -28f));
        formatTag.color = UiTheme.MutedText;

        // The service decides whether a press counts: its Close returns false and changes nothing
        // until the close delay has passed.
        close = Ui.Button(screen.Transform, "", () => service.Close(), new Vector2(170f, 48f));
        close.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(170f, 48f), new Vector2(-32f, -22f));
        closeLabel = close.GetComponentInChildren<Text>()!;

        card = Ui.Panel(screen.Transform, "Creative", UiTheme.Accent, 22f, new Vector2(880f, 430f));
        card.rectTransform.anchoredPosition = new Vector2(0f, -10f);
        var inner = Ui.Panel(card.Transform, "Inner", UiTheme.PanelRaised, 18f);
        inner.rectTransform.Stretch(6f, 6f, 6f, 6f);
        title = Ui.Label(inner.Transform, "", 66f, TextAnchor.MiddleCenter, bold: true, size: new Vector2(820f, 90f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 95f);
        title.color = UiTheme.Accent;
        title.shadowColor = UiTheme.Shadow;
        tagline = Ui.Label(inner.Transform, "", 28f, TextAnchor.MiddleCenter, size: new Vector2(820f, 50f));
        tagline.rectTransform.anchoredPosition = new Vector2(0f, 20f);
        action = Ui.Panel(inner.Transform, "Call to action", UiTheme.Accent, 26f, new Vector2(280f, 60f));
        action.rectTransform.anchoredPosition = new Vector2(0f, -80f);
        var actionText = Ui.Label(action.Transform, "LEARN MORE", 24f, TextAnchor.MiddleCenter, bold: true);
        actionText.rectTransform.Stretch();

        countdown = Ui.Label(screen.Transform, "", 26f, TextAnchor.MiddleCenter, bold: true, size: new Vector2(600f, 44f));
        countdown.rectTransform.anchoredPosition = new Vector2(0f, -275f);
        footer = Ui.Label(screen.Transform, "", 16f, TextAnchor.MiddleCenter, size: new Vector2(900f, 30f));
        footer.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900f, 30f), new Vector2(0f, 22f));
        footer.color = UiTheme.MutedText;

        Follow();
    }

    /// <summary>The small yellow "Ad" mark every advert carries.</summary>
    static void Badge(Transform parent, Vector2 position, Vector2 anchor)
    {
        // The pivot is the middle of the left edge, so the position places that point: in the
        // banner, (8, 0) centres the mark vertically and has it cover x 8 to 48.
        var badge = Ui.Panel(parent, "Ad badge", BadgeColor, 5f);
        badge.rectTransform.Place(anchor, new Vector2(40f, 26f), position, new Vector2(0f, 0.5f));
        var text = Ui.Label(badge.Transform, "Ad", 16f, TextAnchor.MiddleCenter, bold: true);
        text.rectTransform.Stretch();
        text.color = Color.FromHex(0x141A24);
    }

    protected override void EveryFrame() => Follow();

    void Follow()
    {
        FollowBanner();
        var ad = service.OnScreen;
        screen.SetActive(ad is not null);
        if (ad is null)
        {
            // Forgetting the advert makes the next one count as new, so its creative is written
            // afresh.
            shownAd = null;
            return;
        }
        if (ad != shownAd)
        {
            shownAd = ad;
            // With -1 in both, the comparison below cannot match, so a new advert gets its labels
            // even if its figures equal the last one's.
            shownClose = shownReward = -1;
            ShowCreative(ad);
        }
        var closeIn = service.CloseSecondsLeft;
        var rewardIn = service.RewardSecondsLeft;
        // The granted flag is compared as well because the reward count can read 0 both just
        // before and after the grant, while the texts differ.
        if (closeIn == shownClose && rewardIn == shownReward && service.RewardGranted == shownGranted) return;
        shownClose = closeIn;
        shownReward = rewardIn;
        shownGranted = service.RewardGranted;
        // The count is rounded up, so it reaches 0 just when the service allows closing: with a
        // delay of 2 s, 0.5 s on screen leaves 1.5 and shows 2.
        close.interactable = closeIn == 0;
        // Closing before the grant drops the reward callback, hence "Skip". With the default
        // delays, a rewarded advert can be skipped from 2 s and reads "Close" from 5 s.
        var word = ad is RewardedAd && !service.RewardGranted ? "Skip" : "Close";
        closeLabel.text = closeIn > 0 ? Seconds(word + " in ", closeIn) : word + "  ×";
        if (ad is RewardedAd)
        {
            countdown.text = service.RewardGranted ? "Reward earned ✓" : Seconds("Reward in ", rewardIn);
            countdown.color = service.RewardGranted ? Reward : UiTheme.TextColor;
        }
        else countdown.text = "";
    }

    /// <summary>
    /// Writes what stays fixed while one advert is up; Follow calls it once per advert and handles
    /// the changing texts itself.
    /// </summary>
    void ShowCreative(FullScreenAd ad)
    {
        var (name, line) = Creative(ad.Format);
        formatTag.text = ad.Format switch
        {
            AdFormat.Rewarded => "Rewarded video",
            AdFormat.AppOpen => "App-open advert",
            _ => "Interstitial advert",
        };
        title.text = name;
        tagline.text = line;
        footer.text = $"Simulated advert · unit {ad.AdUnitId} · {ad.GetResponseInfo().ResponseId}";
        card.color = action.color = title.color = ad.Format == AdFormat.Rewarded ? Reward : UiTheme.Accent;
    }

    void FollowBanner()
    {
        // There is one strip, so the first loaded banner in the order they were added decides its
        // place.
        BannerView? visible = null;
        var banners = service.Banners;
        for (var i = 0; i < banners.Count && visible is null; i++)
            if (banners[i].IsLoaded) visible = banners[i];
        bannerStrip.SetActive(visible is not null);
        if (visible is null) return;
        var rect = bannerStrip.GetComponent<RectTransform>()!;
        var top = visible.Position == AdPosition.Top;
        // Anchors and pivot move together: 1 hangs the strip down from the top edge, 0 stands it
        // on the bottom one. The offset stays zero, so the strip lies inside the window either
        // way.
        rect.anchorMin = new Vector2(0f, top ? 1f : 0f);
        rect.anchorMax = new Vector2(1f, top ? 1f : 0f);
        rect.pivot = new Vector2(0.5f, top ? 1f : 0f);
    }

    static (string Title, string Line) Creative(AdFormat format) => format switch
    {
        AdFormat.Rewarded => ("TRACK DAY PASS", "Watch to the end to earn your reward."),
        AdFormat.AppOpen => ("SPEEDWAY TYRES", "Grip in every corner, rain or shine."),
        _ => ("NITRO ENERGY", "Fuel for the final lap."),
    };

    /// <summary>
    /// The invariant culture keeps the number's form the same under every system locale; "Skip in "
    /// with 2 gives "Skip in 2 s".
    /// </summary>
    static string Seconds(string prefix, int seconds) => string.Create(CultureInfo.InvariantCulture, $"{prefix}{seconds} s");
}
