/*
 * Tests the HUD at and around the end of a race: panel switching, results tables, reward payout
 * and doubling, pausing, restarting and leaving. HudFixture supplies a race with its HUD, or a HUD
 * alone; a test then changes the race state or calls a HUD method, steps the host where the effect
 * comes later, and reads back panels, labels and the balance. HudResultsTests mostly calls the HUD
 * directly, while HudRaceEndTests lets a running race bring the HUD to its end panels. The fail
 * count, currency, store, time scale and scene registry are static, so a test sets those it
 * depends on before acting.
 */
using System.Globalization;
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Hud;

public class HudResultsTests
{
    /// <summary>
    /// Reads the panel's own flag, not that of its parents. A panel missing from the fixture throws
    /// here and so fails the test.
    /// </summary>
    static bool On(SceneObject? panel) => panel!.ActiveSelf;

    /// <summary>
    /// Each case checks all six panels, so one left open beside the right one fails too. The
    /// starting grid must be shut in all five states, hence the plain False for it.
    /// </summary>
    [Theory]
    [InlineData(RaceState.Racing)]
    [InlineData(RaceState.Paused)]
    [InlineData(RaceState.Complete)]
    [InlineData(RaceState.KnockedOut)]
    [InlineData(RaceState.Replay)]
    public void Each_race_state_shows_its_own_panel(RaceState state)
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit);
        // The count is static and a knock-out can open a further page along with the fail panel,
        // so the KnockedOut case starts from zero.
        RaceUI.FailTimes = 0;
        scene.Race.SwitchRaceState(state);

        Assert.False(On(hud.startingGridPanel));
        Assert.Equal(state == RaceState.Racing, On(hud.racePanel));
        Assert.Equal(state == RaceState.Paused, On(hud.pausePanel));
        Assert.Equal(state == RaceState.Complete, On(hud.raceCompletePanel));
        Assert.Equal(state == RaceState.KnockedOut, On(hud.failRacePanel));
        Assert.Equal(state == RaceState.Replay, On(hud.replayPanel));
    }

    [Fact]
    public void Every_second_failed_race_of_a_run_also_opens_the_fail_boost_page()
    {
        RaceUI.FailTimes = 0;
        var opened = new List<bool>();
        for (var race = 0; race < 4; race++)
        {
            // A fresh race and HUD each time, while the static count carries over: failures 1 and
            // 3 open only the fail panel, 2 and 4 the boost page as well.
            var (scene, hud) = HudFixture.Race(RaceType.Circuit);
            scene.Race.SwitchRaceState(RaceState.KnockedOut);
            Assert.True(On(hud.failRacePanel));
            opened.Add(On(hud.FailInfoPage));
        }
        Assert.Equal([false, true, false, true], opened);
    }

    [Fact]
    public void The_grid_state_starts_the_countdown_through_the_start_pop_up()
    {
        var scene = new Race.RaceScene(RaceType.Circuit);
        // Both settings must be in place before scene.Start(), so this test builds the scene
        // itself instead of calling HudFixture.Race.
        scene.Race.showStartingGrid = true;
        scene.Race.countdownDelay = 30f;
        var hud = HudFixture.Build();
        // Time is frozen beforehand so that the scale of 1 asserted below has to come from the
        // start sequence.
        GameTime.Scale = 0f;
        using var log = Log.Record();
        hud.SceneObject.SetActive(true);
        scene.Start();

        Assert.True(log.Contains("countdown........"));
        Assert.False(On(hud.StartNitroPop));
        Assert.Equal(1f, GameTime.Scale);
        // The HUD's countdown waits 1 s, not the race manager's 30.
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 6f));
    }

    [Fact]
    public void The_results_show_six_rows_at_most_with_the_state_of_each_racer()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit, racers: 6, rows: 8);
        var ranks = RankManager.instance!;
        // The total of 10 exceeds both the six racers and the eight rows, so a table filled by the
        // total alone would run past its rows. The blank seventh row, index 6, shows where filling
        // stops.
        ranks.totalRacers = 10;
        // Row i belongs to the racer at index i of the ranking, so this list gives the expected
        // owner of each row.
        var order = ranks.racerRanks.Take(6).Select(r => r.racer!.GetComponent<Statistics>()!).ToList();
        order[0].finishedRace = true;
        order[0].bestLapTime = "0:40:12";
        // Knocked out and finished at once: the knock-out has to win, or row 1 would show a race
        // time instead of "Knocked Out".
        order[1].knockedOut = true;
        order[1].finishedRace = true;
        // This racer has neither finished nor been knocked out, so its row reads "Running..." with
        // dashes for the best lap.
        order[2].racerDetails.vehicleName = "Kestrel R";

        hud.ShowRaceResults();

        var rows = hud.raceResults;
        Assert.Equal(order[0].totalRaceTime, rows[0].totalTime!.text);
        Assert.Equal("0:40:12", rows[0].bestLapTime!.text);
        Assert.Equal("Knocked Out", rows[1].totalTime!.text);
        Assert.Equal("Running...", rows[2].totalTime!.text);
        Assert.Equal("--:--:--", rows[2].bestLapTime!.text);
        Assert.Equal("Kestrel R", rows[2].vehicleName!.text);
        Assert.Equal(order[5].racerDetails.racerName, rows[5].name!.text);
        Assert.Equal("", rows[6].name!.text);
    }

    /// <summary>
    /// Below six racers the table follows the size of the field: row 0 gets the lone racer's name
    /// and row 1 stays blank.
    /// </summary>
    [Fact]
    public void A_race_of_one_fills_one_results_row()
    {
        var (_, hud) = HudFixture.Race(RaceType.TimeTrial, racers: 1);
        hud.ShowRaceResults();
        Assert.NotEqual("", hud.raceResults[0].name!.text);
        Assert.Equal("", hud.raceResults[1].name!.text);
    }

    /// <summary>
    /// 11, 12 and 13 take "th", although 21, 22 and 23 go by their last digit. A rule that looked
    /// at the last digit alone would fail on the first three.
    /// </summary>
    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "st")]
    [InlineData(22, "nd")]
    [InlineData(23, "rd")]
    [InlineData(31, "th")]
    public void Places_read_with_their_ordinal_suffix(int place, string suffix) =>
        Assert.Equal(suffix, RaceUI.OrdinalSuffix(place));

    /// <summary>
    /// First place earns the whole reward, second three quarters (1000 gives 750), third half with
    /// the fraction dropped (999 gives 499), fourth and below nothing. Each expected balance is
    /// that amount on top of the 1000 the player starts with.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, "$1000", 2000)]
    [InlineData(2, 1000, "$750", 1750)]
    [InlineData(3, 999, "$499", 1499)]
    [InlineData(4, 1000, "$0", 1000)]
    [InlineData(6, 1000, "$0", 1000)]
    public void The_reward_pays_by_place_and_shows_place_balance_and_level(int place, int reward, string shown, int balance)
    {
        // The balance label groups its thousands, as in "$1,750", and the separator depends on the
        // culture, so the culture is pinned.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        new HeadlessHost();
        // The store is swapped before SaveCurrency, so the saved balance goes to memory and not to
        // whatever store was in use before.
        KeyValueStore.Use(new MemoryKeyValueStore());
        PlayerData.currency = 1000;
        PlayerData.SaveCurrency();
        MenuManager.CurrentLevel = 7;
        var hud = HudFixture.Build();

        hud.SetRewardText(reward, place);

        Assert.Equal("stage 7", hud.Currentlvltxt!.text);
        Assert.Equal(shown, hud.rewardTexts.rewardCurrency!.text);
        Assert.Equal(place.ToString(), hud.rewardTexts.RacePosTxt!.text);
        Assert.Equal(RaceUI.OrdinalSuffix(place), hud.rewardTexts.racePosTag!.text);
        Assert.Equal(balance, PlayerData.currency);
        Assert.Equal("$" + balance.ToString("N0"), hud.TotalCurrencytxt!.text);
    }

    /// <summary>
    /// The payout hangs on the label: with rewardCurrency null, even a first place worth 1000
    /// leaves both the balance and CoinsWon at 0.
    /// </summary>
    [Fact]
    public void Without_a_reward_label_nothing_is_paid()
    {
        new HeadlessHost();
        KeyValueStore.Use(new MemoryKeyValueStore());
        PlayerData.currency = 0;
        var hud = HudFixture.Build();
        hud.rewardTexts.rewardCurrency = null;
        hud.SetRewardText(1000, 1);
        Assert.Equal(0, PlayerData.currency);
        Assert.Equal(0, hud.CoinsWon);
    }

    [Fact]
    public void Doubling_counts_up_in_steps_of_fifty_and_pays_the_second_half_once()
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        KeyValueStore.Use(new MemoryKeyValueStore());
        PlayerData.currency = 0;
        var hud = HudFixture.Build();
        hud.SceneObject.SetActive(true);
        host.Step();
        // Second place pays 750 at once, which is the first half; doubling must add another 750
        // and no more.
        hud.SetRewardText(1000, 2);
        hud.showPreLCScoreDouble();
        Assert.Equal(" 750", hud.doubleCoinsTxt!.text);
        Assert.True(On(hud.preLCScoreDoublePopup));

        // The second call must do nothing while the first count is running. Had it taken a step as
        // well, the label would already read 850 instead of 800.
        hud.doubleMyScoreWithVideo();
        hud.doubleMyScoreWithVideo();
        Assert.Equal("800", hud.doubleCoinsTxt.text);
        var counts = new List<string>();
        // From 800 it takes 14 more steps of 50 to reach 1500, so the 14th frame, index 13, shows
        // it first. The remaining 26 frames would reveal a count that runs on or a second payment.
        for (var frame = 0; frame < 40; frame++)
        {
            host.Step();
            counts.Add(hud.doubleCoinsTxt.text);
        }

        // 750 to 1500 in fifteen steps: the first as the video starts, then one per frame.
        Assert.Equal(13, counts.IndexOf("1500"));
        Assert.Equal(1500, PlayerData.currency);
        Assert.Equal(1500, hud.CoinsWon);
        Assert.Equal("$1500", hud.rewardTexts.rewardCurrency!.text);
        Assert.False(On(hud.preLCScoreDoublePopup));
        Assert.True(On(hud.raceCompletePanel));

        // Doubled once, the offer is gone: its button hides and the pop-up no longer opens.
        Assert.False(On(hud.doubleCoinsButton));
        hud.showPreLCScoreDouble();
        // Several frames pass before the check, so a pop-up that opened late would be caught too.
        host.Step(5);
        Assert.False(On(hud.preLCScoreDoublePopup));
        Assert.Equal(1500, PlayerData.currency);
    }

    /// <summary>
    /// The reward itself is paid by SetRewardText, before the offer appears, so skipping keeps the
    /// full 1000 for first place and only closes the pop-up in favour of the results.
    /// </summary>
    [Fact]
    public void Skipping_the_doubling_shows_the_results_and_pays_nothing_more()
    {
        var (_, hud) = HudFixture.Race(RaceType.Circuit);
        KeyValueStore.Use(new MemoryKeyValueStore());
        PlayerData.currency = 0;
        hud.SetRewardText(1000, 1);
        hud.showPreLCScoreDouble();
        hud.doubleMyScore_Skip();
        Assert.False(On(hud.preLCScoreDoublePopup));
        Assert.True(On(hud.raceCompletePanel));
        Assert.True(hud.DoubleSkipped);
        Assert.Equal(1000, PlayerData.currency);
    }

    [Fact]
    public void Restart_while_paused_resumes_and_gives_the_race_up_instead_of_leaving()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit);
        scene.Host.RunUntil(() => scene.Race.raceStarted, 10f);
        hud.PauseResume();
        Assert.Equal(RaceState.Paused, scene.Race._raceState);
        // Recording starts just before Restart, so the log checks below see only what the restart
        // wrote.
        using var log = Log.Record();

        hud.Restart();

        Assert.Equal(RaceState.Racing, scene.Race._raceState);
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(log.Contains("-----------------paused restart"));
        // This test registers no Menu scene, so the missing-scene message stands for an attempt to
        // leave; its absence shows that the restart stayed in the race.
        Assert.False(log.Contains("Scene 'Menu' is not in the build"));
        Assert.Equal(6, scene.Player.rank);
        Assert.True(scene.Player.finishedRace);
    }

    [Fact]
    public void Restart_from_the_panels_and_exit_load_the_menu_scene_and_exit_unpauses_first()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit);
        SceneLoader.Clear();
        // A marker stands in for the menu, so the load can be seen in the active scene's name
        // without building a real menu.
        SceneLoader.Register("Menu", _ => new SceneObject("Menu marker"));
        scene.Host.RunUntil(() => scene.Race.raceStarted, 10f);
        hud.PauseResume();
        Assert.Equal(0f, GameTime.Scale);

        // Cleared first, so that the true asserted below can only have been set by Exit.
        MenuManager.ComingForLevels = false;
        hud.Exit();
        Assert.Equal(1f, GameTime.Scale);
        Assert.True(MenuManager.ComingForLevels);
        // The time scale and the flag change within Exit itself, but the new scene is checked only
        // after a further frame.
        scene.Host.Step();
        Assert.Equal("Menu", Runtime.ActiveScene.Name);

        var (again, hud2) = HudFixture.Race(RaceType.Circuit);
        SceneLoader.Clear();
        SceneLoader.Register("Menu", _ => new SceneObject("Menu marker"));
        // From the fail panel, unlike from a pause, Restart does load the menu scene.
        again.Race.SwitchRaceState(RaceState.KnockedOut);
        hud2.Restart();
        again.Host.Step();
        Assert.Equal("Menu", Runtime.ActiveScene.Name);
    }

    [Fact]
    public void Race_again_while_paused_loads_the_same_race_scene_anew_at_full_speed()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit);
        var name = Runtime.ActiveScene.Name;
        SceneLoader.Clear();
        // The reloaded scene has the same name as the running one, so the name alone would prove
        // nothing. The marker object exists only if the loader really built the scene again.
        SceneLoader.Register(name, _ => new SceneObject("Race again marker"));
        scene.Host.RunUntil(() => scene.Race.raceStarted, 10f);
        hud.PauseResume();

        hud.RaceAgain();
        scene.Host.Step();

        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(name, Runtime.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("Race again marker"));
    }

    [Fact]
    public void Only_the_finish_message_stays_on_the_race_panel()
    {
        var (_, hud) = HudFixture.Race(RaceType.Circuit);
        var panel = hud.racePanel!;
        panel.SetActive(true);
        var group = new SceneObject("Group");
        group.AddComponent<RectTransform>();
        group.Transform.SetParent(panel.Transform);
        // The message sits one level down, inside a group, so the group has to stay on as well.
        // Switching off every direct child of the panel would hide the text with it.
        hud.racingUI.finishedText!.Transform.SetParent(group.Transform);
        hud.racingUI.finishedText.SceneObject.AddComponent<RectTransform>();
        var speedo = new SceneObject("Speedometer");
        speedo.AddComponent<RectTransform>();
        speedo.Transform.SetParent(panel.Transform);

        hud.SetFinishedText("RACE COMPLETED");
        hud.DisableRacePanelChildren();

        Assert.True(panel.ActiveSelf);
        // ActiveInHierarchy also covers the group and the panel above the text, which ActiveSelf
        // would not.
        Assert.True(hud.racingUI.finishedText.SceneObject.ActiveInHierarchy);
        Assert.False(speedo.ActiveSelf);
        Assert.Equal("RACE COMPLETED", hud.racingUI.finishedText.text);
    }
}

