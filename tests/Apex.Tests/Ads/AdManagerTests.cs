/*
 * Runs the launch scene in a headless host and checks the adverts, the menu change, coin payments
 * and stored keys that follow. xUnit builds a new instance for each test, so the constructor
 * resets the coin balance and scene list first. A test sets up stored values or the service, calls
 * Launch or LaunchLoaded, then moves time on with the host and reads the results from the glue,
 * the advert service, the key-value store and the recorded log. Glue only exists after a launch,
 * so the launch has to come before it is used.
 */
using Apex.Content;
using Apex.Engine;

namespace Apex.Tests.Ads;

/// <summary>The launch scene with the advert glue, and a stand-in menu at build index 1.</summary>
public sealed class AdManagerTests
{
    /// <summary>
    /// Creating a host resets the runtime, and field initialisers run before the constructor body,
    /// so the opener added there stays registered.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly RecordingOpener opener = new();

    public AdManagerTests()
    {
        // The balance is static and would carry over from another test, while the coin tests
        // compare exact totals.
        PlayerData.currency = 0;
        Runtime.AddSystem(opener);
        // The old list is emptied first because registration order decides the index: launch scene
        // 0, menu 1.
        SceneLoader.Clear();
        SceneLoader.Register(LaunchScene.Name, LaunchScene.Build);
        SceneLoader.Register("Menu", _ => new SceneObject("Menu camera"));
    }

    /// <summary>
    /// Looked up at each use; null until the launch scene has created the glue.
    /// </summary>
    static AdManager Glue => AdManager._Instance!;

    static AdService Service => AdService.Current;

    /// <summary>
    /// The single step after loading lets the scene's start-up code run, so callers can check its
    /// effects, such as the session count, straight away.
    /// </summary>
    void Launch()
    {
        SceneLoader.LoadNow(LaunchScene.Name);
        host.Step();
    }

    /// <summary>Launches and waits until every start-up advert has loaded.</summary>
    void LaunchLoaded()
    {
        Launch();
        // Three seconds is a limit, not a wait: the run stops as soon as the three adverts are
        // there, and the assertion fails if it times out.
        Assert.True(host.RunUntil(() => Glue._interstitialAd is not null && Glue._rewardedAd is not null && Glue._appOpenAd is not null, 3f));
    }

