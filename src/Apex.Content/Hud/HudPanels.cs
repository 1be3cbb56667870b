/*
 * Creates the scene objects for the race states around the ride itself and stores them in the
 * fields and lists of the one RaceUI passed in, through which their texts and visibility can be
 * changed later. Build runs the steps in drawing order, as later siblings cover earlier ones.
 * Dimmed pop-ups start from Window, and both results tables come from ResultsTable, which appends
 * its rows to a list the RaceUI holds. Buttons call the RaceUI's methods, or look up a manager at
 * the moment of the click. Apart from the SETTINGS button, nothing here decides when a panel
 * shows.
 */
using System.Numerics;
using Apex.Engine;
using static Apex.Content.Hud.HudWidgets;

namespace Apex.Content.Hud;

/// <summary>The HUD's panels besides the race panel: starting grid, pause, fail, results, score doubling and replay.</summary>
static class HudPanels
{
    /// <summary>
    /// The grid card's height is worked out from this, 96 + 42 * 8 = 432, so changing the count
    /// resizes the card with it.
    /// </summary>
    public const int GridRows = 8;
    /// <summary>
    /// Both cards that hold a results table have a fixed height, so this can't grow freely. On the
    /// fail card a seventh row would end 516 below the top edge, while the buttons begin at 600 -
    /// 34 - 54 = 512.
    /// </summary>
    public const int ResultRows = 6;

    /// <summary>
    /// Pairs of these sit at x -105 and 105, which leaves 210 - 190 = 20 between them.
    /// </summary>
    static readonly Vector2 ActionButton = new(190f, 54f);

    /// <summary>
    /// Run this once per RaceUI: the starting grid and the two results lists are appended to, so a
    /// second run would add its rows after the first set. The double coins pop-up comes after the
    /// results panel so that it covers it.
    /// </summary>
    public static void Build(RaceUI hud, Transform root)
    {
        BuildStartingGrid(hud, root);
        BuildStartPopup(hud, root);
        BuildPause(hud, root);
        BuildFail(hud, root);
        BuildComplete(hud, root);
        BuildDoublePopup(hud, root);
        BuildFailBoostPage(hud, root);
        BuildReplay(hud, root);
        hud.racingUI.RefColor = [Highlight, RowColor];
    }

    /// <summary>
    /// Gives back two objects with different uses: content goes on the returned card, while the
    /// panel is what a caller keeps to show and hide. Hiding the card alone would leave the screen
    /// dimmed. The panel starts inactive, so a window stays unseen until something activates it.
    /// </summary>
    static Image Window(Transform root, string name, Vector2 size, string title, out SceneObject panel, Color? titleColor = null)
    {
        panel = Group(root, name, active: false);
        Dim(panel.Transform);
        var card = Card(panel.Transform, name + " card", size, Centre, Vector2.Zero, UiTheme.PanelRaised, 18f);
        card.borderColor = UiTheme.Border;
        card.borderWidth = 2f;
        Text(card.Transform, title, 40f, Top, new Vector2(0f, -22f), new Vector2(size.X - 40f, 56f), TextAnchor.MiddleCenter, bold: true, color: titleColor ?? UiTheme.TextColor);
        return card;
    }

    static void BuildStartingGrid(RaceUI hud, Transform root)
    {
        // Has no dimming layer and, unlike the Window panels, isn't asked to start inactive.
        var panel = Group(root, "Starting grid panel");
        hud.startingGridPanel = panel;
        var card = Card(panel.Transform, "Grid", new Vector2(560f, 96f + 42f * GridRows), Centre, Vector2.Zero);
        Text(card.Transform, "STARTING GRID", 32f, Top, new Vector2(0f, -16f), new Vector2(520f, 48f), TextAnchor.MiddleCenter, bold: true, color: Highlight);
        for (var k = 0; k < GridRows; k++)
            hud.startingGrid.Add(Row(card.Transform, "Grid row " + (k + 1), new Vector2(520f, 36f), Top, new Vector2(0f, -76f - 42f * k), 20f, 8f, 64f, 320f));
    }

    /// <summary>
    /// The card is itself the object to show and hide, with no dimmed group round it, so the track
    /// stays visible behind the message.
    /// </summary>
    static void BuildStartPopup(RaceUI hud, Transform root)
    {
        var pop = Card(root, "Start pop-up", new Vector2(360f, 90f), Centre, new Vector2(0f, -160f), UiTheme.PanelRaised);
        Text(pop.Transform, "GET READY", 36f, Centre, Vector2.Zero, new Vector2(340f, 80f), TextAnchor.MiddleCenter, bold: true, color: Gold);
        pop.SceneObject.SetActive(false);
        hud.StartNitroPop = pop.SceneObject;
    }

