using System.Numerics;
using Apex.Engine;
using static Apex.Content.Hud.HudWidgets;

namespace Apex.Content.Hud;

/// <summary>
/// The race HUD's canvas: the in-race panel (position, lap, clocks, standings, speedometer, banner, countdown),
/// the panels of the other race states and the touch controls, all handed to one <see cref="RaceUI"/>.
/// Laid out for 1280x720; the canvas scales it to other window sizes.
/// </summary>
public static class HudLayout
{
    public const int StandingRows = 8;
    public const string StandingsHeader = "STANDINGS";

    /// <summary>
    /// The HUD; with the player's camera, that camera also gets the speed effect the player's bike drives, and with
    /// a minimap picture the race panel shows it in its map box.
    /// </summary>
    public static RaceUI Build(Camera? playerCamera = null, Texture? minimap = null)
    {
        var canvas = Ui.Canvas("Race HUD", sortOrder: 10);
        var root = canvas.Transform;
        var hud = canvas.SceneObject.AddComponent<RaceUI>();
        if (playerCamera is not null)
            hud.MotionObject = playerCamera.GetComponent<MotionBlur>() ?? playerCamera.SceneObject.AddComponent<MotionBlur>();

        BuildRacePanel(hud, root);
        if (minimap is not null) MinimapBox(hud.racePanel!.Transform, minimap);
        HudPanels.Build(hud, root);
        TouchControls.Build(root);

        // The fade covers everything, so it is made last.
        hud.screenFade = Ui.Panel(root, "Screen fade", Color.Black.WithAlpha(0f));
        hud.screenFade.rectTransform.Stretch();
        hud.screenFade.raycastTarget = false;
        return hud;
    }

    static void BuildRacePanel(RaceUI hud, Transform root)
    {
        var panel = Group(root, "Race panel", active: false);
        hud.racePanel = panel;
        var p = panel.Transform;
        var ui = hud.racingUI;

        // The place, the clocks and the drift points stack down the left: each card grows with the lines the race
        // type shows (the HUD hides the lines it leaves empty), so none of them runs into the map below.
        var column = Group(p, "Left column");
        column.GetComponent<RectTransform>()!.Place(TopLeft, new Vector2(290f, 0f), new Vector2(20f, -20f));
        Stack(column, 10f, 0f, 0f, 0f, 0f);

        var place = Card(column.Transform, "Place", new Vector2(290f, 118f), TopLeft, Vector2.Zero);
        Stack(place.SceneObject, 0f, 18f, 12f, 6f, 8f);
        ui.rank = Outlined(Text(place.Transform, "", 46f, TopLeft, Vector2.Zero, new Vector2(260f, 58f), bold: true));
        ui.lap = Text(place.Transform, "", 28f, TopLeft, Vector2.Zero, new Vector2(260f, 44f), bold: true, color: Highlight);

        var clocks = Card(column.Transform, "Clocks", new Vector2(290f, 132f), TopLeft, Vector2.Zero);
        Stack(clocks.SceneObject, 0f, 18f, 12f, 10f, 10f);
        var lines = new Text[4];
        for (var k = 0; k < lines.Length; k++)
            lines[k] = Text(clocks.Transform, "", 19f, TopLeft, Vector2.Zero, new Vector2(260f, 28f), color: k == 0 ? UiTheme.TextColor : UiTheme.MutedText);
        (ui.currentLapTime, ui.previousLapTime, ui.bestLapTime, ui.totalTime) = (lines[0], lines[1], lines[2], lines[3]);

        BuildStandings(hud, p);
        Speedometer.Build(hud.vehicleUI, p);
        BuildDriftPanel(hud.driftUI, column.Transform);

        ui.wrongwayImage = Card(p, "Wrong way sign", new Vector2(320f, 64f), Top, new Vector2(0f, -210f), Bad.WithAlpha(0.85f), 32f);
        ui.wrongwayImage.Enabled = false;
        ui.wrongwayText = Outlined(Text(p, "", 34f, Top, new Vector2(0f, -210f), new Vector2(320f, 64f), TextAnchor.MiddleCenter, bold: true));

        ui.raceInfo = Outlined(Text(p, "", 34f, Top, new Vector2(1000f, -130f), new Vector2(760f, 60f), TextAnchor.MiddleCenter, bold: true));
        // The race manager fills this ring at "GO!" and drains it over half a second.
        ui.CoundownBackImage = Ui.Panel(p, "Countdown ring", Gold.WithAlpha(0.35f), 0f, new Vector2(260f, 260f));
        ui.CoundownBackImage.rectTransform.Place(Centre, new Vector2(260f, 260f), new Vector2(0f, 60f));
        ui.CoundownBackImage.type = ImageType.Filled;
        ui.CoundownBackImage.fillMethod = FillMethod.Radial360;
        ui.CoundownBackImage.fillOrigin = 2;
        ui.CoundownBackImage.fillAmount = 0f;
        ui.CoundownBackImage.raycastTarget = false;
        ui.countdown = Outlined(Text(p, "", 150f, Centre, new Vector2(0f, 60f), new Vector2(600f, 190f), TextAnchor.MiddleCenter, bold: true, color: Gold), 5f);
        ui.finishedText = Outlined(Text(p, "", 60f, Centre, new Vector2(0f, 120f), new Vector2(900f, 90f), TextAnchor.MiddleCenter, bold: true), 4f);

        Button(p, "II", hud.PauseResume, new Vector2(60f, 56f), Top, new Vector2(0f, -20f), UiTheme.Control);

        var hintFrame = Card(p, "Fail hint", new Vector2(420f, 26f), Centre, new Vector2(0f, -40f), UiTheme.Control, 13f);
        hud.HintFailImage = Ui.Panel(hintFrame.Transform, "Fill", Bad, 13f);
        hud.HintFailImage.rectTransform.Stretch();
        hud.HintFailImage.type = ImageType.Filled;
        hintFrame.SceneObject.SetActive(false);
    }

