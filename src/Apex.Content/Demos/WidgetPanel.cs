/*
 * Assembles the demo panel in one pass, then leaves a component behind to keep it moving. Build
 * adds WidgetPanelDemo to the panel early, creates the rows from top to bottom, stores the widgets
 * that change later in the demo's fields and connects their events to its handlers. Row makes a
 * captioned strip, and Control stretches a widget over the space beside the caption. After that,
 * listeners write the status and volume texts, while the demo's EveryFrame animates the fills and
 * copies the HoldButton's value into the hold bar.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// The gallery's panel of every stock widget, working: buttons with a click counter and a disabled one, a
/// hold button that fills a bar while pressed, toggles, a slider, a drop-down, a text input and the fill
/// kinds a HUD uses, textured images (also filled radially), with outlined and shadowed HUD text; the last line reports what was done. It sits on
/// the left of its own canvas, clear of the minimap in the top-right corner.
/// </summary>
public static class WidgetPanel
{
    /// <summary>
    /// Captions fill the first CaptionWidth units of a row and hand-placed controls add their
    /// offset to it, so both move together. Width less 22 of padding on each side leaves rows 426
    /// wide; the ring in the Fills row ends at 150 + 210 + 64 = 424, so a wider caption or a
    /// narrower panel would push it out.
    /// </summary>
    const float Width = 470f, RowHeight = 44f, CaptionWidth = 150f;

    public static WidgetPanelDemo Build()
    {
        var canvas = Ui.Canvas("Widget Canvas", sortOrder: 10);
        // The height is a fixed number that has to hold the whole stack: 560 for the title, rows
        // and status line, 11 gaps of 6 and 16 of top padding make 642 of the 676. A new row of
        // normal height needs 50 more, so raise this with it.
        var panel = Ui.Panel(canvas.Transform, "Widget Panel", UiTheme.Panel, 16f, new Vector2(Width, 676f));
        panel.rectTransform.Place(new Vector2(0f, 0.5f), panel.rectTransform.sizeDelta, new Vector2(22f, 0f));
        panel.borderColor = UiTheme.Border;
        panel.borderWidth = 1.5f;
        var layout = panel.SceneObject.AddComponent<LayoutGroup>();
        layout.paddingLeft = layout.paddingRight = 22f;
        layout.paddingTop = 16f;
        layout.spacing = 6f;
        // Added before any widget exists, so that the listeners below can be bound to its methods
        // and its fields filled as the rows are made.
        var demo = panel.SceneObject.AddComponent<WidgetPanelDemo>();
        var p = panel.Transform;

        var title = Ui.Label(p, "WIDGETS", UiTheme.TitleSize, TextAnchor.MiddleLeft, bold: true, new Vector2(0f, 40f));
        title.color = UiTheme.Accent;

        var buttons = Row(p, "Buttons");
        var play = Ui.Button(buttons, "PLAY", null, new Vector2(110f, RowHeight));
        play.Rect().Place(new Vector2(0f, 0.5f), new Vector2(110f, RowHeight), new Vector2(CaptionWidth, 0f));
        play.onClick.AddListener(demo.CountClick);
        var locked = Ui.Button(buttons, "LOCKED", null, new Vector2(110f, RowHeight), color: UiTheme.Control);
        // PLAY ends at CaptionWidth + 110, so an offset of 122 leaves a gap of 12 between the two
        // buttons.
        locked.Rect().Place(new Vector2(0f, 0.5f), new Vector2(110f, RowHeight), new Vector2(CaptionWidth + 122f, 0f));
        locked.interactable = false;

        var hold = Row(p, "Hold");
        var nitro = Ui.Button(hold, "NITRO", null, new Vector2(110f, RowHeight), color: Color.FromHex(0x2F7DF6));
        nitro.Rect().Place(new Vector2(0f, 0.5f), new Vector2(110f, RowHeight), new Vector2(CaptionWidth, 0f));
        // The hold behaviour sits on the same object as the button, which has no click action of
        // its own.
        demo.holdButton = nitro.SceneObject.AddComponent<HoldButton>();
        demo.holdBar = Ui.Bar(hold, new Vector2(0f, 14f), Color.FromHex(0x2F7DF6), 0f);
        // Ui.Bar returns the fill image, so the bar as a whole is moved through the fill's parent.
        var bar = demo.holdBar.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        bar.anchorMin = new Vector2(0f, 0.5f);
        bar.anchorMax = new Vector2(1f, 0.5f);
        bar.pivot = new Vector2(1f, 0.5f);
        // With anchors at both ends of the row, a negative width is an inset: the bar is the row's
        // width less 276. Pinned at the right by its pivot, it starts 16 past the NITRO button,
        // which ends at 260.
        bar.sizeDelta = new Vector2(-(CaptionWidth + 126f), 14f);
        bar.anchoredPosition = Vector2.Zero;

        demo.autoThrottle = Control(Ui.Toggle(Row(p, "Toggles"), "Auto throttle", true, new Vector2(0f, RowHeight)));
        demo.tilt = Control(Ui.Toggle(Row(p, ""), "Tilt steering", false, new Vector2(0f, RowHeight)));

        var volumeRow = Row(p, "Volume");
        // The right inset of 64 keeps the slider clear of the 60-wide percentage label, with 4 to
        // spare.
        demo.volume = Control(Ui.Slider(volumeRow, new Vector2(0f, RowHeight), 0f, 100f, 75f), right: 64f);
        demo.volume.wholeNumbers = true;
        // The text is written by hand to match the slider's starting 75, because ShowVolume is
        // attached only afterwards; change the two together.
        demo.volumeText = Ui.Label(volumeRow, "75 %", UiTheme.BodySize, TextAnchor.MiddleRight, size: new Vector2(60f, RowHeight));
        demo.volumeText.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(60f, RowHeight), Vector2.Zero);
        demo.volume.onValueChanged.AddListener(demo.ShowVolume);

        demo.graphics = Control(Ui.Dropdown(Row(p, "Graphics"), ["Low", "Medium", "High"], new Vector2(0f, RowHeight)));
        // The index counts from 0, so 2 selects "High".
        demo.graphics.SetValueWithoutNotify(2);

        demo.playerName = Control(Ui.InputField(Row(p, "Name"), "Enter your name", new Vector2(0f, RowHeight), characterLimit: 12));
        demo.playerName.onEndEdit.AddListener(demo.Greet);

        var fills = Row(p, "Fills", 72f);
        demo.horizontal = Ui.Bar(fills, new Vector2(150f, 16f), Color.FromHex(0x35C46A), 0.6f);
        Parent(demo.horizontal).Place(new Vector2(0f, 0.5f), new Vector2(150f, 16f), new Vector2(CaptionWidth, 12f));
        demo.vertical = Ui.Bar(fills, new Vector2(18f, 64f), UiTheme.Accent, 0.4f);
        demo.vertical.fillMethod = FillMethod.Vertical;
        Parent(demo.vertical).Place(new Vector2(0f, 0.5f), new Vector2(18f, 64f), new Vector2(CaptionWidth + 170f, 0f));
        var ringBack = Ui.Panel(fills, "Ring", UiTheme.Control, 32f, new Vector2(64f, 64f));
        ringBack.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(CaptionWidth + 210f, 0f));
        demo.radial = Ui.Panel(ringBack.Transform, "Fill", Color.FromHex(0xF6C343));
        demo.radial.rectTransform.Stretch();
        demo.radial.type = ImageType.Filled;
        demo.radial.fillMethod = FillMethod.Radial360;
        demo.radial.fillOrigin = 2;
        var hole = Ui.Panel(ringBack.Transform, "Hole", UiTheme.PanelRaised, 24f);
        // An inset of 8 on each side leaves a hole 48 across in the 64 disc, so the radial fill
        // shows as a band 8 wide around the countdown.
        hole.rectTransform.Stretch(8f, 8f, 8f, 8f);
        demo.countdown = Ui.Label(hole.Transform, "3", 24f, TextAnchor.MiddleCenter, bold: true);
        demo.countdown.rectTransform.Stretch();
        demo.caption = Ui.Label(fills, "horizontal · vertical · radial", 14f, TextAnchor.LowerLeft);
        demo.caption.color = UiTheme.MutedText;
        demo.caption.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(160f, 24f), new Vector2(CaptionWidth, -24f));

        var images = Row(p, "Images", 56f);
        var flag = Texture.Generate(8, 6, (x, y) => (x + y) % 2 == 0 ? new Color32(245, 245, 245) : new Color32(24, 24, 28));
        // Point filtering keeps the 8 by 6 checks sharp-edged when the tiny texture is enlarged to
        // 72 by 54.
        flag.FilterMode = FilterMode.Point;
        // Dividing by 63, the last column's index, lets the blend reach the second colour exactly
        // at the right edge.
        var sunset = Texture.Generate(64, 8, (x, _) => Color.Lerp(Color.FromHex(0xFF7A1A), Color.FromHex(0x8E5CC2), x / 63f).ToColor32());
        var flagImage = Ui.Panel(images, "Flag", Color.White, size: new Vector2(72f, 54f));
        flagImage.texture = flag;
        flagImage.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(72f, 54f), new Vector2(CaptionWidth, 0f));
        demo.flagFill = Ui.Panel(images, "Flag Fill", Color.White, size: new Vector2(54f, 54f));
        demo.flagFill.texture = flag;
        (demo.flagFill.type, demo.flagFill.fillMethod, demo.flagFill.fillOrigin) = (ImageType.Filled, FillMethod.Radial360, 2);
        demo.flagFill.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(54f, 54f), new Vector2(CaptionWidth + 86f, 0f));
        var gradient = Ui.Panel(images, "Gradient", Color.White, size: new Vector2(0f, 24f));
        gradient.texture = sunset;
        gradient.rectTransform.anchorMin = new Vector2(0f, 0.5f);
        gradient.rectTransform.anchorMax = new Vector2(1f, 0.5f);
        // The same inset as the hold bar's: the gradient takes what remains of the row after 306,
        // which is 16 past the end of the flag fill at 150 + 86 + 54 = 290.
        gradient.rectTransform.sizeDelta = new Vector2(-(CaptionWidth + 156f), 24f);
        gradient.rectTransform.pivot = new Vector2(1f, 0.5f);

        var hud = Row(p, "HUD text", 56f);
        var position = Ui.Label(hud, "1ST", 40f, TextAnchor.MiddleLeft, bold: true, new Vector2(100f, 56f));
        position.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f, 56f), new Vector2(CaptionWidth, 0f));
        position.color = Color.FromHex(0xF6C343);
        position.outlineColor = new Color(0f, 0f, 0f, 0.9f);
        position.outlineWidth = 2.5f;
        demo.speed = Ui.Label(hud, "128 KPH", 28f, TextAnchor.MiddleRight, bold: true, new Vector2(160f, 56f));
        demo.speed.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(170f, 56f), Vector2.Zero);
        demo.speed.shadowColor = new Color(0f, 0f, 0f, 0.8f);
        demo.speed.shadowOffset = new Vector2(3f, -3f);

        demo.status = Ui.Label(p, "Try every widget: click, hold, drag, type.", 16f, TextAnchor.MiddleLeft, size: new Vector2(0f, 28f));
        demo.status.color = UiTheme.MutedText;
        return demo;
    }

    static RectTransform Rect(this Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>
    /// Finds the rectangle of the whole bar from its fill image. The fill must already have a
    /// parent with a RectTransform.
    /// </summary>
    static RectTransform Parent(Image fill) => fill.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;

    /// <summary>A row of the panel's stack with its caption on the left; the control goes to the right of the caption.</summary>
    static Transform Row(Transform panel, string caption, float height = RowHeight)
    {
        // An empty caption still yields a full row, named "Row" and without a label; the second
        // toggle uses this to line up under the first.
        var row = Ui.Panel(panel, caption.Length == 0 ? "Row" : caption, Color.Clear, size: new Vector2(0f, height));
        // The row is an invisible panel, so it is kept from catching pointer events itself.
        row.raycastTarget = false;
        if (caption.Length > 0)
        {
            var label = Ui.Label(row.Transform, caption, UiTheme.BodySize - 2f, TextAnchor.MiddleLeft, size: new Vector2(CaptionWidth, height));
            label.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(CaptionWidth, height), Vector2.Zero);
            label.color = UiTheme.MutedText;
        }
        return row.Transform;
    }

    /// <summary>Stretches a control over the row right of the caption.</summary>
    static T Control<T>(T widget, float right = 0f) where T : Component
    {
        // Replaces whatever width the widget was made with, which is why callers pass 0 for it.
        // Returning the widget in its own type lets Build store it in the same statement.
        widget.Rect().Stretch(left: CaptionWidth, right: right);
        return widget;
    }
}

/// <summary>The gallery panel's live parts: counters, the hold bar and the animated fills.</summary>
public sealed class WidgetPanelDemo : Component
{
    /// <summary>
    /// Nullable because the component exists before Build fills them in. EveryFrame checks the ones
    /// it uses, but the event handlers do not, so status and volumeText must be set before an event
    /// arrives.
    /// </summary>
    public Text? volumeText, status, countdown, caption, speed;
    public HoldButton? holdButton;
    public Image? holdBar, horizontal, vertical, radial, flagFill;
    public Toggle? autoThrottle, tilt;
    public Slider? volume;
    public Dropdown? graphics;
    public InputField? playerName;
    int clickCount;

    /// <summary>
    /// The count goes up before it is compared, so the first click reads "once" and the second "2
    /// times".
    /// </summary>
    public void CountClick() => status!.text = ++clickCount == 1 ? "PLAY clicked once." : $"PLAY clicked {clickCount} times.";

    public void ShowVolume(float v) => volumeText!.text = $"{v:0} %";

    public void Greet(string name) => status!.text = name.Length == 0 ? "No name given." : $"Ready to race, {name}!";

    protected override void EveryFrame()
    {
        // Unscaled time keeps the fills moving even when the game's time scale is zero.
        var t = (float)GameTime.UnscaledElapsed;
        if (holdButton is not null && holdBar is not null) holdBar.fillAmount = holdButton.value;
        // Swings between 0.05 and 0.95, so the bar never looks quite empty or full. The vertical
        // bar has the same range but its own pace and phase, so the two drift apart.
        if (horizontal is not null) horizontal.fillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.9f);
        if (vertical is not null) vertical.fillAmount = 0.5f + 0.45f * MathF.Sin(t * 1.3f + 1f);
        // Climbs from 0.15 to 1 in 2.5 seconds and falls back in the same time.
        if (flagFill is not null) flagFill.fillAmount = 0.15f + 0.85f * Mathx.PingPong(t * 0.4f, 1f);
        if (radial is not null && countdown is not null)
        {
            // A three-second loop: the whole second picks the digit and the fraction drains the
            // ring. At t = 4.25 the phase is 1.25, so the ring is 0.75 full around a "2".
            var phase = t % 3f;
            radial.fillAmount = 1f - (phase % 1f);
            countdown.text = phase < 1f ? "3" : phase < 2f ? "2" : "1";
        }
    }
}

/// <summary>A button held down rather than clicked: its value climbs while pressed and falls when released.</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public float value;
    public float sensitivity = 1.5f;
    public bool pressed;

    /// <summary>
    /// Only notes the state; the value itself moves in EveryFrame, at a pace set by the time that
    /// passes and not by the number of events.
    /// </summary>
    public void OnPointerDown(PointerEventData e) => pressed = true;

    public void OnPointerUp(PointerEventData e) => pressed = false;

    /// <summary>
    /// Rises and falls at the same rate, sensitivity per second: at 1.5 an empty bar fills in about
    /// 0.67 seconds. The clamp keeps the value a valid fill fraction and stops a long hold from
    /// building up an excess that would delay the fall.
    /// </summary>
    protected override void EveryFrame() =>
        value = Mathx.Clamp01(value + (pressed ? 1f : -1f) * GameTime.UnscaledDelta * sensitivity);
}
