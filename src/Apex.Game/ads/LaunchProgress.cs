using Apex.Engine;

/// <summary>Fills the launch screen's bar over the time the advert glue waits before it opens the menu.</summary>
public class LaunchProgress : Component
{
    public Image? progressBar;

    float elapsed;

    protected override void EveryFrame()
    {
        if (progressBar is null) return;
        var glue = AdManager._Instance;
        var duration = glue is null ? 5f : glue.appOpenDelay + glue.menuDelay;
        elapsed += GameTime.Delta;
        progressBar.fillAmount = duration <= 0f ? 1f : elapsed / duration;
    }
}
