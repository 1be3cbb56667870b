using Apex;
using Apex.Engine;

/// <summary>The coin-video button: asks for a rewarded video that stands for <see cref="CoinReward"/> coins.</summary>
public class VideoController : Component
{
    public const int CoinReward = 1000;

    public static VideoController? instance;

    protected override void BeforeFirstFrame() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Set right after asking, before the video can end, so its reward callback already sees the coin video.</summary>
    public void OnWatchClicked() => AdManager.AskForCoinVideo();

    /// <summary>Pays the coin video; the advert glue calls it when a coin video has been watched to the end.</summary>
    public static void videoreward()
    {
        PlayerData.AddCurrency(CoinReward);
        // The menu's balance shows the coins as they arrive.
        if (MenuManager.mee is { IsDestroyed: false } menu) menu.UpdateUI();
    }
}
