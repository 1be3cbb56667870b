using System.Collections;
using System.Globalization;
using Apex;
using Apex.Engine;

/// <summary>
/// The game's one contact with the advertising service. It lives in the launch scene on an object kept across
/// loads: it starts the service, asks for one advert of each format, counts the launch, shows the app-open advert
/// on later launches and then opens the menu. The menu and the race reach it through <see cref="_Instance"/>.
/// Interstitial and rewarded adverts are asked for only here at start-up; only the app-open one is asked for
/// again when it was not ready.
/// </summary>
public class AdManager : Component
{
    public static AdManager? _Instance;

    /// <summary>The app's package identifier, appended to <see cref="StoreAppAddress"/> by <see cref="RateUS"/>.</summary>
    public string PackageName = "com.apexmoto.game";

    /// <summary>The store's app-details address; the package name follows it.</summary>
    public string StoreAppAddress = "https://play.google.com/store/apps/details?id=";

    /// <summary>The developer's page in the store, for the more-games button.</summary>
    public string MoreGamesAddress = "https://play.google.com/store/apps/developer?id=Apex+Moto";

    /// <summary>
    /// Which reward the next rewarded video stands for: 1 is the 1000-coin video. Every video asked for stands for
    /// no coins until a coin-video hook marks it, and paying the coins uses the mark up, so a later video (score
    /// doubling) never pays them again.
    /// </summary>
    public int rewardnum;

    /// <summary>Ad unit of the banner made by <see cref="ShowBannerAd"/> and of the interstitial and rewarded reloads.</summary>
    public string adUnitId = "apex-moto-unit";

    public string Main_Ad = "apex-moto-interstitial";
    public string Reward_ad = "apex-moto-rewarded";
    public string Appopen_Ad = "apex-moto-app-open";
    public string Banner_Ad = "apex-moto-banner";

    /// <summary>Seconds after start-up before the app-open advert, and from it to the menu.</summary>
    public float appOpenDelay = 4f, menuDelay = 1f;

    public BannerView? _bannerView;
    public InterstitialAd? _interstitialAd;
    public RewardedAd? _rewardedAd;
    public AppOpenAd? _appOpenAd;

    protected override void BeforeFirstFrame()
    {
        _Instance = this;
        AdService.Current.Initialize(null);
        RequestBanner();
        RequestInterstitial();
        RequestRewarded();
        RequestAppopenAd();
        CountLaunch();
        StartRoutine(callnextscene);
    }

    protected override void OnDestroyed()
    {
        if (_Instance == this) _Instance = null;
    }

    static void CountLaunch()
    {
        var sessions = KeyValueStore.GetInt(StoredKeys.SessionCount);
        if (sessions == 0) KeyValueStore.SetInt(StoredKeys.SessionCount, 0);
        if (KeyValueStore.GetInt(StoredKeys.RateClick) == 0) KeyValueStore.SetInt(StoredKeys.RateClick, 0);
        KeyValueStore.SetInt(StoredKeys.SessionCount, sessions + 1);
    }

    IEnumerator callnextscene()
    {
        yield return Wait.Seconds(appOpenDelay);
        if (KeyValueStore.GetInt(StoredKeys.SessionCount) > 1) ShowAppopenAd();
        yield return Wait.Seconds(menuDelay);
        SceneLoader.Load(1);
    }

    // ---- Banner ----

    void RequestBanner()
    {
        Log.Info("Creating banner view");
        if (_bannerView is not null) DestroyAd();
        _bannerView = new BannerView(Banner_Ad, AdSize.Banner, AdPosition.Top);
    }

    /// <summary>Loads the banner (making one for <see cref="adUnitId"/> when there is none); it shows once loaded.</summary>
    public void ShowBannerAd()
    {
        if (_bannerView is null)
        {
            Log.Info("Creating banner view");
            _bannerView = new BannerView(adUnitId, AdSize.Banner, AdPosition.Top);
        }
        var request = new AdRequest();
        Log.Info("Loading banner ad.");
        _bannerView.LoadAd(request);
    }

    public void DestroyAd()
    {
        if (_bannerView is null) return;
        Log.Info("Destroying banner view.");
        _bannerView.Destroy();
        _bannerView = null;
    }

    // ---- Interstitial ----

    void RequestInterstitial()
    {
        Log.Info("Creating interstitial view");
        LoadInterstitial(Main_Ad);
    }

    public void LoadInterstitialAd() => LoadInterstitial(adUnitId);