    /// <summary>Stacks the object's children from its top down, its height fitted to what shows.</summary>
    static void Stack(SceneObject o, float spacing, float left, float right, float top, float bottom)
    {
        var stack = o.AddComponent<LayoutGroup>();
        (stack.spacing, stack.paddingLeft, stack.paddingRight, stack.paddingTop, stack.paddingBottom, stack.fitContent) = (spacing, left, right, top, bottom, true);
    }

    /// <summary>The map's ground: the panels' colour, solid, so the picture and the box round it read as one.</summary>
    public static readonly Color MinimapBackground = UiTheme.Panel.WithAlpha(1f);

    /// <summary>The map in the bottom-left corner; it is part of the race panel, so it shows only while racing.</summary>
    static void MinimapBox(Transform panel, Texture picture)
    {
        const float side = 230f;
        var box = Card(panel, "Minimap box", new Vector2(side, side), BottomLeft, new Vector2(20f, 20f));
        // Solid, unlike the other cards: through a see-through margin round the opaque picture the world
        // flickered as light slivers along the box's edges wherever road lines passed behind it.
        box.color = MinimapBackground;
        var map = Ui.Panel(box.Transform, "Minimap", Color.White);
        map.rectTransform.Stretch(6f, 6f, 6f, 6f);
        map.texture = picture;
        map.raycastTarget = false;
    }

    static void BuildStandings(RaceUI hud, Transform p)
    {
        const float rowHeight = 34f, width = 250f;
        for (var k = 0; k < StandingRows; k++)
        {
            var row = Row(p, "Standing " + (k + 1), new Vector2(width, rowHeight - 4f), TopRight, new Vector2(-20f, -48f - rowHeight * k), 18f, 4f, 48f);
            var back = row.position!.Transform.Parent!;
            // The header rides on the first row, so it shows only where the race has standings (not in a time trial).
            if (k == 0) Outlined(Text(back, StandingsHeader, 16f, TopRight, new Vector2(0f, 28f), new Vector2(width, 24f), TextAnchor.MiddleRight, bold: true), 2f);
            back.SceneObject.SetActive(false);
            hud.racingUI.inRaceStandings.Add(row);
        }
    }

    static void BuildDriftPanel(RaceUI.DriftingUI drift, Transform p)
    {
        var card = Card(p, "Drift panel", new Vector2(290f, 176f), TopLeft, Vector2.Zero);
        drift.driftPanel = card.SceneObject;
        var c = card.Transform;
        drift.totalDriftPoints = Text(c, "", 30f, TopLeft, new Vector2(18f, -6f), new Vector2(260f, 40f), bold: true);
        drift.currentDriftPoints = Text(c, "", 22f, TopLeft, new Vector2(18f, -44f), new Vector2(180f, 28f), color: Good);
        drift.driftMultiplier = Text(c, "", 22f, TopLeft, new Vector2(200f, -44f), new Vector2(80f, 28f), TextAnchor.MiddleRight, bold: true, color: Highlight);
        drift.driftStatus = Text(c, "", 20f, TopLeft, new Vector2(18f, -72f), new Vector2(260f, 28f), bold: true);
        var medals = new[] { ("GOLD", Gold), ("SILVER", Color.FromHex(0xC9D2DE)), ("BRONZE", Color.FromHex(0xD08A4E)) };
        var values = new Text[3];
        for (var k = 0; k < 3; k++)
        {
            Text(c, medals[k].Item1, 16f, TopLeft, new Vector2(18f, -104f - 22f * k), new Vector2(100f, 22f), bold: true, color: medals[k].Item2);
            values[k] = Text(c, "", 16f, TopLeft, new Vector2(120f, -104f - 22f * k), new Vector2(150f, 22f), TextAnchor.MiddleRight);
        }
        (drift.goldPoints, drift.silverPoints, drift.bronzePoints) = (values[0], values[1], values[2]);
        card.SceneObject.SetActive(false);
    }
}
