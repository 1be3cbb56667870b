using System.Numerics;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// The menu's widgets on a 1280 x 720 canvas, wired to the menu manager: the header with title and balance,
/// the six state panels, the browse arrows, the stat bars, the prompt and the full-screen fade on top.
/// </summary>
static class MenuLayout
{
    static readonly Color Good = Color.FromHex(0x2E9E4A);
    static readonly Color Warning = Color.FromHex(0xFFC23A);
    static readonly Vector2 Wide = new(220f, 56f);

    public static void Build(MenuManager menu)
    {
        var canvas = Ui.Canvas("Menu canvas");
        var root = canvas.Transform;

        Header(menu, root);
        menu.mainPanel = MainPanel(menu, root);
        Arrows(menu, root);
        menu.vehicleStats = Stats(menu, root);
        Shared(menu, root);
        menu.vehicleSelectPanel = GaragePanel(menu, root);
        menu.customizePanel = CustomizePanel(menu, root);
        menu.trackSelectPanel = TrackPanel(menu, root);
        menu.settingsPanel = SettingsPanel(menu, root);
        menu.loadingPanel = LoadingPanel(menu, root);
        menu.promptPanel = PromptPanel(menu, root);

        var fade = Ui.Panel(root, "Screen fade", Color.Black.WithAlpha(0f));
        fade.rectTransform.Stretch();
        fade.raycastTarget = false;
        menu.screenFade = fade;
    }

    // ---- Building blocks ----

    /// <summary>An invisible full-screen holder for one state's widgets.</summary>
    static SceneObject Layer(Transform root, string name)
    {
        var holder = Ui.Panel(root, name, Color.Clear);
        holder.rectTransform.Stretch();
        holder.raycastTarget = false;
        return holder.SceneObject;
    }

