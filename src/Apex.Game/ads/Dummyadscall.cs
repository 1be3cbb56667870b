using Apex.Engine;

/// <summary>Advert requests for a scene: a banner when the scene starts, and methods for buttons.</summary>
public class Dummyadscall : Component
{
    protected override void BeforeFirstFrame() => AdManager.Reach("the banner")?.ShowBannerAd();

    public void dummymenuad() => AdManager.Reach("the interstitial")?.ShowInterstitialAd();

    public void dummyrewardad() => AdManager.AskForCoinVideo();
}
