using Apex.Engine;

namespace Apex.Bench;

/// <summary>Cost per frame of the advert overlay following the service: a loaded banner and a rewarded video on screen.</summary>
static class AdsBench
{
    public static void Run()
    {
        var host = new HeadlessHost();
        var service = AdService.Current;
        service.RewardCountdown = 1e6f;
        var banner = new BannerView("bench-banner", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        RewardedAd? video = null;
        RewardedAd.Load("bench-video", new AdRequest(), (ad, _) => video = ad);
        host.RunUntil(() => video is not null && banner.IsLoaded, 5f);
        video!.Show(_ => { });
        host.Step(60);

        const int frames = 3000;
        // The countdown label changes once a second; everything else must not allocate.
        Program.FrameCost(host, frames, "ads.frame.overlay", "ads.frame.alloc");
    }
}