    [Fact]
    public void A_first_launch_counts_one_session_shows_no_advert_and_opens_the_menu_after_five_seconds()
    {
        Launch();
        Assert.Equal(1, KeyValueStore.GetInt(StoredKeys.SessionCount));
        Assert.True(KeyValueStore.HasKey(StoredKeys.RateClick));

        // The checks at 4.8 and 5.1 seconds bracket the five-second change of scene.
        host.RunSeconds(4.8f);
        Assert.Equal(LaunchScene.Name, Runtime.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Launch screen"));
        Assert.Null(Service.OnScreen);
        host.RunSeconds(0.3f);
        Assert.Equal("Menu", Runtime.ActiveScene.Name);
        Assert.Null(SceneObject.Find("Launch screen"));
        // The glue has to outlive the launch scene, since menu buttons still call it; its screen,
        // checked above, has to go.
        Assert.Same(Glue, SceneObject.FindComponent<AdManager>());
        Assert.False(Glue.IsDestroyed);
    }

    [Fact]
    public void A_later_launch_shows_the_app_open_advert_after_four_seconds()
    {
        // Has to be stored before the launch, which raises it to 2 and so counts as a later
        // session.
        KeyValueStore.SetInt(StoredKeys.SessionCount, 1);
        Launch();
        Assert.Equal(2, KeyValueStore.GetInt(StoredKeys.SessionCount));

        host.RunSeconds(3.9f);
        Assert.Null(Service.OnScreen);
        host.RunSeconds(0.2f);
        Assert.Equal(AdFormat.AppOpen, Service.OnScreen?.Format);
        // At 5.1 seconds in total the menu has opened beneath the advert, which nobody has closed.
        host.RunSeconds(1f);
        Assert.Equal("Menu", Runtime.ActiveScene.Name);
        Assert.NotNull(Service.OnScreen);
    }

    [Fact]
    public void An_app_open_advert_not_loaded_in_time_is_asked_for_again_and_the_menu_still_opens()
    {
        KeyValueStore.SetInt(StoredKeys.SessionCount, 1);
        // Ten seconds outlasts the whole test, so the advert is still missing when its four-second
        // moment comes.
        Service.LoadDelay = 10f;
        using var log = Log.Record();
        Launch();

        host.RunSeconds(4.1f);
        Assert.Null(Service.OnScreen);
        Assert.Contains((LogLevel.Error, "Appopen ad is not ready yet."), log.Lines);
        // One load comes from start-up and the second from the failed attempt to show; the log is
        // recorded from before the launch so that both are counted.
        Assert.Equal(2, log.Lines.Count(l => l.Message == "Loading the Appopen ad."));
        host.RunSeconds(1f);
        Assert.Equal("Menu", Runtime.ActiveScene.Name);
    }

    [Fact]
    public void Failed_start_up_loads_log_their_error_and_leave_nothing_to_show()
    {
        // At a fill rate of 0 a valid request is answered with "No fill", so the glue is left
        // without adverts.
        Service.FillRate = 0f;
        using var log = Log.Record();
        Launch();
        host.RunSeconds(2f);

        Assert.Contains((LogLevel.Error, "interstitial ad failed to load an ad with error : No fill."), log.Lines);
        Assert.Contains((LogLevel.Error, "Rewarded ad failed to load an ad with error : No fill."), log.Lines);
        Assert.Contains((LogLevel.Error, "Appopen ad failed to load an ad with error : No fill."), log.Lines);
        Assert.Null(Glue._interstitialAd);
        Glue.ShowRewardedAd();
        Assert.Null(Service.OnScreen);
    }

    [Fact]
    public void The_interstitial_is_not_ready_before_it_loads_and_again_once_it_was_shown()
    {
        using var log = Log.Record();
        Launch();
        // Only one step has passed since the launch, so the load has not been answered yet.
        Glue.ShowInterstitialAd();
        Assert.Null(Service.OnScreen);
        Assert.Contains((LogLevel.Error, "Interstitial ad is not ready yet."), log.Lines);

        host.RunSeconds(2f);
        Glue.ShowInterstitialAd();
        Assert.Equal(AdFormat.Interstitial, Service.OnScreen?.Format);
        // A full-window advert refuses to close during its first two seconds.
        host.RunSeconds(2.1f);
        Assert.True(Service.Close());

        // Emptied so that the last comparison covers only the second attempt: one error and
        // nothing else logged in three seconds.
        log.Lines.Clear();
        Glue.ShowInterstitialAd();
        host.RunSeconds(3f);
        Assert.Null(Service.OnScreen);
        Assert.Equal([(LogLevel.Error, "Interstitial ad is not ready yet.")], log.Lines);
    }

    [Fact]
    public void The_banner_shows_once_asked_for_and_is_made_anew_for_the_general_unit_after_destroy()
    {
        Launch();
        // Kept in a local because the glue makes a new view after DestroyAd; this first one exists
        // from launch but stays unloaded until a banner is asked for.
        var first = Glue._bannerView!;
        Assert.Equal(Glue.Banner_Ad, first.AdUnitId);
        host.RunSeconds(2f);
        Assert.False(first.IsLoaded);

        Glue.ShowBannerAd();
        host.RunSeconds(2f);
        Assert.True(first.IsLoaded);

        Glue.DestroyAd();
        Assert.Empty(Service.Banners);
        Glue.ShowBannerAd();
        host.RunSeconds(2f);
        var second = Assert.Single(Service.Banners);
        Assert.Equal(Glue.adUnitId, second.AdUnitId);
        Assert.True(second.IsLoaded);
    }

    [Fact]
    public void A_coin_video_watched_to_the_end_pays_1000_coins_once()
    {
        LaunchLoaded();
        var button = new SceneObject("Watch").AddComponent<VideoController>();
        using var log = Log.Record();

        button.OnWatchClicked();
        // The click sets this mark, which tells the reward handler that the video stands for
        // coins.
        Assert.Equal(1, Glue.rewardnum);
        // The reward falls due at five seconds; the ten seconds after it would show up a second
        // payment.
        host.RunSeconds(5.1f);
        host.RunSeconds(10f);

        Assert.Equal(1000, PlayerData.currency);
        Assert.Equal(1000, KeyValueStore.GetInt(StoredKeys.Currency));
        Assert.Single(log.Lines, l => l == (LogLevel.Error, "Add 1000 Coins"));
        Assert.Contains((LogLevel.Info, "Rewarded ad rewarded the user. Type: Reward, amount: 1."), log.Lines);

        // Paying used the mark up: a later video's reward (score doubling, say) pays no more coins.
        Assert.Equal(0, Glue.rewardnum);
        // Reports another reward directly, with the mark already at 0, so the balance has to stay
        // at 1000.
        Glue.OnRewardedEarned();
        Assert.Equal(1000, PlayerData.currency);
    }

    [Fact]
    public void A_coin_video_closed_before_its_end_pays_nothing()
    {
        LaunchLoaded();
        new SceneObject("Ads").AddComponent<Dummyadscall>().dummyrewardad();
        // Three seconds lies between the two-second close lock and the five-second reward, so the
        // video can be closed but has earned nothing.
        host.RunSeconds(3f);
        Assert.True(Service.Close());
        host.RunSeconds(5f);
        Assert.Equal(0, PlayerData.currency);
    }

    [Fact]
    public void A_coin_video_button_without_a_ready_video_shows_nothing_and_a_later_doubling_video_pays_no_coins()
    {
        Service.FillRate = 0f;
        Launch();
        host.RunSeconds(2f);
        var hooks = new SceneObject("Ads").AddComponent<Dummyadscall>();

        hooks.dummyrewardad();
        Assert.Null(Service.OnScreen);
        // The mark stays set although no video was shown, so the next reward could be mistaken for
        // a coin video's.
        Assert.Equal(1, Glue.rewardnum);

        // The doubling asks for its own video, which stands for no coins.
        using var log = Log.Record();
        // The new request has to come before the reward is reported, as in play, for the leftover
        // mark to stop counting.
        Glue.ShowRewardedAd();
        Glue.OnRewardedEarned();
        Assert.DoesNotContain((LogLevel.Error, "Add 1000 Coins"), log.Lines);
        Assert.Equal(0, PlayerData.currency);
    }

    [Fact]
    public void Rate_us_opens_the_configured_store_page_and_remembers_the_click()
    {
        Launch();
        Glue.StoreAppAddress = "https://store.example/details?id=";
        Glue.PackageName = "com.example.moto";

        Glue.RateUS();

        // The page is the store address with the package name joined to its end.
        Assert.Equal("https://store.example/details?id=com.example.moto", Assert.Single(opener.Opened).AbsoluteUri);
        Assert.Equal(1, KeyValueStore.GetInt(StoredKeys.RateClick));
    }

    /// <summary>
    /// Launch is not called here, so there is no glue to find; the step and the two hook calls
    /// together log three warnings and throw nothing.
    /// </summary>
    [Fact]
    public void Hooks_in_a_scene_started_without_the_launch_scene_warn_instead_of_failing()
    {
        using var log = Log.Record();
        var hooks = new SceneObject("Ads").AddComponent<Dummyadscall>();
        host.Step();
        hooks.dummymenuad();
        new SceneObject("Watch").AddComponent<VideoController>().OnWatchClicked();

        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("No advert glue")));
    }
}
