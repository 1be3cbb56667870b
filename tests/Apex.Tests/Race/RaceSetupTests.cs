/*
 * Checks how a race turns its settings into a grid: racer and lap counts, clock, player slot,
 * opponent templates, mode parts and names. Most tests build a RaceScene, change fields on its
 * RaceManager and only then call Start, which corrects those same fields in place and spawns the
 * racers. The asserts therefore read the corrected settings back from the manager and compare them
 * with the racers spawned. Name tests also use the text registry, which outlives a scene and has
 * to be emptied again by each test that fills it.
 */
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

public class RaceSetupTests
{
    /// <summary>
    /// Racers are limited to the six slots and laps to 1 through 1000, while time trial and drift
    /// always come down to one racer. Knockout and elimination need at least two. A knockout takes
    /// its laps from the racer count, one less than the racers, and does so before the grid limits
    /// them: 8 requested racers give 7 laps, although only 6 fit. A single requested racer first
    /// becomes 2, which gives 1 lap.
    /// </summary>
    public static TheoryData<RaceType, int, int, int, int, TimerType> ByRaceType => new()
    {
        // type, requested racers, requested laps, racers, laps, clock
        { RaceType.Circuit, 4, 5, 4, 5, TimerType.CountUp },
        { RaceType.LapKnockout, 4, 10, 4, 3, TimerType.CountUp },
        { RaceType.LapKnockout, 1, 10, 2, 1, TimerType.CountUp },
        { RaceType.LapKnockout, 8, 10, 6, 7, TimerType.CountUp },
        { RaceType.TimeTrial, 6, 2, 1, 2, TimerType.CountUp },
        { RaceType.SpeedTrap, 3, 2, 3, 2, default(TimerType) },
        { RaceType.Checkpoints, 3, 2, 3, 2, TimerType.CountDown },
        { RaceType.Elimination, 1, 2, 2, 2, TimerType.CountDown },
        { RaceType.Drift, 5, 2, 1, 2, TimerType.CountUp },
        { RaceType.Circuit, 4, 0, 4, 1, TimerType.CountUp },
        { RaceType.Circuit, 4, 5000, 4, 1000, TimerType.CountUp },
        { RaceType.Circuit, 0, 3, 1, 3, TimerType.CountUp },
    };

    [Theory, MemberData(nameof(ByRaceType))]
    public void Settings_follow_the_race_type_then_the_grid(RaceType type, int racers, int laps, int expectedRacers, int expectedLaps, TimerType clock)
    {
        var scene = new RaceScene(type, slots: 6);
        scene.Race.totalRacers = racers;
        scene.Race.totalLaps = laps;
        scene.Race.playerStartRank = 1;
        scene.Start();

        Assert.Equal(expectedRacers, scene.Race.totalRacers);
        Assert.Equal(expectedLaps, scene.Race.totalLaps);
        Assert.Equal(clock, scene.Race.timerType);
        Assert.Equal(expectedRacers, scene.Racers.Count);
        // The distance is 400 in every row, whether the race has 1 lap or 1000, so it does not
        // grow with the lap count.
        Assert.Equal(400f, scene.Race.raceDistance);
    }

    [Fact]
    public void Single_racer_modes_hide_the_grid_and_drift_counts_down_only_with_a_time_limit()
    {
        var trial = new RaceScene(RaceType.TimeTrial);
        // Switched on beforehand, so that the assert below shows Start turning it off.
        trial.Race.showStartingGrid = true;
        trial.Start();
        Assert.False(trial.Race.enableReplay);
        Assert.False(trial.Race.showStartingGrid);

        var drift = new RaceScene(RaceType.Drift);
        // Without this limit the drift row of the table above expects a clock that counts up.
        drift.Race.timeLimit = true;
        drift.Start();
        Assert.Equal(TimerType.CountDown, drift.Race.timerType);

        var elimination = new RaceScene(RaceType.Elimination);
        elimination.Race.eliminationTime = 42f;
        elimination.Start();
        // The running counter starts from the configured time, so the first elimination comes a
        // full period after the start.
        Assert.Equal(42f, elimination.Race.eliminationCounter);
    }

    [Fact]
    public void A_time_trial_puts_the_player_at_its_start_point()
    {
        var scene = new RaceScene(RaceType.TimeTrial);
        var start = new SceneObject("Trial start");
        // Set before Start, because the player is placed while the race is set up. The exact match
        // afterwards shows that this point wins over a grid slot.
        start.Transform.Position = new System.Numerics.Vector3(50, 0, 7);
        scene.Race.timeTrialStartPoint = start.Transform;
        scene.Start();

        Assert.Single(scene.Racers);
        Assert.Equal(start.Transform.Position, scene.Race.mainplayer!.Transform.Position);
    }

