/*
 * Checks the texts, colours and active flags the HUD derives from race and vehicle state. Tests in
 * the first class mostly start a scripted race through HudFixture, write fields on the player's
 * record, call a HUD method such as UpdateUI and read the labels. The second class has no racers:
 * its Rig sets a bike's fields by hand and calls VehicleGUI, which picks the rider's animation and
 * fills the speedometer. Both lean on static state, such as RankManager.instance,
 * RaceManager.StopAnims, the key-value store and the current culture, so a value left behind by
 * one test can reach another.
 */
using System.Globalization;
using System.Numerics;
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Hud;

/// <summary>
/// The player's record is written after the race has started, so the labels are checked against
/// chosen values and not against real driving.
/// </summary>
public class HudLabelTests
{
    /// <summary>Numbers grouped with commas, whatever the machine runs in.</summary>
    static void UseCulture() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// The car's speed is printed as it stands: 87 reads as 87MPH or 87KPH, and the unit changes
    /// only the suffix.
    /// </summary>
    [Theory]
    [InlineData(Car_Controller.SpeedUnit.MPH, "87MPH")]
    [InlineData(Car_Controller.SpeedUnit.KPH, "87KPH")]
    public void A_player_in_a_car_sees_its_speed_gear_and_nitro(Car_Controller.SpeedUnit unit, string speed)
    {
        var scene = new Race.RaceScene(RaceType.Circuit);
        // The car goes on the player's template before the start, so that the racer on the track
        // has one. The test later fetches it from scene.Player and sets its values there.
        var car = scene.Race.playerCar[0].AddComponent<Car_Controller>();
        // Only the car's fields are read; its physics needs wheels the scripted racer lacks.
        car.Enabled = false;
        car._speedUnit = unit;
        var hud = HudFixture.Build();
        hud.vehicleUI.nitroBar = new SceneObject("Nitro bar").AddComponent<Image>();
        hud.SceneObject.SetActive(true);
        scene.Start();
        scene.Host.Step(2);

        var driven = scene.Player.GetComponent<Car_Controller>()!;
        (driven.currentSpeed, driven.currentGear, driven.nitroCapacity) = (87f, 3, 0.4f);
        // One frame lets the HUD's own update copy the new values; nothing here calls VehicleGUI
        // directly.
        scene.Host.Step();
        Assert.Equal((speed, "3", 0.4f), (hud.vehicleUI.currentSpeed!.text, hud.vehicleUI.currentGear!.text, hud.vehicleUI.nitroBar.fillAmount));
    }

    /// <summary>
    /// The expected rank is written for second place and corrected in the test to the place the
    /// ranking holds. The last column is only the prefix; the clock is appended before comparing. A
    /// drift race leaves the rank label empty.
    /// </summary>
    [Theory]
    [InlineData(RaceType.Circuit, "Pos 2/4", "Lap 2/3", "Current         ")]
    [InlineData(RaceType.LapKnockout, "Pos 2/4", "Lap 2/3", "Current         ")]
    [InlineData(RaceType.SpeedTrap, "Pos 2/4", "Lap 2/3", "Current         ")]
    [InlineData(RaceType.Elimination, "Pos 2/4", "Lap 2/3", "Time : ")]
    [InlineData(RaceType.Checkpoints, "Pos 2/4", "CP 3/10", "Time : ")]
    [InlineData(RaceType.Drift, "", "Lap 2/3", "Time ")]
    public void The_labels_follow_the_race_type(RaceType type, string rank, string lap, string timePrefix)
    {
        var (scene, hud) = HudFixture.Race(type);
        var player = scene.Player;
        scene.Race.totalLaps = 3;
        if (type == RaceType.Checkpoints)
        {
            // The total is 5 checkpoints times 2 laps, so 10. The passed count is shown unchanged:
            // 3 gives "CP 3/10" even though the player is on lap 2.
            scene.Race.totalLaps = 2;
            for (var k = 0; k < 5; k++) player.checkpoints.Add(new SceneObject("CP " + k).AddComponent<Checkpoint>());
            player.checkpoint = 3;
        }
        player.rank = 2;
        player.lap = 2;

        hud.UpdateUI();

        var ui = hud.racingUI;
        // The place is the player's in the sorted ranking, as the standings list shows it.
        var place = RankManager.instance!.racerRanks.FindIndex(e => e.racer == player.SceneObject) + 1;
        // With the player third in the list, "Pos 2/4" becomes "Pos 3/4". The empty drift text has
        // nothing to replace.
        Assert.Equal(rank.Replace("Pos 2", $"Pos {place}"), ui.rank!.text);
        Assert.Equal(lap, ui.lap!.text);
        // Elimination shows the time left on the race's elimination counter, the other types the
        // player's running lap time.
        var clock = type == RaceType.Elimination ? FormatTime(scene.Race.eliminationCounter) : player.currentLapTime;
        Assert.Equal(timePrefix + clock, ui.currentLapTime!.text);
    }