    static void BuildPause(RaceUI hud, Transform root)
    {
        // The card reaches 250 below the centre, and the hint, 30 high and centred at -280, starts
        // at -265, just clear of it.
        var card = Window(root, "Pause panel", new Vector2(420f, 500f), "PAUSED", out var panel);
        hud.pausePanel = panel;
        // Below the card; it pulses on unscaled time, so it moves while everything else is paused.
        var hint = Text(panel.Transform, "ESC OR START TO RESUME", 20f, Centre, new Vector2(0f, -280f), new Vector2(420f, 30f), TextAnchor.MiddleCenter, bold: true, color: Gold);
        hint.SceneObject.AddComponent<TextAlpha>();
        // Made after the card and the hint, so the options page covers both.
        var options = OptionsLayout.Build(panel.Transform);
        Button(card.Transform, "RESUME", hud.PauseResume, new Vector2(300f, 56f), Centre, new Vector2(0f, 100f));
        // The options page is a child of the pause panel, so hiding the panel hides the page too,
        // but the page's own active flag is kept.
        Button(card.Transform, "SETTINGS", () => options.SceneObject.SetActive(true), new Vector2(300f, 56f), Centre, new Vector2(0f, 30f), UiTheme.Control);
        Button(card.Transform, "RACE AGAIN", hud.RaceAgain, new Vector2(300f, 56f), Centre, new Vector2(0f, -40f), UiTheme.Control);
        Button(card.Transform, "RESTART", hud.Restart, new Vector2(300f, 56f), Centre, new Vector2(0f, -110f), UiTheme.Control);
        Button(card.Transform, "EXIT", hud.Exit, new Vector2(300f, 56f), Centre, new Vector2(0f, -180f), UiTheme.Control);
    }