    /// <summary>
    /// The time trial part depends on the race type alone, while the ghost needs both a time trial
    /// and the switch. The circuit row leaves the switch on and still expects no ghost.
    /// </summary>
    [Theory]
    [InlineData(RaceType.TimeTrial, true, true, 1, 0)]
    [InlineData(RaceType.TimeTrial, false, true, 0, 0)]
    [InlineData(RaceType.Drift, true, false, 0, 1)]
    [InlineData(RaceType.Circuit, true, false, 0, 0)]
    public void The_player_gets_the_parts_of_its_race_mode(RaceType type, bool ghostOn, bool trial, int ghosts, int scorers)
    {
        var scene = new RaceScene(type);
        scene.Race.enableGhostVehicle = ghostOn;
        scene.Start();
        var player = scene.Race.mainplayer!;

        Assert.Equal(trial, player.GetComponent<TimeTrialConfig>() is not null);
        Assert.Equal(ghosts, player.GetComponents<GhostVehicle>().Count);
        Assert.Equal(scorers, player.GetComponents<DriftPointController>().Count);
    }

    [Theory]
    [InlineData(RaceType.TimeTrial)]
    [InlineData(RaceType.Drift)]
    public void A_mode_part_the_template_brings_is_not_added_twice(RaceType type)
    {
        var scene = new RaceScene(type);
        // Racers are copies of their template, so a part put here reaches the player before the
        // mode parts are added. Both parts are present in both rows, and a count of one for each
        // shows that the mode neither doubles its own part nor strips the other.
        scene.Race.playerCar[0].AddComponent<GhostVehicle>();
        scene.Race.playerCar[0].AddComponent<DriftPointController>();
        scene.Start();
        Assert.Single(scene.Race.mainplayer!.GetComponents<GhostVehicle>());
        Assert.Single(scene.Race.mainplayer!.GetComponents<DriftPointController>());
    }