    [Theory]
    [InlineData(RaceType.Circuit)]
    [InlineData(RaceType.LapKnockout)]
    [InlineData(RaceType.SpeedTrap)]
    public void The_lap_card_adds_last_and_best_once_a_lap_is_done_and_hides_empty_lines(RaceType type)
    {
        var (scene, hud) = HudFixture.Race(type, racers: 2);
        var ui = hud.racingUI;
        hud.UpdateUI();
        Assert.True(ui.currentLapTime!.SceneObject.ActiveSelf);
        var (previous, best, total) = (ui.previousLapTime!, ui.bestLapTime!, ui.totalTime!);
        // On the first lap these lines are switched off as objects, not just given an empty text.
        Assert.All(new[] { previous, best, total }, line => Assert.False(line.SceneObject.ActiveSelf));

        // The last lap comes from the player's record, but the best comes from the store, under a
        // key made of scene name and level. Lap 2 tells the HUD that one lap is done.
        scene.Player.prevLapTime = "0:41:05";
        KeyValueStore.SetString(StoredKeys.BestTime(Runtime.ActiveScene.Name, MenuManager.CurrentLevel), "0:39:80");
        scene.Player.lap = 2;
        hud.UpdateUI();
        Assert.Equal(("Last 0:41:05", "Best 0:39:80"), (previous.text, best.text));
        Assert.True(previous.SceneObject.ActiveSelf && best.SceneObject.ActiveSelf);
        // The total stays hidden in these race types even after a lap; the time trial is the one
        // that shows it.
        Assert.False(total.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_time_trial_counts_laps_without_a_total_and_shows_unset_lap_times_as_dashes()
    {
        var (scene, hud) = HudFixture.Race(RaceType.TimeTrial, racers: 1);
        scene.Player.lap = 4;

        hud.UpdateUI();

        // No "/total" follows the lap number, unlike the "Lap 2/3" of a circuit race.
        Assert.Equal("Lap 4", hud.racingUI.lap!.text);
        // The player is on lap 4 but no lap time has been recorded, so the lines stay visible with
        // dashes.
        Assert.Equal("Last --:--:--", hud.racingUI.previousLapTime!.text);
        Assert.Equal("Best --:--:--", hud.racingUI.bestLapTime!.text);
        Assert.Equal("Total " + scene.Player.totalRaceTime, hud.racingUI.totalTime!.text);

        // Completing a lap stores the best time and the previous lap.
        // The level's own best is shown, not the one every level of the scene shares.
        scene.Player.prevLapTime = "0:41:05";
        // The scene-wide time is the faster of the two on purpose: reading the wrong key, or
        // taking the smaller time, would show 0:30:00 and fail the check below.
        KeyValueStore.SetString(StoredKeys.BestTime(Runtime.ActiveScene.Name), "0:30:00");
        KeyValueStore.SetString(StoredKeys.BestTime(Runtime.ActiveScene.Name, MenuManager.CurrentLevel), "0:39:80");
        scene.Player.lap = 5;
        hud.UpdateUI();
        Assert.Equal("Last 0:41:05", hud.racingUI.previousLapTime.text);
        Assert.Equal("Best 0:39:80", hud.racingUI.bestLapTime.text);
    }

    [Fact]
    public void Standings_name_the_racers_in_order_with_trap_speeds_and_the_player_in_green()
    {
        // Fixes the decimal sign, so that 212.5 is not written with a comma on some machines.
        UseCulture();
        var (scene, hud) = HudFixture.Race(RaceType.SpeedTrap, racers: 3);
        // One speed has a fraction and the others are whole, which covers both forms of the text:
        // "212.5" and "90".
        foreach (var racer in scene.Racers) racer.speedRecord = racer == scene.Player ? 212.5f : 90f;
        scene.Host.Step();

        hud.ShowInRaceStandings();

        var ranks = RankManager.instance!;
        var rows = hud.racingUI.inRaceStandings;
        for (var i = 0; i < 3; i++)
        {
            // The expected text is built from whoever holds this place in the ranking, so the test
            // does not assume which order the speeds lead to.
            var record = ranks.racerRanks[i].racer!.GetComponent<Statistics>()!;
            var speed = record == scene.Player ? "212.5" : "90";
            Assert.Equal($"{record.racerDetails.racerName} [{speed} mph]", rows[i].name!.text);
            Assert.Equal(record == scene.Player ? hud.racingUI.playerColor : hud.racingUI.normalColor, rows[i].name!.color);
        }
        // Three racers leave the fourth row without an owner, and its name must be blank.
        Assert.Equal("", rows[3].name!.text);
    }

    [Fact]
    public void The_position_label_reads_the_standings_order_and_knocked_out_riders_are_marked()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Checkpoints, racers: 4);
        var ranks = RankManager.instance!;
        var rival = scene.Racers.First(r => r != scene.Player);
        // The knockout also lowers the field size in the position label, from 4 to 3.
        scene.Race.KnockoutRacer(rival);
        // Between the half-second rank writes the record lags the sorted list; the label follows the list.
        scene.Player.rank = 4;
        // The step runs the HUD's update, which rewrites the position label; the standings are
        // then refreshed by hand.
        scene.Host.Step();
        hud.ShowInRaceStandings();

        var rows = hud.racingUI.inRaceStandings;
        // The index counts from 0 and the label from 1, so a player at index 0 reads "Pos 1/3".
        var at = ranks.racerRanks.FindIndex(e => e.racer == scene.Player.SceneObject);
        Assert.Equal($"Pos {at + 1}/3", hud.racingUI.rank!.text);
        Assert.Equal(scene.Player.racerDetails.racerName, rows[at].name!.text);
        // The knocked-out rival drops to the end of the list, which with four racers is row index
        // 3.
        Assert.Equal(rival.racerDetails.racerName + "  OUT", rows[3].name!.text);
        Assert.Equal(hud.racingUI.knockedOutColor, rows[3].name!.color);
    }

