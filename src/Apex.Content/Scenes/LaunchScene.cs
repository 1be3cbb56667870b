using System.Numerics;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The first scene of the build: the advert glue on an object kept across loads, and the launch screen shown
/// while the glue starts the adverts and counts down to the menu.
/// </summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    static readonly string[] Hints =
    [
        "Tip: save your nitro for the straights; it is wasted in a bend.",
        "Tip: lean early into a corner and open the throttle on the way out.",
        "Tip: ride in an opponent's slipstream, then pull out to pass.",
        "Tip: in an elimination race the last rider is out when the clock runs down.",
        "Tip: a checkpoint race gives you more time at every gate you reach.",
        "Tip: double your coins after a race by watching a short video.",
    ];

    public static void Build(Scene scene)
    {
        var glue = new SceneObject("AdManager");
        glue.AddComponent<AdManager>();
        glue.AddComponent<DontDestroyOnLoad>();
        BuildScreen();
    }

    static void BuildScreen()
    {
        var canvas = Ui.Canvas("Launch screen");
        var root = canvas.Transform;
        var background = Ui.Panel(root, "Background", Color.FromHex(0x0B0F16));
        background.rectTransform.Stretch();

        // Two racing stripes sweeping behind the name.
        Stripe(root, new Vector2(-60f, 66f), 40f, UiTheme.AccentDark.WithAlpha(0.5f));
        Stripe(root, new Vector2(40f, 16f), 8f, UiTheme.Accent.WithAlpha(0.85f));

        var apex = Ui.Label(root, "APEX", 128f, TextAnchor.MiddleRight, bold: true, size: new Vector2(600f, 160f));
        apex.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 160f), new Vector2(-8f, 70f), new Vector2(1f, 0.5f));
        apex.shadowColor = UiTheme.Shadow;
        apex.shadowOffset = new Vector2(5f, -5f);
        var moto = Ui.Label(root, "MOTO", 128f, TextAnchor.MiddleLeft, bold: true, size: new Vector2(600f, 160f));
        moto.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 160f), new Vector2(8f, 70f), new Vector2(0f, 0.5f));
        moto.color = UiTheme.Accent;
        moto.shadowColor = UiTheme.Shadow;
        moto.shadowOffset = new Vector2(5f, -5f);
        var tagline = Ui.Label(root, "MOTORBIKE  RACING", 30f, TextAnchor.MiddleCenter, bold: true, size: new Vector2(800f, 44f));
        tagline.rectTransform.anchoredPosition = new Vector2(0f, -42f);
        tagline.color = UiTheme.MutedText;

        var loading = Ui.Label(root, "LOADING", 18f, TextAnchor.MiddleLeft, bold: true, size: new Vector2(560f, 28f));
        loading.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560f, 28f), new Vector2(0f, 150f));
        loading.color = UiTheme.MutedText;
        var bar = Ui.Bar(root, new Vector2(560f, 12f), UiTheme.Accent, 0f);
        bar.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(560f, 12f), new Vector2(0f, 126f));
        canvas.SceneObject.AddComponent<LaunchProgress>().progressBar = bar;

        var hint = Ui.Label(root, "", UiTheme.BodySize, TextAnchor.MiddleCenter, size: new Vector2(1000f, 34f));
        hint.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 34f), new Vector2(0f, 84f));
        var hints = canvas.SceneObject.AddComponent<LoadingPage>();
        hints.Hint_txt = hint;
        hints.HelpText = Hints;
    }

    static void Stripe(Transform root, Vector2 position, float height, Color color)
    {
        var stripe = Ui.Panel(root, "Stripe", color, height * 0.5f, new Vector2(1900f, height));
        stripe.rectTransform.anchoredPosition = position;
        stripe.Transform.LocalRotation = Rotation.Euler(0f, 0f, 5f);
        stripe.raycastTarget = false;
    }
}