/// <summary>The HUD through whole race ends driven by the race manager.</summary>
public class HudRaceEndTests
{
    [Fact]
    public void A_second_place_finish_leaves_the_finish_text_then_shows_the_results_with_the_reward()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit, racers: 4);
        KeyValueStore.Use(new MemoryKeyValueStore());
        PlayerData.currency = 0;
        // Set before the finish, because the payout is worked out from it as the player crosses
        // the line: second place gets 750 of the 1000.
        MenuManager.CurrentLevelReward = 1000;
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        scene.Player.FinishAt(2);

        Assert.Equal("RACE COMPLETED", hud.racingUI.finishedText!.text);
        Assert.Equal(("$750", "2", "nd"), (hud.rewardTexts.rewardCurrency!.text, hud.rewardTexts.RacePosTxt!.text, hud.rewardTexts.racePosTag!.text));
        // The message and reward labels are written at the finish, while the results panel follows
        // within about two seconds; 2.1 s leaves a little slack.
        Assert.False(hud.raceCompletePanel!.ActiveSelf);
        // The table is filled on the panel's very first frame, with the player's row marked.
        Assert.True(scene.Host.RunUntil(() => hud.raceCompletePanel.ActiveSelf, 2.1f));
        Assert.False(hud.racePanel!.ActiveSelf);
        Assert.Equal(750, PlayerData.currency);
        var rows = hud.raceResults.Take(scene.Racers.Count).ToList();
        Assert.All(rows, row => Assert.NotEqual("", row.position!.text));
        // Yellow marks the player's row and grey the three others, so exactly one yellow row may
        // appear and it must hold place 2.
        Assert.Equal(["2"], rows.Where(row => Background(row) == Color.Yellow).Select(row => row.position!.text));
        Assert.Equal(3, rows.Count(row => Background(row) == Color.Grey));
    }

    /// <summary>
    /// A row has no reference to its background: the Image sits on the parent of its name label. A
    /// row built differently would throw here.
    /// </summary>
    static Color Background(RaceUI.RacerInfoUI row) => row.name!.Transform.Parent!.SceneObject.GetComponent<Image>()!.color;

    [Fact]
    public void A_loss_at_the_line_gives_its_place_as_the_reason_and_the_standings()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit, racers: 4);
        // Starting from zero makes this the first failure, which opens no boost page along with
        // the fail panel.
        RaceUI.FailTimes = 0;
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        scene.Player.FinishAt(4);

        Assert.True(scene.Host.RunUntil(() => hud.failRacePanel!.ActiveSelf, 2.1f));
        Assert.Equal(("RACE FAILED", "You finished 4th"), (hud.failTitle!.text, hud.failReason!.text));
        var rows = hud.failResults.Take(4).ToList();
        Assert.All(rows, row => Assert.NotEqual("", row.position!.text));
        Assert.Equal(["4"], rows.Where(row => Background(row) == Color.Yellow).Select(row => row.position!.text));
    }

    /// <summary>
    /// Restart does not show the fail panel itself: the race resumes, the player is given up as
    /// finished, and the race manager reaches KnockedOut after the usual delay.
    /// </summary>
    [Fact]
    public void A_paused_restart_ends_on_the_fail_panel_two_seconds_later()
    {
        var (scene, hud) = HudFixture.Race(RaceType.Circuit, racers: 4);
        RaceUI.FailTimes = 0;
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        hud.PauseResume();

        hud.Restart();
        scene.Host.RunSeconds(2.1f);

        Assert.Equal(RaceState.KnockedOut, scene.Race._raceState);
        Assert.True(hud.failRacePanel!.ActiveSelf);
        Assert.False(hud.pausePanel!.ActiveSelf);
        // Giving up counts as place 6 even in this race of four, which is below the paid places
        // and so earns $0.
        Assert.Equal(("6", "th", "$0"), (hud.rewardTexts.RacePosTxt!.text, hud.rewardTexts.racePosTag!.text, hud.rewardTexts.rewardCurrency!.text));
        Assert.Equal("You gave up the race.", hud.failReason!.text);
        // Out of the race, the player is listed below every rider still in it.
        Assert.Equal(Color.Yellow, Background(hud.failResults[3]));
        Assert.Equal("Knocked Out", hud.failResults[3].totalTime!.text);
    }

    [Fact]
    public void A_drift_race_shows_the_scorers_points_while_racing_and_its_drifts_in_the_results()
    {
        // The points are shown with grouped thousands, so the separator must not depend on the
        // machine's culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var (scene, hud) = HudFixture.Race(RaceType.Drift);
        var drift = hud.driftUI;
        (drift.totalDriftPoints, drift.currentDriftPoints, drift.driftMultiplier) = (HudFixture.Label("Total"), HudFixture.Label("Current"), HudFixture.Label("Multiplier"));
        var results = hud.driftResults;
        (results.totalPoints, results.driftRaceTime, results.bestDrift, results.longestDrift) =
            (HudFixture.Label("Points"), HudFixture.Label("Time"), HudFixture.Label("Best"), HudFixture.Label("Longest"));
        results.gold = new SceneObject("Gold").AddComponent<Image>();
        results.silver = new SceneObject("Silver").AddComponent<Image>();
        results.bronze = new SceneObject("Bronze").AddComponent<Image>();
        // The scores are written straight into the player's controller, so no drifting has to be
        // simulated; the HUD copies them to its labels on the next frame.
        var scorer = scene.Player.GetComponent<DriftPointController>()!;
        (scorer.totalDriftPoints, scorer.currentDriftPoints, scorer.driftMultiplier) = (12345f, 2500f, 2);
        (scorer.bestDrift, scorer.longestDrift) = (6789.4f, 7.256f);
        scene.Host.Step();

        Assert.Equal("12,345 Pts", drift.totalDriftPoints.text);
        Assert.Equal("+ 2,500 Pts", drift.currentDriftPoints.text);
        Assert.Equal("x 2", drift.driftMultiplier.text);

        // The rank picks the medal, so second place must light silver alone. It is set before the
        // switch to Complete, which brings up the results.
        scene.Player.rank = 2;
        scene.Race.SwitchRaceState(RaceState.Complete);
        scene.Host.Step();
        Assert.Equal("Total Points : 12,345", results.totalPoints.text);
        Assert.Equal("Time : " + scene.Player.totalRaceTime, results.driftRaceTime.text);
        // Points are shown whole, 6789.4 as 6,789, and the longest drift to two decimals, 7.256 as
        // 7.26.
        Assert.Equal("Best Drift : 6,789 pts", results.bestDrift.text);
        Assert.Equal("Longest Drift : 7.26 s", results.longestDrift.text);
        Assert.Equal([false, true, false], new[] { results.gold, results.silver, results.bronze }.Select(m => m.SceneObject.ActiveSelf));
    }
}
