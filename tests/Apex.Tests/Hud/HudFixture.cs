/*
 * Builds a RaceUI whose labels, rows and panels are bare scene objects, so that tests can read
 * texts, colours and active flags directly. Label, Panel and Row make single widgets, Rows repeats
 * Row, and Build wires them into a HUD that is still inactive. Race puts such a HUD beside a
 * RaceScene, wakes it, starts the race and steps the host. A test that must set more fields before
 * the HUD starts calls Build itself and activates the HUD afterwards.
 */
using Apex;
using Apex.Engine;
using Apex.Tests.Race;

namespace Apex.Tests.Hud;

/// <summary>A HUD with every label, row and panel it can use, as plain widgets without a canvas.</summary>
static class HudFixture
{
    public static Text Label(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent);
        return o.AddComponent<Text>();
    }

    /// <summary>
    /// Panels are inactive unless asked otherwise, so one found active later was opened by the code
    /// under test.
    /// </summary>
    public static SceneObject Panel(string name, bool active = false)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>A row whose texts sit on a backing image, inactive until the standings wake it.</summary>
    public static RaceUI.RacerInfoUI Row(string name)
    {
        // The labels are children of the backing image, so switching this one object shows or
        // hides the whole row. Tests reach it from any label through its parent.
        var back = new SceneObject(name);
        back.AddComponent<Image>();
        back.SetActive(false);
        return new RaceUI.RacerInfoUI
        {
            position = Label("Position", back.Transform),
            name = Label("Name", back.Transform),
            vehicleName = Label("Vehicle", back.Transform),
            bestLapTime = Label("Best lap", back.Transform),
            totalTime = Label("Total", back.Transform),
        };
    }

    /// <summary>
    /// Names count from 1: Rows("Grid", 2) gives "Grid 1" and "Grid 2". A count of 0 gives an empty
    /// list.
    /// </summary>
    public static List<RaceUI.RacerInfoUI> Rows(string name, int count) =>
        Enumerable.Range(1, count).Select(k => Row(name + " " + k)).ToList();

    /// <summary>An inactive HUD object with all its widgets; activate it (or step the scene) to start it.</summary>
    public static RaceUI Build(int rows = 6)
    {
        var o = new SceneObject("HUD");
        // Switched off before the component is added, so the HUD cannot start while its fields are
        // still empty.
        o.SetActive(false);
        var hud = o.AddComponent<RaceUI>();
        hud.fadeOnStart = false;
        var racing = hud.racingUI;
        racing.rank = Label("Rank");
        racing.lap = Label("Lap");
        racing.currentLapTime = Label("Current");
        racing.previousLapTime = Label("Previous");
        racing.bestLapTime = Label("Best");
        racing.totalTime = Label("Total");
        racing.countdown = Label("Countdown");
        racing.raceInfo = Label("Banner");
        racing.finishedText = Label("Finished");
        racing.wrongwayText = Label("Wrong way");
        racing.wrongwayImage = new SceneObject("Wrong way sign").AddComponent<Image>();
        // The starting grid paints the player's row in the first colour and the others in the
        // second.
        racing.RefColor = [Color.Yellow, Color.Grey];
        racing.inRaceStandings = Rows("Standing", rows);
        hud.startingGrid = Rows("Grid", rows);
        hud.raceResults = Rows("Result", rows);
        hud.failResults = Rows("Fail standing", rows);
        hud.doubleCoinsButton = Panel("Double coins button", active: true);
        hud.vehicleUI.currentSpeed = Label("Speed");
        hud.vehicleUI.currentGear = Label("Gear");
        hud.rewardTexts = new RaceUI.Rewards { rewardCurrency = Label("Reward"), RacePosTxt = Label("Place"), racePosTag = Label("Suffix") };
        hud.TotalCurrencytxt = Label("Balance");
        hud.Currentlvltxt = Label("Level");
        hud.doubleCoinsTxt = Label("Double coins");
        hud.failTitle = Label("Fail title");
        hud.failReason = Label("Fail reason");
        hud.racePanel = Panel("Race panel");
        hud.pausePanel = Panel("Pause panel");
        hud.failRacePanel = Panel("Fail panel");
        hud.raceCompletePanel = Panel("Complete panel");
        hud.replayPanel = Panel("Replay panel");
        hud.startingGridPanel = Panel("Grid panel", active: true);
        hud.StartNitroPop = Panel("Start pop-up");
        hud.preLCScoreDoublePopup = Panel("Double pop-up");
        hud.FailInfoPage = Panel("Fail boost page");
        hud.raceResultsPanel = Panel("Results table");
        hud.driftResultsPanel = Panel("Drift results");
        hud.driftUI.driftPanel = Panel("Drift panel");
        return hud;
    }

    /// <summary>A started race on the test square with the HUD beside it; the HUD has found the player.</summary>
    public static (RaceScene Scene, RaceUI Hud) Race(RaceManager.RaceType type, int racers = 4, int rows = 6)
    {
        var scene = new RaceScene(type);
        scene.Race.totalRacers = racers;
        // Keeps the start place within the field: 4 racers give place 2, a lone racer gives place
        // 1. Both values have to be set before the scene starts.
        scene.Race.playerStartRank = Math.Min(2, racers);
        var hud = Build(rows);
        hud.SceneObject.SetActive(true);
        scene.Start();
        scene.Host.Step(2);
        return (scene, hud);
    }
}