    /// <summary>
    /// The speed in brackets belongs to the speed trap; a circuit row equals the bare racer name.
    /// </summary>
    [Fact]
    public void Standings_outside_a_speed_trap_show_only_the_name()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit, racers: 2);
        hud.ShowInRaceStandings();
        var first = RankManager.instance!.racerRanks[0].racer!.GetComponent<Statistics>()!;
        Assert.Equal(first.racerDetails.racerName, hud.racingUI.inRaceStandings[0].name!.text);
    }

    /// <summary>
    /// The HUD has six rows: 2 racers wake 2, 8 racers can wake only 6, and a lone racer wakes none
    /// because there is nobody to compare with.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 0)]
    [InlineData(8, 6)]
    public void Refreshing_the_standings_wakes_one_row_per_racer(int racers, int awake)
    {
        var (_, hud) = HudFixture.Race(RaceType.Circuit, racers: racers);
        // The row itself is the parent of its labels, so that object's own flag tells whether the
        // row is awake.
        var active = hud.racingUI.inRaceStandings.Count(r => r.position!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(awake, active);
        // The place numbers are written on sleeping rows too: with 1 racer the sixth row still
        // reads "6".
        Assert.Equal("1", hud.racingUI.inRaceStandings[0].position!.text);
        Assert.Equal("6", hud.racingUI.inRaceStandings[5].position!.text);
    }

    [Fact]
    public void The_wrong_way_warning_shows_exactly_while_the_player_goes_the_wrong_way()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit);
        // WrongwayUI is called straight after the flag is set, with no frame in between in which
        // the race could work the flag out again.
        scene.Player.goingWrongway = true;
        hud.WrongwayUI();
        Assert.Equal("Wrong Way!", hud.racingUI.wrongwayText!.text);
        Assert.True(hud.racingUI.wrongwayImage!.Enabled);

        scene.Player.goingWrongway = false;
        hud.WrongwayUI();
        Assert.Equal("", hud.racingUI.wrongwayText.text);
        Assert.False(hud.racingUI.wrongwayImage.Enabled);
    }

    [Fact]
    public void Drift_points_are_grouped_by_thousands_and_the_multiplier_shows_from_two()
    {
        UseCulture();
        // The HUD is never activated here. ShowDriftPoints works on the labels alone, and the
        // fixture leaves these three unset.
        var hud = HudFixture.Build();
        hud.driftUI.totalDriftPoints = HudFixture.Label("Total");
        hud.driftUI.currentDriftPoints = HudFixture.Label("Current");
        hud.driftUI.driftMultiplier = HudFixture.Label("Multiplier");

        // The total is rounded to whole points, 12345.6 to 12,346. Zero current points and a
        // multiplier of 1 both give an empty label.
        hud.ShowDriftPoints(12345.6f, 0f, 1);
        Assert.Equal("12,346 Pts", hud.driftUI.totalDriftPoints.text);
        Assert.Equal("", hud.driftUI.currentDriftPoints.text);
        Assert.Equal("", hud.driftUI.driftMultiplier.text);

        hud.ShowDriftPoints(12345.6f, 1500f, 3);
        Assert.Equal("+ 1,500 Pts", hud.driftUI.currentDriftPoints.text);
        Assert.Equal("x 3", hud.driftUI.driftMultiplier.text);
    }
}

