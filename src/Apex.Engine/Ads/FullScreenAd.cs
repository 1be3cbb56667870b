namespace Apex.Engine;

/// <summary>A loaded full-window advert. It can be shown once; after that, or after <see cref="Destroy"/>, it cannot.</summary>
public abstract class FullScreenAd
{
    readonly AdService service;
    readonly ResponseInfo response;
    bool destroyed;

    private protected FullScreenAd(AdService service, ResponseInfo response, AdFormat format)
    {
        this.service = service;
        this.response = response;
        Format = format;
    }

    public AdFormat Format { get; }

    public string AdUnitId => response.AdUnitId;

    internal bool WasShown { get; set; }

    public bool CanShowAd() => !WasShown && !destroyed;

    public ResponseInfo GetResponseInfo() => response;

    /// <summary>Frees the advert; one on screen goes away at once.</summary>
    public void Destroy()
    {
        destroyed = true;
        service.Withdraw(this);
    }

    /// <summary>Asks for an advert; the callback gets it, or the error when none came.</summary>
    private protected static void Load<T>(string adUnitId, AdRequest request, Func<AdService, ResponseInfo, T> make, Action<T?, AdError?> callback)
        where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        var service = AdService.Current;
        service.Load(adUnitId, info => make(service, info), callback);
    }

    private protected void Present(Action<Reward>? onReward) => service.Present(this, onReward);
}

/// <summary>A full-window advert between moments of the game; the player closes it.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    InterstitialAd(AdService service, ResponseInfo response) : base(service, response, AdFormat.Interstitial) { }

    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> callback) =>
        Load(adUnitId, request, static (s, r) => new InterstitialAd(s, r), callback);

    public void Show() => Present(null);
}

/// <summary>A full-window advert shown while the application starts.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    AppOpenAd(AdService service, ResponseInfo response) : base(service, response, AdFormat.AppOpen) { }

    public static void Load(string adUnitId, AdRequest request, Action<AppOpenAd?, AdError?> callback) =>
        Load(adUnitId, request, static (s, r) => new AppOpenAd(s, r), callback);

    public void Show() => Present(null);
}

/// <summary>A full-window video that pays a reward when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    RewardedAd(AdService service, ResponseInfo response) : base(service, response, AdFormat.Rewarded) { }

    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> callback) =>
        Load(adUnitId, request, static (s, r) => new RewardedAd(s, r), callback);

    /// <summary>Shows the video; <paramref name="onReward"/> is called once when its countdown ends, never when it is closed before.</summary>
    public void Show(Action<Reward> onReward)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        Present(onReward);
    }
}