    static void BuildFail(RaceUI hud, Transform root)
    {
        // The window's title is left empty because Window hands back no reference to it. The
        // failTitle text takes its place at the same offset, so its wording can be changed later.
        var card = Window(root, "Fail panel", new Vector2(TableWidth + 60f, 600f), "", out var panel);
        hud.failRacePanel = panel;
        hud.failTitle = Text(card.Transform, "RACE FAILED", 46f, Top, new Vector2(0f, -22f), new Vector2(520f, 60f), TextAnchor.MiddleCenter, bold: true, color: Bad);
        hud.failReason = Text(card.Transform, "", 24f, Top, new Vector2(0f, -80f), new Vector2(520f, 36f), TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        ResultsTable(card.Transform, "Fail standings", -124f, hud.failResults);
        Button(card.Transform, "RESTART", hud.Restart, ActionButton, Bottom, new Vector2(-105f, 34f));
        Button(card.Transform, "EXIT", hud.Exit, ActionButton, Bottom, new Vector2(105f, 34f), UiTheme.Control);
    }

    /// <summary>
    /// Tables start 30 in from the card's left edge, so the fail card adds 60 to have the same
    /// margin on both sides. On the complete card the table ends at 750 and the reward card starts
    /// at 1080 - 30 - 270 = 780.
    /// </summary>
    const float TableWidth = 720f;

    /// <summary>A header and six rows, wide enough for a rider's name and a bike with its paint ("Gyrfalcon 800 Royal Purple").</summary>
    static SceneObject ResultsTable(Transform card, string name, float top, List<RaceUI.RacerInfoUI> rows)
    {
        // The group lets a caller show or hide header and rows as one. The complete panel keeps it
        // for that, and the fail panel ignores it.
        var table = Group(card, name);
        // Left offsets of the five texts, shared by header and rows so the columns line up. The
        // bike column is the widest, 494 - 222 = 272. The header writes to all five texts, so an
        // offset can't be dropped alone.
        float[] columns = [8f, 52f, 222f, 494f, 598f];
        var header = Row(table.Transform, "Header", new Vector2(TableWidth, 30f), TopLeft, new Vector2(30f, top), 15f, columns);
        // The row's background image is the parent of its texts. Making it clear leaves the header
        // as bare labels, where deactivating it would hide the labels too.
        header.position!.Transform.Parent!.SceneObject.GetComponent<Image>()!.color = Color.Clear;
        (header.position.text, header.name!.text, header.vehicleName!.text, header.bestLapTime!.text, header.totalTime!.text) = ("POS", "RIDER", "BIKE", "BEST LAP", "TIME");
        foreach (var text in new[] { header.position, header.name, header.vehicleName, header.bestLapTime, header.totalTime }) text!.color = UiTheme.MutedText;
        // Rows are appended from the top down, so an entry's index in the list is its place in the
        // table. The first starts 36 below the header's top, and each next one 52 lower, leaving 8
        // between rows.
        for (var k = 0; k < ResultRows; k++)
            rows.Add(Row(table.Transform, name + " " + (k + 1), new Vector2(TableWidth, 44f), TopLeft, new Vector2(30f, top - 36f - 52f * k), 18f, columns));
        return table;
    }

    static void BuildComplete(RaceUI hud, Transform root)
    {
        var card = Window(root, "Race complete panel", new Vector2(1080f, 600f), "RACE COMPLETE", out var panel, Gold);
        hud.raceCompletePanel = panel;
        var c = card.Transform;

        hud.raceResultsPanel = ResultsTable(c, "Results table", -92f, hud.raceResults);

        // Shares the card with the results table and lies over the same area, so it starts hidden
        // and the two are meant to be shown one at a time.
        BuildDriftResults(hud, c);

        var side = Card(c, "Reward", new Vector2(270f, 360f), TopRight, new Vector2(-30f, -92f), UiTheme.Panel, 14f);
        var s = side.Transform;
        Text(s, "YOU FINISHED", 16f, Top, new Vector2(0f, -14f), new Vector2(240f, 24f), TextAnchor.MiddleCenter, bold: true, color: UiTheme.MutedText);
        // Right-aligned with its box ending at x 50, next to the tag's box that starts at 44, so
        // the two stay together however many digits the place has.
        hud.rewardTexts.RacePosTxt = Text(s, "", 92f, Top, new Vector2(-20f, -36f), new Vector2(140f, 110f), TextAnchor.MiddleRight, bold: true, color: Gold);
        hud.rewardTexts.racePosTag = Text(s, "", 34f, Top, new Vector2(74f, -50f), new Vector2(60f, 50f), bold: true, color: Gold);
        Text(s, "REWARD", 16f, Top, new Vector2(0f, -156f), new Vector2(240f, 24f), TextAnchor.MiddleCenter, bold: true, color: UiTheme.MutedText);
        hud.rewardTexts.rewardCurrency = Text(s, "", 44f, Top, new Vector2(0f, -180f), new Vector2(240f, 56f), TextAnchor.MiddleCenter, bold: true, color: Good);
        Text(s, "BALANCE", 16f, Top, new Vector2(-60f, -256f), new Vector2(110f, 24f), TextAnchor.MiddleCenter, bold: true, color: UiTheme.MutedText);
        hud.TotalCurrencytxt = Text(s, "", 24f, Top, new Vector2(-60f, -282f), new Vector2(120f, 34f), TextAnchor.MiddleCenter, bold: true);
        Text(s, "LEVEL", 16f, Top, new Vector2(65f, -256f), new Vector2(110f, 24f), TextAnchor.MiddleCenter, bold: true, color: UiTheme.MutedText);
        hud.Currentlvltxt = Text(s, "", 24f, Top, new Vector2(65f, -282f), new Vector2(120f, 34f), TextAnchor.MiddleCenter, bold: true);

        // The order matters: the loop below picks out the first two by index to store their
        // objects, so a button moved or inserted here needs those checks changed as well. All five
        // visible take 5 * 196 + 4 * 12 = 1028 of the card's 1080.
        var buttons = new (string Label, Action Click, Color Color)[]
        {
            ("DOUBLE COINS", hud.showPreLCScoreDouble, Good),
            ("REPLAY", static () => ReplayManager.instance?.ViewReplay(), UiTheme.Control),
            ("RESTART", hud.Restart, UiTheme.Control),
            ("EXIT", hud.Exit, UiTheme.Control),
            ("NEXT LEVEL", hud.NextLevel, UiTheme.Accent),
        };
        var row = ButtonRow(c, 58f, 34f);
        for (var k = 0; k < buttons.Length; k++)
        {
            // The offset is zero because the row's layout group places the buttons.
            var button = Button(row, buttons[k].Label, buttons[k].Click, new Vector2(196f, 58f), Bottom, Vector2.Zero, buttons[k].Color);
            if (k == 0) hud.doubleCoinsButton = button.SceneObject;
            if (k == 1) hud.replayButton = button.SceneObject;
        }
    }

    /// <summary>A row of buttons centred at the card's foot: a button the race hides leaves no gap.</summary>
    static Transform ButtonRow(Transform card, float height, float bottom)
    {
        var row = Group(card, "Buttons");
        // Width starts at 0 because fitContent sizes the row to the buttons showing, and the
        // bottom anchor keeps it centred as that changes.
        row.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(0f, height), new Vector2(0f, bottom));
        var layout = row.AddComponent<LayoutGroup>();
        (layout.horizontal, layout.spacing, layout.fitContent) = (true, 12f, true);
        return row.Transform;
    }