    static Image Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var card = Ui.Panel(parent, name, UiTheme.Panel, 16f, size);
        card.rectTransform.Place(anchor, size, position);
        card.borderColor = UiTheme.Border;
        card.borderWidth = 1.5f;
        return card;
    }

    static Text Label(Transform parent, string text, float size, Vector2 anchor, Vector2 box, Vector2 position,
        TextAnchor align = TextAnchor.MiddleLeft, bool bold = false, Color? color = null)
    {
        var label = Ui.Label(parent, text, size, align, bold, box);
        label.rectTransform.Place(anchor, box, position);
        label.color = color ?? UiTheme.TextColor;
        return label;
    }

    /// <summary>A button that clicks before it acts (handlers that make their own sound pass <paramref name="click"/> false).</summary>
    static Button Button(MenuManager menu, Transform parent, string text, Action action, Vector2 anchor, Vector2 size, Vector2 position,
        Color? color = null, bool click = true, float fontSize = 22f)
    {
        var button = Ui.Button(parent, text, null, size, fontSize, color ?? UiTheme.Control);
        if (click) button.onClick.AddListener(menu.ButtonSFX);
        button.onClick.AddListener(action);
        button.GetComponent<RectTransform>()!.Place(anchor, size, position);
        return button;
    }

    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    // ---- Header ----

    static void Header(MenuManager menu, Transform root)
    {
        var bar = Ui.Panel(root, "Header", UiTheme.Panel);
        var rect = bar.rectTransform;
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = Vector2.One;
        rect.pivot = Top;
        rect.sizeDelta = new Vector2(0f, 68f);
        rect.anchoredPosition = Vector2.Zero;
        var accent = Ui.Panel(bar.Transform, "Header line", UiTheme.Accent);
        accent.rectTransform.anchorMin = Vector2.Zero;
        accent.rectTransform.anchorMax = new Vector2(1f, 0f);
        accent.rectTransform.sizeDelta = new Vector2(0f, 3f);

        Label(bar.Transform, "APEX", 34f, Left, new Vector2(110f, 50f), new Vector2(85f, 0f), TextAnchor.MiddleRight, bold: true);
        Label(bar.Transform, "MOTO", 34f, Left, new Vector2(120f, 50f), new Vector2(206f, 0f), bold: true, color: UiTheme.Accent);
        menu.menuState = Label(bar.Transform, "", 28f, Centre, new Vector2(520f, 50f), Vector2.Zero, TextAnchor.MiddleCenter, bold: true);
        menu.menuState.shadowColor = UiTheme.Shadow;

        var pill = Ui.Panel(bar.Transform, "Balance", UiTheme.PanelRaised, 22f, new Vector2(230f, 46f));
        pill.rectTransform.Place(Right, new Vector2(230f, 46f), new Vector2(-24f, 0f));
        pill.borderColor = Warning;
        pill.borderWidth = 2f;
        menu.playerCurrency = Label(pill.Transform, "$ 0", 26f, Centre, new Vector2(210f, 40f), Vector2.Zero, TextAnchor.MiddleCenter, bold: true, color: Warning);
        // Any balance an int can hold stays on one line inside the box.
        (menu.playerCurrency.wrap, menu.playerCurrency.shrinkToFit) = (false, true);
        // Beside the balance, where a player looks for more coins: a rewarded video that pays 1000.
        var video = bar.SceneObject.AddComponent<VideoController>();
        Button(menu, bar.Transform, "▶ FREE $ 1,000", video.OnWatchClicked, Right, new Vector2(190f, 42f), new Vector2(-268f, 0f), UiTheme.Accent, fontSize: 19f)
            .SceneObject.Name = "Coin video";
        bar.SceneObject.AddComponent<NitorTweener>().scalefrom_obj = [pill.SceneObject];
    }

    // ---- Main ----

    static SceneObject MainPanel(MenuManager menu, Transform root)
    {
        var panel = Layer(root, "Main panel");
        var t = panel.Transform;
        var title = Label(t, "READY TO RIDE?", 40f, Left, new Vector2(460f, 56f), new Vector2(300f, 170f), bold: true);
        title.shadowColor = UiTheme.Shadow;
        var line = Label(t, "Pick a bike, win races, open all twenty tracks.", 20f, Left, new Vector2(460f, 32f), new Vector2(300f, 126f), color: UiTheme.MutedText);
        var size = new Vector2(320f, 66f);
        var play = Button(menu, t, "PLAY", menu.TrackSelect, Left, size, new Vector2(240f, 40f), UiTheme.Accent, click: false, fontSize: 30f);
        var garage = Button(menu, t, "GARAGE", menu.VehicleSelect, Left, size, new Vector2(240f, -44f), click: false, fontSize: 26f);
        var settings = Button(menu, t, "SETTINGS", menu.Settings, Left, size, new Vector2(240f, -128f), fontSize: 26f);
        play.SceneObject.AddComponent<ScaleObj>()._xx = 0.95f;
        play.SceneObject.GetComponent<ScaleObj>()!._yy = 0.95f;
        // The words slide in; the buttons stand ready from the first frame, so no click is lost to the entrance.
        panel.AddComponent<MenuTweener>().fromLeft_obj = [title.SceneObject, line.SceneObject];
        Label(t, "Drag the bike to turn it, right-drag to look around, scroll to zoom", 16f, Bottom, new Vector2(600f, 28f), new Vector2(0f, 24f),
            TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        return panel;
    }

    // ---- Garage and customise ----

    static void Arrows(MenuManager menu, Transform root)
    {
        var size = new Vector2(76f, 76f);
        var previous = Button(menu, root, "<", menu.PreviousArrow, Left, size, new Vector2(70f, 0f), UiTheme.PanelRaised, click: false, fontSize: 40f);
        var next = Button(menu, root, ">", menu.NextArrow, Right, size, new Vector2(-70f, 0f), UiTheme.PanelRaised, click: false, fontSize: 40f);
        foreach (var arrow in new[] { previous, next })
        {
            var look = (Image)arrow.targetGraphic!;
            look.cornerRadius = 38f;
            look.borderColor = UiTheme.Accent;
            look.borderWidth = 2.5f;
        }
        menu.VprevArrow = previous;
        menu.VnextArrow = next;
        menu.prevArrow = previous.SceneObject;
        menu.nextArrow = next.SceneObject;
    }

    /// <summary>Left edge of the garage's column: the stats card, the bike's name and its price.</summary>
    const float InfoColumn = 150f;

    static SceneObject Stats(MenuManager menu, Transform root)
    {
        var card = Card(root, "Vehicle stats", Left, new Vector2(300f, 236f), new Vector2(InfoColumn, 30f));
        var t = card.Transform;
        Label(t, "PERFORMANCE", 18f, Top, new Vector2(260f, 30f), new Vector2(0f, -24f), bold: true, color: UiTheme.MutedText);
        var bars = new Image[4];
        string[] names = ["SPEED", "ACCELERATION", "HANDLING", "BRAKING"];
        for (var i = 0; i < 4; i++)
        {
            var y = -62f - i * 44f;
            Label(t, names[i], 15f, Top, new Vector2(260f, 20f), new Vector2(0f, y), bold: true);
            var bar = Ui.Bar(t, new Vector2(260f, 12f), UiTheme.Accent, 0f);
            bar.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Place(Top, new Vector2(260f, 12f), new Vector2(0f, y - 20f));
            bars[i] = bar;
        }
        (menu.speed, menu.accel, menu.handling, menu.braking) = (bars[0], bars[1], bars[2], bars[3]);
        return card.SceneObject;
    }

    /// <summary>Widgets several states share: the price line with the cart, and the padlock.</summary>
    static void Shared(MenuManager menu, Transform root)
    {
        // Under the bike's name, in the column of the stats card, clear of the bike on its turntable.
        menu.itemPrice = Label(root, "", 30f, Left, new Vector2(360f, 44f), new Vector2(InfoColumn + 48f, -196f), bold: true, color: Warning);
        menu.itemPrice.shadowColor = UiTheme.Shadow;
        var cart = Ui.Panel(root, "Cart", Warning, 0f, new Vector2(40f, 40f));
        cart.rectTransform.Place(Left, new Vector2(40f, 40f), new Vector2(InfoColumn, -196f));
        cart.texture = MenuArt.Cart;
        cart.raycastTarget = false;
        menu.cart = cart;
        var padlock = Ui.Panel(root, "Locked", Color.FromHex(0xFF4D4D), 0f, new Vector2(64f, 64f));
        // Between the header and the level card (or the bike's helmet), touching neither.
        padlock.rectTransform.Place(Top, new Vector2(64f, 64f), new Vector2(0f, -94f));
        padlock.texture = MenuArt.Padlock;
        padlock.raycastTarget = false;
        menu.locked = padlock;
    }

    static SceneObject GaragePanel(MenuManager menu, Transform root)
    {
        var panel = Layer(root, "Vehicle select panel");
        var t = panel.Transform;
        // Beside the bike rather than over its wheels: below the stats card, where a long name has room.
        menu.vehicleName = Label(t, "", 36f, Left, new Vector2(480f, 52f), new Vector2(InfoColumn, -146f), bold: true);
        (menu.vehicleName.wrap, menu.vehicleName.shrinkToFit) = (false, true);
        menu.vehicleName.shadowColor = UiTheme.Shadow;
        Button(menu, t, "BACK", menu.Back, Bottom, new Vector2(160f, 56f), new Vector2(-330f, 70f), click: false);
        menu.customizeButton = Button(menu, t, "CUSTOMIZE", menu.Customize, Bottom, Wide, new Vector2(-110f, 70f));
        menu.buyVehicleButton = Button(menu, t, "BUY", menu.Buy, Bottom, Wide, new Vector2(0f, 70f), Good, fontSize: 26f);
        menu.selectVehicleButton = Button(menu, t, "RIDE  >", () => { menu.ChooseVehicle(); menu.TrackSelect(); }, Bottom, Wide,
            new Vector2(130f, 70f), UiTheme.Accent, click: false, fontSize: 26f);
        menu.shareUnlockBtn = Button(menu, t, "SHARE TO UNLOCK", () => menu.SharetoUnlock(menu.vehicleIndex), Bottom, Wide, new Vector2(360f, 70f));
        return panel;
    }

    static SceneObject CustomizePanel(MenuManager menu, Transform root)
    {
        var panel = Layer(root, "Customize panel");
        // A narrow card at the window's edge, so the bike beside it, rims and all, stays in view while it is painted.
        const float width = 300f;
        var card = Card(panel.Transform, "Paint and rims", Right, new Vector2(width, 400f), new Vector2(-16f, 20f));
        var t = card.Transform;
        Label(t, "PAINT", 18f, Top, new Vector2(width - 40f, 28f), new Vector2(0f, -24f), bold: true, color: UiTheme.MutedText);
        for (var i = 0; i < menu.bodyColors.Length; i++)
            Swatch(menu, t, menu.bodyColors[i], new Vector2(-99f + i % 4 * 66f, -70f - i / 4 * 92f), menu.SelectColor, width: 56f);
        Label(t, "RIMS", 18f, Top, new Vector2(width - 40f, 28f), new Vector2(0f, -262f), bold: true, color: UiTheme.MutedText);
        // However many rims there are, the row fits the card.
        var step = MathF.Min(66f, (width - 36f) / Math.Max(menu.rims.Length, 1));
        for (var i = 0; i < menu.rims.Length; i++)
            Swatch(menu, t, menu.rims[i], new Vector2(step * (i - (menu.rims.Length - 1) * 0.5f), -300f), menu.SelectRim, width: step - 10f);
        menu.colorsPanel = card.SceneObject;

        Button(menu, panel.Transform, "BACK", menu.Back, Bottom, new Vector2(160f, 56f), new Vector2(-330f, 70f), click: false);
        menu.apply = Button(menu, panel.Transform, "APPLY", menu.ApplyCustomizationChanges, Bottom, Wide, new Vector2(0f, 70f), UiTheme.Accent);
        menu.buy = Button(menu, panel.Transform, "BUY", menu.Buy, Bottom, Wide, new Vector2(0f, 70f), Good, fontSize: 26f);
        return panel;
    }

    /// <summary>A button in the offer's own colour with its price (or "Owned") beneath.</summary>
    static void Swatch(MenuManager menu, Transform parent, MenuManager.VisualUpgrade offer, Vector2 position, Action<int> select, float width = 80f)
    {
        var id = offer.ID;
        var colour = offer.visualUpgrade[0]?.texture?.GetPixel(0, 0) is { } p ? new Color(p.R / 255f, p.G / 255f, p.B / 255f) : UiTheme.Control;
        var swatch = Button(menu, parent, "", () => select(id), Top, new Vector2(width, 44f), position, colour, click: false);
        var look = (Image)swatch.targetGraphic!;
        look.borderColor = UiTheme.Border;
        look.borderWidth = 2f;
        // A ring round the offer the bike wears or previews.
        var mark = Ui.Panel(parent, "Chosen", Color.Clear, 10f, new Vector2(width + 10f, 54f));
        mark.rectTransform.Place(Top, new Vector2(width + 10f, 54f), position + new Vector2(0f, 5f));
        (mark.borderColor, mark.borderWidth, mark.raycastTarget) = (UiTheme.Accent, 3f, false);
        mark.SceneObject.SetActive(false);
        offer.chosenMark = mark.SceneObject;
        offer.priceText = Label(parent, "", 14f, Top, new Vector2(width + 10f, 20f), position + new Vector2(0f, -50f), TextAnchor.MiddleCenter, color: UiTheme.MutedText);
    }

    // ---- Track select ----

    static SceneObject TrackPanel(MenuManager menu, Transform root)
    {
        var panel = Layer(root, "Track select panel");
        var card = Card(panel.Transform, "Level card", Centre, new Vector2(880f, 380f), new Vector2(0f, 0f));
        var t = card.Transform;
        var picture = Ui.Panel(t, "Track image", Color.White, 0f, new Vector2(400f, 250f));
        picture.rectTransform.Place(Left, new Vector2(400f, 250f), new Vector2(24f, 0f));
        menu.trackImage = picture;

        menu.trackLength = Label(t, "", 18f, Top, new Vector2(400f, 26f), new Vector2(220f, -28f), bold: true, color: UiTheme.Accent);
        menu.trackName = Label(t, "", 34f, Top, new Vector2(400f, 44f), new Vector2(220f, -62f), bold: true);
        string[] rows = ["MODE", "LAPS", "OPPONENTS", "REWARD", "BEST LAP", "BEST PLACE"];
        var values = new Text[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = -112f - i * 36f;
            Label(t, rows[i], 18f, Top, new Vector2(200f, 30f), new Vector2(120f, y), color: UiTheme.MutedText);
            values[i] = Label(t, "", 20f, Top, new Vector2(200f, 30f), new Vector2(300f, y), TextAnchor.MiddleRight, bold: true);
        }
        values[3].color = Warning;
        (menu.raceType, menu.lapCount, menu.aiCount, menu.Levelrewardtxt, menu.bestTime, menu.bestPlace) = (values[0], values[1], values[2], values[3], values[4], values[5]);
        menu.levelsWon = Label(t, "", 18f, Top, new Vector2(180f, 26f), new Vector2(330f, -28f), TextAnchor.MiddleRight, bold: true, color: Good);
        menu.NotifyBikeTxt = Label(t, "", 16f, Bottom, new Vector2(400f, 30f), new Vector2(220f, 10f), color: Warning);

        var buttons = Layer(panel.Transform, "Track buttons");
        Button(menu, buttons.Transform, "BACK", menu.Back, Bottom, new Vector2(160f, 56f), new Vector2(-330f, 70f), click: false);
        menu.raceButton = Button(menu, buttons.Transform, "RACE", menu.Play, Bottom, Wide, new Vector2(130f, 70f), UiTheme.Accent, click: false, fontSize: 28f);
        menu.buyTrackButton = Button(menu, buttons.Transform, "BUY LEVEL", menu.Buy, Bottom, Wide, new Vector2(130f, 70f), Good, click: false, fontSize: 24f);
        menu.timeTrialButton = Button(menu, buttons.Transform, "TIME TRIAL", menu.PlayTimeTrial, Bottom, new Vector2(170f, 56f), new Vector2(335f, 70f), click: false);
        menu.driftButton = Button(menu, buttons.Transform, "DRIFT", menu.PlayDrift, Bottom, new Vector2(130f, 56f), new Vector2(495f, 70f), click: false);

        var entrance = panel.AddComponent<Trackstweener>();
        entrance.scalefrom_obj = [card.SceneObject];
        entrance.fromDown_obj = [buttons];
        return panel;
    }

    // ---- Settings, loading, prompt ----

    static SceneObject SettingsPanel(MenuManager menu, Transform root)
    {
        var panel = Layer(root, "Settings panel");
        var card = Card(panel.Transform, "Settings card", Centre, new Vector2(640f, 440f), new Vector2(0f, 0f));
        var t = card.Transform;
        string[] rows = ["PLAYER NAME", "MASTER VOLUME", "GRAPHICS", "ON-SCREEN CONTROLS", "AUTO THROTTLE"];
        for (var i = 0; i < rows.Length; i++)
            Label(t, rows[i], 18f, Top, new Vector2(240f, 40f), new Vector2(-170f, -50f - i * 70f), bold: true, color: UiTheme.MutedText);
        var control = new Vector2(320f, 44f);
        Vector2 At(int row) => new(120f, -50f - row * 70f);

        menu.playerName = Ui.InputField(t, "Your name", control, characterLimit: 16);
        menu.playerName.GetComponent<RectTransform>()!.Place(Top, control, At(0));
        menu.masterVolume = Ui.Slider(t, control, 0f, 1f, 1f);
        menu.masterVolume.GetComponent<RectTransform>()!.Place(Top, control, At(1));
        menu.graphicLevel = Ui.Dropdown(t, QualitySettings.Names, control);
        menu.graphicLevel.GetComponent<RectTransform>()!.Place(Top, control, At(2));

        var half = new Vector2(150f, 40f);
        menu.mobileTouchSteer = Ui.Toggle(t, "Touch", false, half);
        menu.mobileTouchSteer.GetComponent<RectTransform>()!.Place(Top, half, At(3) - new Vector2(85f, 0f));
        menu.mobileTouchSteer.onValueChanged.AddListener(menu.ToggleTouchControl);
        menu.mobileTiltSteer = Ui.Toggle(t, "Tilt", false, half);
        menu.mobileTiltSteer.GetComponent<RectTransform>()!.Place(Top, half, At(3) + new Vector2(85f, 0f));
        menu.mobileTiltSteer.onValueChanged.AddListener(menu.ToggleTiltControl);
        // Tilting needs a tilt sensor; a desktop offers the touch buttons alone, for the mouse or a touch screen.
        if (!SystemInfo.SupportsAccelerometer) menu.mobileTiltSteer.SceneObject.SetActive(false);
        menu.mobileAutoAcceleration = Ui.Toggle(t, "On", false, control);
        menu.mobileAutoAcceleration.GetComponent<RectTransform>()!.Place(Top, control, At(4));

        var options = OptionsLayout.Build(root, menu.ButtonSFX);
        Button(menu, panel.Transform, "BACK", menu.Back, Bottom, new Vector2(160f, 56f), new Vector2(-100f, 70f), click: false);
        Button(menu, panel.Transform, "OPTIONS", () => options.SceneObject.SetActive(true), Bottom, new Vector2(160f, 56f), new Vector2(100f, 70f));
        return panel;
    }

    static SceneObject LoadingPanel(MenuManager menu, Transform root)
    {
        var panel = Ui.Panel(root, "Loading panel", Color.FromHex(0x0B0F16, 0.94f));
        panel.rectTransform.Stretch();
        var t = panel.Transform;
        Label(t, "LOADING RACE", 40f, Centre, new Vector2(600f, 60f), new Vector2(0f, 40f), TextAnchor.MiddleCenter, bold: true);
        // A slowly turning badge beside the title while the race builds.
        var badge = Ui.Panel(t, "Loading badge", UiTheme.Accent, 8f, new Vector2(34f, 34f));
        badge.rectTransform.Place(Centre, new Vector2(34f, 34f), new Vector2(-210f, 40f));
        badge.SceneObject.AddComponent<Rotate>();
        var bar = Ui.Bar(t, new Vector2(640f, 16f), UiTheme.Accent, 0f);
        bar.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Place(Centre, new Vector2(640f, 16f), new Vector2(0f, -20f));
        menu.loadingBar = bar;
        Label(t, "Lean early into a corner and open the throttle on the way out.", 20f, Centre, new Vector2(900f, 30f), new Vector2(0f, -70f),
            TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        return panel.SceneObject;
    }

    static SceneObject PromptPanel(MenuManager menu, Transform root)
    {
        // The dimmed backing takes every click, so only the prompt's own buttons answer.
        var dim = Ui.Panel(root, "Prompt panel", Color.Black.WithAlpha(0.6f));
        dim.rectTransform.Stretch();
        var card = Card(dim.Transform, "Prompt card", Centre, new Vector2(560f, 270f), Vector2.Zero);
        card.color = UiTheme.PanelRaised;
        var t = card.Transform;
        menu.promptTitle = Label(t, "", 28f, Top, new Vector2(500f, 44f), new Vector2(0f, -40f), TextAnchor.MiddleCenter, bold: true, color: UiTheme.Accent);
        menu.promptText = Label(t, "", 21f, Centre, new Vector2(480f, 80f), new Vector2(0f, 10f), TextAnchor.MiddleCenter);
        // A message has OK alone, a question CANCEL beside it: the row centres whichever the prompt shows.
        var row = Layer(t, "Prompt buttons");
        row.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, 52f), new Vector2(0f, 46f));
        var layout = row.AddComponent<LayoutGroup>();
        (layout.horizontal, layout.spacing, layout.fitContent) = (true, 20f, true);
        menu.cancel = Button(menu, row.Transform, "CANCEL", menu.ClosePromptPanel, Bottom, new Vector2(180f, 52f), Vector2.Zero);
        menu.accept = Button(menu, row.Transform, "OK", menu.ClosePromptPanel, Bottom, new Vector2(180f, 52f), Vector2.Zero, UiTheme.Accent);
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }
}