    /// <summary>
    /// A selected slot beyond the racer count falls back to the last one, so 12 among 8 racers
    /// becomes 8. A random slot stays between 3 and 5 in a large field and shrinks with a small
    /// one: 4 racers leave only slot 3, 2 leave slot 2 and 1 leaves slot 1.
    /// </summary>
    [Theory]
    [InlineData(8, PlayerSpawnPosition.Selected, 12, new[] { 8 })]
    [InlineData(8, PlayerSpawnPosition.Selected, 2, new[] { 2 })]
    [InlineData(8, PlayerSpawnPosition.Randomized, 1, new[] { 3, 4, 5 })]
    [InlineData(4, PlayerSpawnPosition.Randomized, 1, new[] { 3 })]
    [InlineData(2, PlayerSpawnPosition.Randomized, 1, new[] { 2 })]
    [InlineData(1, PlayerSpawnPosition.Randomized, 1, new[] { 1 })]
    public void The_player_gets_a_slot_inside_the_grid(int racers, PlayerSpawnPosition rule, int requested, int[] allowed)
    {
        var seen = new HashSet<int>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var scene = new RaceScene(RaceType.Circuit, slots: 8, opponentTemplates: 7, seed: seed);
            scene.Race.totalRacers = racers;
            scene.Race._playerSpawnPosition = rule;
            scene.Race.playerStartRank = requested;
            scene.Start();

            Assert.Contains(scene.Race.playerStartRank, allowed);
            // The start rank counts from one and the spawn points from zero. Start has written the
            // final slot back into playerStartRank, so it can serve as the index.
            Assert.Equal(scene.Race.spawnpoints[scene.Race.playerStartRank - 1].Position, scene.Race.mainplayer!.Transform.Position);
            seen.Add(scene.Race.playerStartRank);
        }
        // Across the twelve seeds each allowed slot has to turn up at least once. A change in how
        // random numbers are drawn can therefore fail this count even while the range is still
        // right.
        Assert.Equal(allowed.Length, seen.Count);
    }

    [Fact]
    public void Order_fills_the_opponent_slots_with_the_templates_in_list_order()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6, opponentTemplates: 5);
        scene.Race.totalRacers = 4;
        scene.Race.playerStartRank = 2;
        scene.Start();

        // Matches racers to slots by exact position. Single throws if a slot is empty or holds two
        // racers, so the grid is checked for gaps as well.
        var bySlot = scene.Race.spawnpoints.Take(4)
            .Select(slot => scene.Racers.Single(r => r.Transform.Position == slot.Position).SceneObject.Name)
            .ToArray();
        Assert.Equal(["Rival 0", "Player bike", "Rival 1", "Rival 2"], bySlot);
        // A template leaves the list once it is used: three opponents take Rival 0 to 2, and the
        // last two stay behind.
        Assert.Equal(["Rival 3", "Rival 4"], scene.Race.opponentCars.Select(t => t.Name));
    }

    [Fact]
    public void Too_few_templates_switch_to_random_picks_with_duplicates_and_fill_every_slot()
    {
        // Six racers need five opponents, but only two templates exist, so ordered picks would run
        // dry.
        var scene = new RaceScene(RaceType.Circuit, slots: 6, opponentTemplates: 2);
        scene.Race.totalRacers = 6;
        scene.Race.playerStartRank = 1;
        scene.Start();

        Assert.Equal(AISpawnType.Randomized, scene.Race._aiSpawnType);
        Assert.True(scene.Race.allowDuplicateRacers);
        Assert.Equal(5, scene.Racers.Count(r => r.SceneObject.Tag != PlayerTag));
        // With duplicates allowed a picked template stays in the list, unlike in the ordered and
        // the no-duplicate cases.
        Assert.Equal(2, scene.Race.opponentCars.Count);
    }

    [Fact]
    public void Random_picks_without_duplicates_use_each_template_once()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6, opponentTemplates: 5);
        scene.Race._aiSpawnType = AISpawnType.Randomized;
        scene.Race.totalRacers = 6;
        scene.Race.playerStartRank = 6;
        scene.Start();

        var names = scene.Racers.Where(r => r.SceneObject.Tag != PlayerTag).Select(r => r.SceneObject.Name).ToList();
        Assert.Equal(5, names.Distinct().Count());
        // Five opponents from five templates: each pick removes its template, which is what rules
        // out a second use.
        Assert.Empty(scene.Race.opponentCars);
    }

    [Fact]
    public void No_player_template_spawns_nothing_and_starts_no_countdown()
    {
        var scene = new RaceScene(RaceType.Circuit);
        scene.Race.SelectedBikeNum = 0;
        scene.Race.playerCar.Clear();
        // Recording begins before Start, since the error is logged during it.
        using var log = Log.Record();
        scene.Start();
        // Six seconds give a countdown time to show itself, so the unchanged state below means
        // that none began.
        scene.Host.RunSeconds(6f);

        Assert.Contains(log.Lines, l => l is { Level: LogLevel.Error, Message: "Please add a player vehicle!" });
        Assert.Empty(scene.Racers);
        Assert.Equal(RaceState.StartingGrid, scene.Race._raceState);
    }

    [Fact]
    public void Spawned_racers_go_live_on_their_slots_and_the_ranking_counts_them()
    {
        var scene = new RaceScene(RaceType.Circuit);
        scene.Race.totalRacers = 4;
        scene.Start();

        Assert.All(scene.Racers, r => Assert.True(r.SceneObject.ActiveInHierarchy));
        // The templates themselves stay inactive. The opponent list holds only those not yet used,
        // so spawned racers are checked by the line above and the leftovers here.
        Assert.All(scene.Race.opponentCars.Concat(scene.Race.playerCar), t => Assert.False(t.ActiveSelf));
        Assert.Equal(4, scene.Ranks.totalRacers);
        Assert.Equal(4, scene.Ranks.currentRacers);
        Assert.Equal(4, scene.Ranks.racerRanks.Count);
    }
}