    void LoadInterstitial(string unit)
    {
        Forget(ref _interstitialAd);
        Log.Info("Loading the interstitial ad.");
        InterstitialAd.Load(unit, new AdRequest(), OnInterstitialLoaded);
    }

    void OnInterstitialLoaded(InterstitialAd? ad, AdError? error)
    {
        if (Arrived(ad, error, "interstitial ad", "Interstitial ad")) _interstitialAd = ad;
    }

    public void ShowInterstitialAd()
    {
        if (_interstitialAd is not null && _interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            _interstitialAd.Show();
        }
        else Log.Error("Interstitial ad is not ready yet.");
    }

    // ---- Rewarded ----

    void RequestRewarded() => LoadRewarded(Reward_ad);

    public void LoadRewardedAd() => LoadRewarded(adUnitId);

    void LoadRewarded(string unit)
    {
        Forget(ref _rewardedAd);
        Log.Info("Loading the rewarded ad.");
        RewardedAd.Load(unit, new AdRequest(), OnRewardedLoaded);
    }

    void OnRewardedLoaded(RewardedAd? ad, AdError? error)
    {
        if (Arrived(ad, error, "Rewarded ad", "Rewarded ad")) _rewardedAd = ad;
    }

    /// <summary>Shows the rewarded video when one is ready; silent otherwise.</summary>
    public void ShowRewardedAd()
    {
        rewardnum = 0;
        if (_rewardedAd is not null && _rewardedAd.CanShowAd()) _rewardedAd.Show(OnUserRewarded);
    }

    void OnUserRewarded(Reward reward)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad rewarded the user. Type: {0}, amount: {1}.", reward.Type, reward.Amount));
        OnRewardedEarned();
    }

    /// <summary>A video watched to the end: while it stands for the coin video, the player gets the 1000 coins.</summary>
    public void OnRewardedEarned()
    {
        if (rewardnum != 1) return;
        rewardnum = 0;
        Log.Error("Add 1000 Coins");
        VideoController.videoreward();
    }

    // ---- App-open ----

    public void RequestAppopenAd()
    {
        Forget(ref _appOpenAd);
        Log.Info("Loading the Appopen ad.");
        AppOpenAd.Load(Appopen_Ad, new AdRequest(), OnAppOpenLoaded);
    }

    void OnAppOpenLoaded(AppOpenAd? ad, AdError? error)
    {
        if (Arrived(ad, error, "Appopen ad", "Appopen ad")) _appOpenAd = ad;
    }

    public void ShowAppopenAd()
    {
        if (_appOpenAd is not null && _appOpenAd.CanShowAd())
        {
            Log.Info("Showing Appopen ad.");
            _appOpenAd.Show();
        }
        else
        {
            Log.Error("Appopen ad is not ready yet.");
            RequestAppopenAd();
        }
    }

    // ---- Store links: configured addresses only ----

    public void RateUS()
    {
        ExternalPages.Open(StoreAppAddress + Uri.EscapeDataString(PackageName));
        KeyValueStore.SetInt(StoredKeys.RateClick, 1);
    }

    public void ShowMoregames() => ExternalPages.Open(MoreGamesAddress);

    // ---- For the hooks ----

    /// <summary>The glue, or none with a warning when this run did not start from the launch scene (a scene started on its own).</summary>
    internal static AdManager? Reach(string purpose)
    {
        if (_Instance is null) Log.Warning($"No advert glue in this run; {purpose} was skipped");
        return _Instance;
    }

    /// <summary>The coin-video buttons: ask for the video, then mark it as the coin video before it can end.</summary>
    internal static void AskForCoinVideo()
    {
        if (Reach("the coin video") is not { } ads) return;
        ads.ShowRewardedAd();
        ads.rewardnum = 1;
    }

    /// <summary>Destroys and forgets an advert before another is asked for.</summary>
    static void Forget<T>(ref T? ad) where T : FullScreenAd
    {
        ad?.Destroy();
        ad = null;
    }

    /// <summary>Logs how a load ended; true when an advert arrived.</summary>
    static bool Arrived(FullScreenAd? ad, AdError? error, string failedName, string loadedName)
    {
        if (ad is null || error is not null)
        {
            Log.Error(failedName + " failed to load an ad with error : " + (error?.GetMessage() ?? "no advert and no error were returned"));
            return false;
        }
        Log.Info(loadedName + " loaded with response : " + ad.GetResponseInfo());
        return true;
    }
}
