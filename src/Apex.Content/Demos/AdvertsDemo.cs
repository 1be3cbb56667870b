using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// A page of buttons that ask the advert glue for each format the way the game's scenes do: the menu's
/// interstitial, the coin video, the banner and its removal, and the store link. The glue's launch countdown
/// is held back so the page stays.
/// </summary>
public static class AdvertsDemo
{
    public static void Build()
    {
        var glue = new SceneObject("AdManager");
        glue.AddComponent<AdManager>().menuDelay = float.PositiveInfinity;
        glue.AddComponent<DontDestroyOnLoad>();
        var hooks = glue.AddComponent<Dummyadscall>();
        var video = glue.AddComponent<VideoController>();

        var canvas = Ui.Canvas("Adverts demo");
        var background = Ui.Panel(canvas.Transform, "Background", Color.FromHex(0x0B0F16));
        background.rectTransform.Stretch();
        var panel = Ui.Panel(canvas.Transform, "Panel", UiTheme.Panel, UiTheme.CornerRadius, new Vector2(460f, 500f));
        panel.rectTransform.anchoredPosition = new Vector2(0f, -20f);
        var title = Ui.Label(panel.Transform, "ADVERTS", UiTheme.TitleSize, TextAnchor.MiddleCenter, bold: true, size: new Vector2(400f, 50f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 200f);

        // Button centres at 260, 330, 400, 470 and 540 pixels from the window's top at 1280x720.
        var buttons = new (string Label, Action Click)[]
        {
            ("Interstitial", hooks.dummymenuad),
            ("Coin video", video.OnWatchClicked),
            ("Banner", () => AdManager._Instance?.ShowBannerAd()),
            ("Remove banner", () => AdManager._Instance?.DestroyAd()),
            ("Rate us", () => AdManager._Instance?.RateUS()),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = Ui.Button(canvas.Transform, buttons[i].Label, buttons[i].Click, new Vector2(320f, 54f));
            button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, 100f - 70f * i);
        }
    }
}