    static void BuildDriftResults(RaceUI hud, Transform c)
    {
        var drift = Group(c, "Drift results", active: false);
        hud.driftResultsPanel = drift;
        var d = drift.Transform;
        var lines = new Text[4];
        for (var k = 0; k < lines.Length; k++)
            lines[k] = Text(d, "", 26f, TopLeft, new Vector2(60f, -110f - 52f * k), new Vector2(560f, 44f), bold: k == 0);
        (hud.driftResults.totalPoints, hud.driftResults.driftRaceTime, hud.driftResults.bestDrift, hud.driftResults.longestDrift) = (lines[0], lines[1], lines[2], lines[3]);
        var medals = new[] { Gold, Color.FromHex(0xC9D2DE), Color.FromHex(0xD08A4E) };
        var images = new Image[3];
        for (var k = 0; k < 3; k++)
        {
            // All three medals share one spot and start hidden, so only one should be active at a
            // time. The radius of 60, half the side, makes each a disc.
            images[k] = Card(d, "Medal", new Vector2(120f, 120f), TopLeft, new Vector2(520f, -150f), medals[k], 60f);
            images[k].SceneObject.SetActive(false);
        }
        (hud.driftResults.gold, hud.driftResults.silver, hud.driftResults.bronze) = (images[0], images[1], images[2]);
    }

    static void BuildDoublePopup(RaceUI hud, Transform root)
    {
        var card = Window(root, "Double coins pop-up", new Vector2(480f, 340f), "DOUBLE YOUR COINS", out var popup, Gold);
        hud.preLCScoreDoublePopup = popup;
        Text(card.Transform, "Watch a short video to double your reward", 18f, Top, new Vector2(0f, -84f), new Vector2(440f, 30f), TextAnchor.MiddleCenter, color: UiTheme.MutedText);
        hud.doubleCoinsTxt = Text(card.Transform, "", 64f, Centre, new Vector2(0f, -10f), new Vector2(420f, 80f), TextAnchor.MiddleCenter, bold: true, color: Good);
        Button(card.Transform, "WATCH VIDEO", hud.doubleMyScoreWithVideo, ActionButton, Bottom, new Vector2(-105f, 30f), Good);
        Button(card.Transform, "NO THANKS", hud.doubleMyScore_Skip, ActionButton, Bottom, new Vector2(105f, 30f), UiTheme.Control);
    }

    static void BuildFailBoostPage(RaceUI hud, Transform root)
    {
        var card = Window(root, "Fail boost page", new Vector2(560f, 300f), "NEED A BOOST?", out var page, Highlight);
        hud.FailInfoPage = page;
        var tips = new[]
        {
            "Hold nitro on the long straights: the bar refills while you ride.",
            "A faster bike from the garage keeps you with the leaders.",
        };
        var info = page.AddComponent<FailBoostInfo>();
        // Both tips lie on the same spot, so they are readable only one at a time. ToArray creates
        // the texts once; a lazy sequence would build new ones each time it was read.
        info.MyInfo = tips.Select(tip => (SceneObject?)Text(card.Transform, tip, 22f, Centre, new Vector2(0f, 10f), new Vector2(500f, 90f), TextAnchor.MiddleCenter).SceneObject).ToArray();
        foreach (var tip in info.MyInfo) tip!.GetComponent<Text>()!.wrap = true;
        Button(card.Transform, "OK", info.close, ActionButton, Bottom, new Vector2(0f, 30f));
    }

    static void BuildReplay(RaceUI hud, Transform root)
    {
        var panel = Group(root, "Replay panel", active: false);
        hud.replayPanel = panel;
        Text(panel.Transform, "REPLAY", 28f, TopLeft, new Vector2(24f, -20f), new Vector2(200f, 40f), bold: true, color: Bad);
        var bar = Ui.Bar(panel.Transform, new Vector2(800f, 10f), UiTheme.Accent, 0f);
        // Ui.Bar returns the inner fill, so the parent is moved to place the whole bar, while
        // progressBar keeps the fill.
        bar.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.Place(Bottom, new Vector2(800f, 10f), new Vector2(0f, 30f));
        hud.progressBar = bar;

        // Rewind, pause, fast forward (a second press returns to normal speed), the camera, and back to the results.
        var controls = new (string Label, Action Click)[]
        {
            ("<<", static () => ReplayManager.instance?.AdjustPlaybackSpeed(-2)),
            ("PAUSE", static () => ReplayManager.instance?.PauseReplay()),
            (">>", static () => ReplayManager.instance?.AdjustPlaybackSpeed(2)),
            (">>>", static () => ReplayManager.instance?.AdjustPlaybackSpeed(4)),
            ("CAMERA", static () => CameraManager.instance?.SwicthBetweenReplayCameras()),
            ("EXIT", static () => ReplayManager.instance?.ExitReplay()),
        };
        // Six buttons 130 apart run from x -325 to 325, which centres the row. Their bottom edge
        // at 56 clears the progress bar, whose top is at 40.
        for (var k = 0; k < controls.Length; k++)
            Button(panel.Transform, controls[k].Label, controls[k].Click, new Vector2(120f, 48f), Bottom, new Vector2(-325f + 130f * k, 56f), UiTheme.Control);
    }
}