/// <summary>
/// Covers where racer names come from and the small text helpers of RaceManager. The names live in
/// a registry keyed by resource name, so each test that registers them removes them in a finally
/// block; otherwise the test for missing names could find them.
/// </summary>
public class RacerNameTests
{
    [Fact]
    public void Opponents_never_share_a_name_and_the_player_gets_the_player_name()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6, opponentTemplates: 5);
        // The mixed line endings and the closing line break are deliberate input: neither a stray
        // carriage return nor an extra blank name may reach a racer.
        TextResources.Register("RacerNames", "Ada\nBo\r\nCy\nDee\nEve\nFin\n");
        try
        {
            scene.Race.totalRacers = 6;
            scene.Race.playerName = "Rider";
            scene.Start();

            var names = scene.Racers.Select(r => r.racerDetails.racerName).ToList();
            Assert.Equal(6, names.Distinct().Count());
            Assert.Equal("Rider", scene.Player.racerDetails.racerName);
            // Five opponents draw from six names and each name leaves the list when taken, so
            // exactly one remains. A blank entry from the closing line break would make it two.
            Assert.Single(scene.Race.opponentNamesList);
            Assert.All(names.Where(n => n != "Rider"), n => Assert.Contains(n, new[] { "Ada", "Bo", "Cy", "Dee", "Eve", "Fin" }));
        }
        finally
        {
            TextResources.Remove("RacerNames");
        }
    }

    [Fact]
    public void Loading_names_keeps_empty_lines_and_skips_lines_a_designer_list_already_holds()
    {
        new HeadlessHost();
        var race = new SceneObject("Race").AddComponent<RaceManager>();
        TextResources.Register("RacerNames", "Ada\n\n Bo \nCy");
        try
        {
            race.LoadRacerNames();
            // Lines are taken as they stand: the blank one counts as a name, and the spaces around
            // Bo are kept.
            Assert.Equal(["Ada", "", " Bo ", "Cy"], race.opponentNamesList);

            // Existing entries are matched by position, not by text. Two names are present, so the
            // first two lines, Ada and the blank one, are passed over and loading goes on from the
            // third.
            race.opponentNamesList = ["Zed", "Yan"];
            race.LoadRacerNames();
            Assert.Equal(["Zed", "Yan", " Bo ", "Cy"], race.opponentNamesList);
        }
        finally
        {
            TextResources.Remove("RacerNames");
        }
    }

    [Fact]
    public void Missing_names_are_reported_and_opponents_keep_their_own()
    {
        // Nothing is registered under RacerNames here, so the lookup fails during Start and the
        // race has to carry on without the list.
        var scene = new RaceScene(RaceType.Circuit);
        using var log = Log.Record();
        scene.Start();

        Assert.True(log.Contains("Names not found! Please add a .txt file named 'RacerNames' with a list of names to /Resources folder."));
        Assert.Equal("You", scene.Player.racerDetails.racerName);
    }

    [Theory]
    [InlineData(5, 8, 5)]
    [InlineData(9, 8, 8)]
    [InlineData(0, 8, 1)]
    [InlineData(-3, 8, 1)]
    public void SetValue_clamps_into_one_to_the_limit(int value, int limit, int expected)
    {
        // SetValue is an instance method, so a manager in a live scene is needed even for this
        // plain arithmetic.
        new HeadlessHost();
        var race = new SceneObject("Race").AddComponent<RaceManager>();
        Assert.Equal(expected, race.SetValue(value, limit));
    }

    [Theory]
    [InlineData("Rival(Clone)(Clone)", "(Clone)", "Rival")]
    [InlineData("Rival", "", "Rival")]
    public void ReplaceString_removes_every_occurrence(string value, string remove, string expected)
    {
        new HeadlessHost();
        var race = new SceneObject("Race").AddComponent<RaceManager>();
        Assert.Equal(expected, race.ReplaceString(value, remove));
    }

    /// <summary>
    /// Hundredths are cut, not rounded up, so 59.999 stays at 99 and does not become a minute. Yet
    /// 62.28f, stored as about 62.279999, must still read 28. Minutes do not wrap into hours: 3600
    /// gives 60:00:00. Below zero, minutes round down while the other parts keep their sign and are
    /// cut towards zero: -150.5 gives -3, -30 and -50.
    /// </summary>
    [Theory]
    [InlineData(65.5f, "1:05:50")]
    [InlineData(7.25f, "0:07:25")]
    [InlineData(0f, "0:00:00")]
    [InlineData(34.04f, "0:34:04")]
    [InlineData(62.28f, "1:02:28")]
    [InlineData(3600f, "60:00:00")]
    [InlineData(59.999f, "0:59:99")]
    [InlineData(-150.5f, "-3:-30:-50")]
    [InlineData(-5.05f, "-1:-05:-05")]
    public void FormatTime_reads_minutes_seconds_and_hundredths(float seconds, string expected)
    {
        Assert.Equal(expected, RaceManager.FormatTime(seconds));
        Span<char> into = stackalloc char[RaceManager.FormattedTimeMax];
        // The span overload returns the number of characters written, and both overloads must
        // produce the same text.
        Assert.Equal(expected, into[..RaceManager.FormatTime(seconds, into)].ToString());
    }

    /// <summary>
    /// The text for 65.5 is 1:05:50, seven characters long, so even a buffer of six is one short.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void FormatTime_into_a_buffer_too_short_says_so(int length) =>
        Assert.Throws<ArgumentException>(() => RaceManager.FormatTime(65.5f, new char[length]));
}

/// <summary>
/// Runs a full grid on the names that the game itself ships, instead of a list made up for the
/// test.
/// </summary>
public class ContentNameTests
{
    [Fact]
    public void The_game_ships_enough_distinct_names_for_a_full_grid_of_opponents()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 8, opponentTemplates: 7);
        // Registered before Start, because names are handed out while the racers spawn.
        Apex.Content.Texts.RacerNames.Register();
        try
        {
            scene.Race.totalRacers = 8;
            scene.Start();
            var names = scene.Racers.Where(r => r != scene.Player).Select(r => r.racerDetails.racerName).ToList();
            Assert.Equal(7, names.Distinct().Count());
            Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        }
        finally
        {
            TextResources.Remove(Apex.Content.Texts.RacerNames.ResourceName);
        }
    }
}
