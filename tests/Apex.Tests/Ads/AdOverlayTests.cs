/*
 * Checks what the player sees and can click while an advert is up, using scripted clicks and the
 * overlay's own labels. Loaded fetches an advert through the service, Show puts it on screen, and
 * a host step lets the overlay catch up before it is read. The service holds the state that the
 * overlay displays.
 */
using Apex.Engine;
using Apex.Tests.UI;

namespace Apex.Tests.Ads;

public sealed class AdOverlayTests
{
    readonly UiFixture ui = new();
    /// <summary>
    /// Has to follow the fixture: its host resets the runtime, and this field keeps the service
    /// that is current afterwards.
    /// </summary>
    readonly AdService service = AdService.Current;

    /// <summary>
    /// Takes a format's Load method and runs the host until an advert arrives. A failed load also
    /// passes null, so it waits out the five seconds and returns null despite the return type.
    /// </summary>
    T Loaded<T>(Action<string, AdRequest, Action<T?, AdError?>> load) where T : class
    {
        T? loaded = null;
        load("unit", new AdRequest(), (ad, _) => loaded = ad);
        ui.Host.RunUntil(() => loaded is not null, 5f);
        return loaded!;
    }

    static AdOverlay Overlay => SceneObject.FindComponent<AdOverlay>(includeInactive: true)!;

    [Fact]
    public void The_full_window_advert_takes_every_click_and_its_close_button_works_only_after_two_seconds()
    {
        var clicks = 0;
        var below = Ui.Button(ui.Canvas.Transform, "Below", () => clicks++, new(400f, 300f));
        Loaded<InterstitialAd>(InterstitialAd.Load).Show();
        ui.Host.Step();

        // Both clicks fall within the two-second lock: the first hits the advert instead of the
        // button below, the second hits a close button that does not work yet.
        ui.Play($"0.1 click {UiFixture.At(below)}\n0.2 click {UiFixture.At(Overlay.CloseButton)}");
        Assert.NotNull(service.OnScreen);
        Assert.Equal(0, clicks);
        // Roughly 1.8 seconds are left, and the label rounds up.
        Assert.Equal("Close in 2 s", Overlay.CloseButton.GetComponentInChildren<Text>()!.text);

        ui.Host.RunSeconds(2f);
        ui.Play($"0.1 click {UiFixture.At(Overlay.CloseButton)}");
        Assert.Null(service.OnScreen);
        // The same click now gets through, which shows that the advert was what blocked it before.
        ui.Play($"0.1 click {UiFixture.At(below)}");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_rewarded_video_counts_down_to_its_reward()
    {
        Loaded<RewardedAd>(RewardedAd.Load).Show(_ => { });
        ui.Host.Step();
        var labels = Overlay.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains("Reward in 5 s", labels);
        Assert.Contains("Skip in 2 s", labels);

        ui.Host.RunSeconds(5.1f);
        // Read again because the earlier list holds copies of the label texts, not the labels.
        labels = Overlay.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains("Reward earned ✓", labels);
        Assert.Contains("Close  ×", labels);
    }

    [Fact]
    public void The_banner_strip_shows_while_a_banner_is_loaded()
    {
        var banner = new BannerView("unit", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        ui.Host.RunSeconds(2f);
        var strip = Overlay.SceneObject.Transform.Find("Banner")!.SceneObject;
        Assert.True(strip.ActiveSelf);
        var rect = strip.GetComponent<RectTransform>()!.CanvasRect!.Value;
        Assert.Equal(720f, rect.Max.Y, 0.01f);

        banner.Destroy();
        // The strip is checked one step after Destroy, once the overlay has had a frame to follow
        // the service.
        ui.Host.Step();
        Assert.False(strip.ActiveSelf);
    }
}
