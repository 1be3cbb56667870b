namespace Apex.Engine;

/// <summary>
/// The advertising service of the platform, simulated on the machine: nothing goes over a network. A load
/// completes <see cref="LoadDelay"/> seconds of real time after it was asked for, filled with the chance
/// <see cref="FillRate"/> (drawn from a generator seeded with the runtime's seed, so runs repeat); its
/// callback arrives at the start of a frame on the main thread. One full-window advert is on screen at a
/// time; the player may close it after <see cref="CloseDelay"/> seconds, and a rewarded advert grants its
/// reward once it has been on screen for <see cref="RewardCountdown"/> seconds. Loaded banners show at once.
/// The service is a runtime system, so a runtime reset starts a fresh one.
/// </summary>
public sealed class AdService : IRuntimeSystem
{
    readonly Random fill;
    readonly List<(double Due, Action Deliver)> pending = [];
    readonly List<BannerView> banners = [];
    Action<Reward>? rewardCallback;
    AdOverlay? overlay;
    double shownAt;
    int responses;

    AdService(int seed) => fill = new Random(seed);

    /// <summary>The service of the running runtime, started on first use.</summary>
    public static AdService Current
    {
        get
        {
            var service = Runtime.GetSystem<AdService>();
            if (service is null)
            {
                service = new AdService(Runtime.Seed);
                Runtime.AddSystem(service);
            }
            return service;
        }
    }

    /// <summary>Seconds of real time from a load request to its callback.</summary>
    public float LoadDelay { get; set; } = 1.5f;

    /// <summary>Chance in [0, 1] that a load is filled; the rest fail with "No fill.".</summary>
    public float FillRate
    {
        get => fillRate;
        set => fillRate = Math.Clamp(value, 0f, 1f);
    }
    float fillRate = 1f;

    /// <summary>Seconds a full-window advert stays before the player may close it.</summary>
    public float CloseDelay { get; set; } = 2f;

    /// <summary>Seconds a rewarded advert must stay on screen to earn its reward.</summary>
    public float RewardCountdown { get; set; } = 5f;

    /// <summary>What a rewarded advert grants.</summary>
    public Reward Reward { get; set; } = new("Reward", 1);

    public bool IsInitialized { get; private set; }

    /// <summary>The full-window advert the player is looking at, if any.</summary>
    public FullScreenAd? OnScreen { get; private set; }

    /// <summary>True once the rewarded advert on screen has granted its reward.</summary>
    public bool RewardGranted { get; private set; }

    /// <summary>Banners made and not destroyed; the loaded ones are visible.</summary>
    public IReadOnlyList<BannerView> Banners => banners;

    public float SecondsOnScreen => OnScreen is null ? 0f : (float)(GameTime.UnscaledElapsed - shownAt);

    public bool CanClose => OnScreen is not null && SecondsOnScreen >= CloseDelay;

    /// <summary>Whole seconds until the player may close the advert on screen (0 when they may).</summary>
    public int CloseSecondsLeft => OnScreen is null ? 0 : (int)MathF.Ceiling(MathF.Max(0f, CloseDelay - SecondsOnScreen));

    /// <summary>Whole seconds until the rewarded advert on screen grants its reward (0 for other formats and once granted).</summary>
    public int RewardSecondsLeft =>
        OnScreen is RewardedAd && !RewardGranted ? (int)MathF.Ceiling(MathF.Max(0f, RewardCountdown - SecondsOnScreen)) : 0;

    /// <summary>Starts the service; the completion arrives on the next frame. Loads do not need to wait for it.</summary>
    public void Initialize(Action? onComplete)
    {
        Schedule(0f, () =>
        {
            IsInitialized = true;
            onComplete?.Invoke();
        });
    }

    /// <summary>The player's close button. False while the advert may not be closed yet.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        TakeOffScreen();
        return true;
    }

    internal void Load<T>(string adUnitId, Func<ResponseInfo, T> make, Action<T?, AdError?> callback) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        var error = string.IsNullOrWhiteSpace(adUnitId)
            ? new AdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty.")
            : fill.NextDouble() < fillRate ? null : new AdError(AdError.NoFill, "No fill.");
        var info = error is null ? new ResponseInfo($"sim-{++responses}", adUnitId) : null;
        Schedule(LoadDelay, () =>
        {
            if (info is null) callback(null, error);
            else callback(make(info), null);
        });
    }

    internal void Present(FullScreenAd ad, Action<Reward>? onReward)
    {
        if (!ad.CanShowAd())
        {
            Log.Warning($"The {ad.Format} advert was already shown or destroyed; it is not shown again.");
            return;
        }
        if (OnScreen is not null)
        {
            Log.Warning($"A {OnScreen.Format} advert is on screen; the {ad.Format} advert waits for another call.");
            return;
        }
        ad.WasShown = true;
        OnScreen = ad;
        shownAt = GameTime.UnscaledElapsed;
        RewardGranted = false;
        rewardCallback = onReward;
        ShowOverlay();
    }

    /// <summary>Makes the overlay that draws the adverts, the first time one is to be seen.</summary>
    internal void ShowOverlay() => overlay ??= AdOverlay.Ensure(this);

    internal void Withdraw(FullScreenAd ad)
    {
        if (OnScreen == ad) TakeOffScreen();
    }

    internal void Add(BannerView banner) => banners.Add(banner);

    internal void Remove(BannerView banner) => banners.Remove(banner);

    void TakeOffScreen()
    {
        OnScreen = null;
        rewardCallback = null;
        RewardGranted = false;
    }

    void Schedule(float delay, Action deliver) => pending.Add((GameTime.UnscaledElapsed + delay, deliver));

    void IRuntimeSystem.FrameStarted()
    {
        var now = GameTime.UnscaledElapsed;
        // Callbacks may ask for more loads; those join the list and wait for their own time.
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > now + 1e-9) continue;
            var deliver = pending[i].Deliver;
            pending.RemoveAt(i--);
            deliver();
        }
        if (OnScreen is RewardedAd && !RewardGranted && SecondsOnScreen >= RewardCountdown)
        {
            RewardGranted = true;
            rewardCallback?.Invoke(Reward);
        }
    }
}