public class SpeedometerAndRiderTests
{
    /// <summary>
    /// Each name is registered as a trigger on the rider's controller. Fired returns names in this
    /// order, not in the order they were set.
    /// </summary>
    static readonly string[] Triggers = ["BackWardAnim", "leanrightAnim", "leanleftAnim", "OneLegControlAnim", "startfromzeroAnim", "driveloopanim"];

    /// <summary>
    /// A HUD, a bike and a rider joined by hand, without a race around them. Ride plays the part of
    /// one frame, Fired reads the triggers set so far and Consume clears them.
    /// </summary>
    sealed class Rig
    {
        public readonly RaceUI Hud;
        public readonly Motorbike_Controller Bike;
        public readonly Animator Rider;

        public Rig()
        {
            // The host is not kept, because these tests call VehicleGUI themselves and never step
            // a frame.
            new HeadlessHost();
            Log.Echo = false;
            var race = new SceneObject("Race").AddComponent<RaceManager>();
            race._raceState = RaceState.Racing;
            // These flags are static and outlive a test: one test below sets StopAnims, and riding
            // backwards sets Backmoving.
            RaceManager.StopAnims = false;
            RaceUI.Backmoving = false;
            // The bike stays inactive: only its fields are read.
            var bikeObject = new SceneObject("Bike");
            bikeObject.SetActive(false);
            Bike = bikeObject.AddComponent<Motorbike_Controller>();
            var controller = new AnimatorController();
            foreach (var trigger in Triggers) controller.AddParameter(trigger, AnimatorParameterType.Trigger);
            Rider = new SceneObject("Rider").AddComponent<Animator>();
            Rider.Controller = controller;
            Bike.MyANim = Rider;
            Hud = HudFixture.Build();
            // With no race to supply a player, the HUD must be handed its bike directly.
            Hud.Player_biker = Bike;
        }

        /// <summary>
        /// Direction -1 means backwards. The lean goes into the quaternion's Z, where a positive
        /// value leans left and a negative one right.
        /// </summary>
        public void Ride(float speed, float direction = 1f, float lean = 0f)
        {
            Bike.currentSpeed = speed;
            Bike.MovingDirection = direction;
            Bike.targetAngle = new Quaternion(0f, 0f, lean, 1f);
            Hud.VehicleGUI();
        }

        /// <summary>
        /// No animator frame runs to use up a trigger, so one that was set still reads as true
        /// until Consume.
        /// </summary>
        public string[] Fired() => Triggers.Where(Rider.GetBool).ToArray();

        public void Consume()
        {
            foreach (var trigger in Triggers) Rider.ResetTrigger(trigger);
        }
    }

