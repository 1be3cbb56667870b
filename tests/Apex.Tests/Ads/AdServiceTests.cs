/*
 * Tests the simulated advert service directly: load delay and failure, the single full-window
 * slot, the close and reward countdowns, and banners. Loads answer through callbacks while the
 * host runs, so a test starts a load, moves time on and then looks at what the callback stored.
 * Waits are set just before and just after a limit to pin it down.
 */
using Apex.Engine;

namespace Apex.Tests.Ads;

public sealed class AdServiceTests
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Read after the host is created, because a new host replaces the service.
    /// </summary>
    readonly AdService service = AdService.Current;

    (InterstitialAd? Ad, AdError? Error, bool Called) LoadInterstitial(string unit)
    {
        (InterstitialAd?, AdError?, bool) result = default;
        // The third value records that the callback ran, which separates a failed load from one
        // that has not answered.
        InterstitialAd.Load(unit, new AdRequest(), (ad, error) => result = (ad, error, true));
        host.RunUntil(() => result.Item3, 10f);
        return result;
    }

    [Fact]
    public void A_load_answers_after_its_delay_in_real_time_even_while_the_game_is_paused()
    {
        service.LoadDelay = 1f;
        // Stops game time, so only real time can bring the answer; the checks at 0.9 and 1.1
        // seconds bracket the one-second delay.
        GameTime.Scale = 0f;
        InterstitialAd? loaded = null;
        InterstitialAd.Load("unit", new AdRequest(), (ad, _) => loaded = ad);

        host.RunSeconds(0.9f);
        Assert.Null(loaded);
        host.RunSeconds(0.2f);
        Assert.NotNull(loaded);
        Assert.Equal("unit", loaded.AdUnitId);
        Assert.True(loaded.CanShowAd());
    }

    /// <summary>
    /// A blank unit is refused even at a fill rate of 1, while a proper unit at rate 0 gets the
    /// no-fill error.
    /// </summary>
    [Theory]
    [InlineData("", 1f, AdError.InvalidRequest)]
    [InlineData("  ", 1f, AdError.InvalidRequest)]
    [InlineData("unit", 0f, AdError.NoFill)]
    public void Failed_loads_give_no_advert_and_an_error(string unit, float fillRate, int code)
    {
        service.FillRate = fillRate;
        var (ad, error, called) = LoadInterstitial(unit);
        Assert.True(called);
        Assert.Null(ad);
        Assert.Equal(code, error!.Code);
    }

    [Fact]
    public void Fills_at_a_partial_rate_repeat_for_the_same_seed()
    {
        // Each batch resets the runtime, and with it the service and its generator.
        static bool[] Batch(int seed)
        {
            var h = new HeadlessHost(seed);
            AdService.Current.FillRate = 0.5f;
            var filled = new bool[40];
            for (var i = 0; i < filled.Length; i++)
            {
                // The callbacks run after the loop has ended, when i is 40 and outside the array,
                // so each one needs its own copy of the index.
                var slot = i;
                InterstitialAd.Load("unit", new AdRequest(), (ad, _) => filled[slot] = ad is not null);
            }
            h.RunSeconds(2f);
            return filled;
        }

        var first = Batch(7);
        Assert.Equal(first, Batch(7));
        // Batches that were all filled or all empty would match under any seed, so both outcomes
        // have to occur.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void A_full_window_advert_shows_once_and_closes_only_after_two_seconds()
    {
        var ad = LoadInterstitial("unit").Ad!;
        ad.Show();
        Assert.Same(ad, service.OnScreen);
        // Showing uses the advert up at once, not when it closes.
        Assert.False(ad.CanShowAd());

        host.RunSeconds(1.9f);
        Assert.False(service.Close());
        // About 0.1 seconds remain, and the count rounds up to whole seconds.
        Assert.Equal(1, service.CloseSecondsLeft);
        host.RunSeconds(0.2f);
        Assert.True(service.Close());
        Assert.Null(service.OnScreen);

        using var log = Log.Record();
        ad.Show();
        Assert.Null(service.OnScreen);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_second_advert_waits_while_one_is_on_screen_and_can_still_be_shown_later()
    {
        service.LoadDelay = 0f;
        var first = LoadInterstitial("a").Ad!;
        AppOpenAd? second = null;
        AppOpenAd.Load("b", new AdRequest(), (ad, _) => second = ad);
        host.Step();

        first.Show();
        // Refused because the slot is taken, but the refusal does not use the advert up.
        second!.Show();
        Assert.Same(first, service.OnScreen);
        Assert.True(second.CanShowAd());

        // Destroy clears the screen at once, without the two-second wait that Close enforces.
        first.Destroy();
        Assert.Null(service.OnScreen);
        second.Show();
        Assert.Same(second, service.OnScreen);
    }

    [Fact]
    public void A_rewarded_video_rewards_once_after_its_countdown_and_never_when_closed_before()
    {
        RewardedAd? Load()
        {
            RewardedAd? loaded = null;
            RewardedAd.Load("unit", new AdRequest(), (ad, _) => loaded = ad);
            host.RunUntil(() => loaded is not null, 5f);
            return loaded;
        }
        var rewards = new List<Reward>();

        var watched = Load()!;
        watched.Show(rewards.Add);
        host.RunSeconds(4.9f);
        Assert.Empty(rewards);
        Assert.Equal(1, service.RewardSecondsLeft);
        // Now 7.9 seconds in, well past the reward at five, and still only one has been given.
        host.RunSeconds(3f);
        Assert.Equal([service.Reward], rewards);
        Assert.True(service.RewardGranted);
        Assert.True(service.Close());

        var skipped = Load()!;
        skipped.Show(rewards.Add);
        // Past the close lock but short of the reward; the five seconds after closing show that
        // the countdown ended with the advert.
        host.RunSeconds(3f);
        Assert.True(service.Close());
        host.RunSeconds(5f);
        Assert.Single(rewards);
    }

    [Fact]
    public void A_banner_shows_once_loaded_and_goes_with_destroy()
    {
        service.FillRate = 0f;
        var banner = new BannerView("unit", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        host.RunSeconds(2f);
        Assert.False(banner.IsLoaded);

        service.FillRate = 1f;
        banner.LoadAd(new AdRequest());
        // Loading twice must not list the banner twice.
        banner.LoadAd(new AdRequest());
        host.RunSeconds(2f);
        Assert.True(banner.IsLoaded);
        Assert.Equal([banner], service.Banners);

        // This load is still waiting when the banner is destroyed, and its late answer must not
        // bring the banner back.
        banner.LoadAd(new AdRequest());
        banner.Destroy();
        host.RunSeconds(2f);
        Assert.False(banner.IsLoaded);
        Assert.Empty(service.Banners);
    }
}
