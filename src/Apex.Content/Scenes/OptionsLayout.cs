/*
 * Builds the options page as one tree under a root and wires it to an OptionsPanel component.
 * Build makes the dimming panel and the card, then SoundAndDisplay and Keys fill the two columns,
 * storing their widgets in that OptionsPanel and adding its methods as listeners. The optional
 * click action runs on button presses and on the full screen toggle. Positions inside the card are
 * measured from its top left corner with y negative downwards, except for BACK, which is placed
 * from the bottom edge.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The options page on a 1280 x 720 canvas, shared by the menu's settings and the race's pause panel: sound
/// and display on the left, the keys on the right, a line for messages and the way back below. It starts
/// hidden; the button that opens it shows it.
/// </summary>
static class OptionsLayout
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0f, 1f), Bottom = new(0.5f, 0f);
    const float RowHeight = 36f;

    public static OptionsPanel Build(Transform root, Action? click = null)
    {
        var dim = Ui.Panel(root, "Options panel", Color.Black.WithAlpha(0.55f));
        dim.rectTransform.Stretch();
        // Opaque, so the page it opens over does not show through.
        var card = Ui.Panel(dim.Transform, "Options card", UiTheme.Panel.WithAlpha(1f), 16f, new Vector2(1000f, 620f));
        card.rectTransform.Place(Centre, new Vector2(1000f, 620f), Vector2.Zero);
        card.borderColor = UiTheme.Border;
        card.borderWidth = 1.5f;
        var t = card.Transform;
        // Sits on the dimming panel and not on the card, so it is switched on and off with the
        // whole page.
        var options = dim.SceneObject.AddComponent<OptionsPanel>();

        Label(t, "OPTIONS", 30f, new Vector2(20f, -22f), new Vector2(960f, 44f), TextAnchor.MiddleCenter, bold: true, color: UiTheme.Accent);
        Label(t, "SOUND AND DISPLAY", 18f, new Vector2(30f, -70f), new Vector2(440f, 30f), bold: true, color: UiTheme.MutedText);
        Label(t, "KEYS", 18f, new Vector2(520f, -70f), new Vector2(440f, 30f), bold: true, color: UiTheme.MutedText);

        SoundAndDisplay(t, options, click);
        Keys(t, options, click);

        // Under RESET KEYS, where the left column has room for two lines; the keys fill the right one to the foot.
        options.message = Label(t, "", 19f, new Vector2(30f, Row(7) - 80f), new Vector2(440f, 56f), TextAnchor.UpperLeft, color: UiTheme.TextColor);
        options.message.wrap = true;
        var back = Ui.Button(t, "BACK", null, new Vector2(180f, 48f), 20f, UiTheme.Control);
        if (click is not null) back.onClick.AddListener(click);
        back.onClick.AddListener(() => dim.SceneObject.SetActive(false));
        back.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(180f, 48f), new Vector2(0f, 16f));

        dim.SceneObject.SetActive(false);
        return options;
    }

    /// <summary>
    /// Each widget gets its starting value when it is created and its listener only afterwards, so
    /// building the page does not call the setters.
    /// </summary>
    static void SoundAndDisplay(Transform t, OptionsPanel options, Action? click)
    {
        var control = new Vector2(230f, 34f);
        // The order must match the numbers passed to At below: "Window size" is entry 3 and its
        // dropdown is placed with At(3). An eighth entry would land on Row(7), from which RESET
        // KEYS and the message are placed.
        string[] rows = ["Music", "Effects", "Full screen", "Window size", "Speed in", "Chase camera", "Pad dead zone"];
        for (var i = 0; i < rows.Length; i++) Label(t, rows[i], 19f, new Vector2(30f, Row(i)), new Vector2(200f, RowHeight));
        Vector2 At(int row) => new(230f, Row(row));

        options.musicVolume = Place(Ui.Slider(t, control, 0f, 1f, 1f), control, At(0));
        options.musicVolume.onValueChanged.AddListener(options.SetMusicVolume);
        options.effectsVolume = Place(Ui.Slider(t, control, 0f, 1f, 1f), control, At(1));
        options.effectsVolume.onValueChanged.AddListener(options.SetEffectsVolume);
        options.fullscreen = Place(Ui.Toggle(t, "On", false, control, 19f), control, At(2));
        options.fullscreen.onValueChanged.AddListener(options.SetFullscreen);
        options.windowSize = Place(Ui.Dropdown(t, OptionsPanel.WindowSizeNames, control, 18f), control, At(3));
        options.windowSize.onValueChanged.AddListener(options.SetWindowSize);
        options.speedUnit = Place(Ui.Dropdown(t, ["MPH", "KPH"], control, 18f), control, At(4));
        options.speedUnit.onValueChanged.AddListener(options.SetSpeedUnit);
        options.cameraDistance = Place(Ui.Dropdown(t, ["Near", "Normal", "Far"], control, 18f), control, At(5));
        options.cameraDistance.onValueChanged.AddListener(options.SetCameraDistance);
        options.padDeadZone = Place(Ui.Slider(t, control, PlayerOptions.MinDeadZone, PlayerOptions.MaxDeadZone, PlayerOptions.DefaultDeadZone), control, At(6));
        options.padDeadZone.onValueChanged.AddListener(options.SetPadDeadZone);
        // Wiring that is needed with or without a click action must stand above this return.
        if (click is null) return;
        options.fullscreen.onValueChanged.AddListener(_ => click());
    }

    static void Keys(Transform t, OptionsPanel options, Action? click)
    {
        var actions = KeyBindings.Actions;
        var keySize = new Vector2(120f, 30f);
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            // Key rows step by 36 without the gap that Row adds, so row 0 is at -100 and row 5 at
            // -280.
            var y = -100f - i * RowHeight;
            Label(t, KeyBindings.Label(action), 18f, new Vector2(520f, y), new Vector2(200f, RowHeight));
            for (var slot = 0; slot < KeyBindings.SlotsOf(action); slot++)
            {
                // The count before the Add below is the position this button's entry will take. It
                // is held in a local because the listener runs later, when reading Count would
                // give the final total instead.
                var index = options.keyButtons.Count;
                var button = Ui.Button(t, "", null, keySize, 17f, UiTheme.Control);
                if (click is not null) button.onClick.AddListener(click);
                button.onClick.AddListener(() => options.Listen(index));
                // Slot 0 starts at 720 and slot 1 at 850, leaving 10 between buttons; a third
                // would end at 1100, past the card's width of 1000. The 3 centres a button 30 high
                // in a row of 36.
                button.GetComponent<RectTransform>()!.Place(TopLeft, keySize, new Vector2(720f + slot * 130f, y - 3f));
                options.keyButtons.Add(new OptionsPanel.KeyButton
                {
                    action = action, slot = slot, label = button.GetComponentInChildren<Text>(includeInactive: true),
                });
            }
        }
        var reset = Ui.Button(t, "RESET KEYS", null, new Vector2(200f, 40f), 18f, UiTheme.Control);
        if (click is not null) reset.onClick.AddListener(click);
        reset.onClick.AddListener(options.ResetKeys);
        // Row(7) is -422, so the button runs from -442 to -482 and the message starts 20 below it,
        // at -502.
        reset.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(200f, 40f), new Vector2(30f, Row(7) - 20f));
    }

    /// <summary>
    /// Row(0) is -100 and each further row lies 46 lower, 36 plus a gap of 10, so Row(6) is -376.
    /// </summary>
    static float Row(int row) => -100f - row * (RowHeight + 10f);

    /// <summary>
    /// Returns the widget, so it can be created, placed and stored in one expression. The widget's
    /// object must carry a RectTransform.
    /// </summary>
    static T Place<T>(T widget, Vector2 size, Vector2 position) where T : Component
    {
        widget.GetComponent<RectTransform>()!.Place(TopLeft, size, position);
        return widget;
    }

    static Text Label(Transform parent, string text, float size, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var label = Ui.Label(parent, text, size, align, bold, box);
        label.rectTransform.Place(TopLeft, box, position);
        label.color = color ?? UiTheme.TextColor;
        return label;
    }
}