    /// <summary>
    /// Speed 10 still counts as setting off and 11 as driving, which plays at 0.3 of the normal
    /// rate. The last case leans by 0.5 as well, yet direction -1 decides alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, "OneLegControlAnim", 1f, false)]
    [InlineData(7f, 1f, 0f, "startfromzeroAnim", 1f, false)]
    [InlineData(10f, 1f, 0f, "startfromzeroAnim", 1f, false)]
    [InlineData(11f, 1f, 0f, "driveloopanim", 0.3f, false)]
    [InlineData(40f, 1f, 0.2f, "leanleftAnim", 0.3f, false)]
    [InlineData(40f, 1f, -0.2f, "leanrightAnim", 0.3f, false)]
    [InlineData(5f, -1f, 0.5f, "BackWardAnim", 1f, true)]
    public void The_rider_animation_follows_speed_lean_and_direction(float speed, float direction, float lean, string trigger, float playback, bool backwards)
    {
        var rig = new Rig();
        rig.Ride(speed, direction, lean);
        Assert.Equal([trigger], rig.Fired());
        Assert.Equal(playback, rig.Rider.Speed);
        Assert.Equal(backwards, RaceUI.Backmoving);
    }

    [Fact]
    public void The_same_animation_fires_once_and_nothing_changes_after_the_race_end_stops_it()
    {
        var rig = new Rig();
        rig.Ride(40f);
        // Clears the first ride's trigger. Speed 41 calls for the same driving animation as 40, so
        // a trigger found after this would mean it was fired again.
        rig.Consume();
        rig.Ride(41f);
        Assert.Empty(rig.Fired());

        // The same backwards ride would otherwise fire BackWardAnim and set Backmoving, so both
        // are checked.
        RaceManager.StopAnims = true;
        rig.Ride(5f, direction: -1f);
        Assert.Empty(rig.Fired());
        Assert.False(RaceUI.Backmoving);
    }

    [Fact]
    public void Standing_still_on_the_grid_changes_no_animation()
    {
        var rig = new Rig();
        // While racing, speed 0 fires OneLegControlAnim; on the grid it must not.
        RaceManager.instance!._raceState = RaceState.StartingGrid;
        rig.Ride(0f);
        Assert.Empty(rig.Fired());
    }

    [Fact]
    public void The_speedometer_shows_speed_unit_gear_needle_and_nitro()
    {
        var rig = new Rig();
        var needle = new SceneObject("Needle").AddComponent<RectTransform>();
        rig.Hud.vehicleUI.needle = needle;
        rig.Hud.vehicleUI.nitroBar = new SceneObject("Nitro").AddComponent<Image>();
        rig.Hud.vehicleUI.nitroBar.type = ImageType.Filled;
        rig.Bike.currentGear = 3;
        rig.Bike.nitroCapacity = 0.4f;
        rig.Bike._speedUnit = Motorbike_Controller.SpeedUnit.KPH;

        rig.Ride(100f);

        Assert.Equal("100KPH", rig.Hud.vehicleUI.currentSpeed!.text);
        Assert.Equal("3", rig.Hud.vehicleUI.currentGear!.text);
        // The needle runs from -20 degrees over a span of 240. For 100 that is -20 + 240 * 0.386,
        // about 72.7.
        Assert.Equal(-20f + 240f * (100f / 220f * 0.85f), rig.Hud.vehicleUI.needleRotation, 3);
        // The needle turns clockwise, so its Z angle is the negative rotation, read back as 360 -
        // 72.7, about 287.3.
        Assert.Equal(360f - rig.Hud.vehicleUI.needleRotation, needle.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.4f, rig.Hud.vehicleUI.nitroBar.fillAmount);

        // Uncapped, 1000 would give about 907 degrees. The result stops at the end of the scale,
        // -20 + 240 = 220.
        rig.Ride(1000f);
        Assert.Equal(220f, rig.Hud.vehicleUI.needleRotation, 3);

        // The unit chosen in the options wins over the bike's own.
        PlayerOptions.SpeedUnit = Motorbike_Controller.SpeedUnit.MPH;
        // The option converts the number as well as the suffix: 100 in KPH is about 62.1 in MPH,
        // shown as 62.
        rig.Ride(100f);
        Assert.Equal("62MPH", rig.Hud.vehicleUI.currentSpeed!.text);
        // A fresh store drops the chosen unit, so that it does not carry over into other tests.
        KeyValueStore.Use(new MemoryKeyValueStore());
    }
}
