using Apex;
using Apex.Content;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Tests.Race;

/// <summary>Real levels of the race scene, started as the menu would, ridden to their end by computer riders only.</summary>
public class WholeRaceTests : IDisposable
{
    // The build's scenes are registered for these tests only; other tests register their own.
    public void Dispose() => SceneLoader.Clear();

    static (HeadlessHost Host, RaceManager Race) Load(int level, int bike = 1, bool autopilot = true, bool cars = false)
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        PlayerData.currency = 0;
        BuildOrder.Register();
        DirectStart.Race(level, bike, autopilot, cars);
        return (host, RaceManager.instance!);
    }

    [Fact]
    public void A_direct_start_hands_the_level_over_through_the_menus_keys()
    {
        var (_, race) = Load(level: 6, bike: 4);
        Assert.Equal(KestrelScene.Name, Runtime.ActiveScene.Name);
        Assert.Equal(("Elimination", "Meduim", 4, 3), (KeyValueStore.GetString(StoredKeys.RaceType), KeyValueStore.GetString(StoredKeys.AiDifficulty),
            KeyValueStore.GetInt(StoredKeys.Opponents), KeyValueStore.GetInt(StoredKeys.Laps)));
        Assert.Equal((RaceManager.RaceType.Elimination, OpponentControl.AiDifficulty.Meduim, 5), (race._raceType, race.aiDifficulty, race.totalRacers));
        Assert.Equal((6, 1600), (MenuManager.CurrentLevel, MenuManager.CurrentLevelReward));
    }

    [Theory]
    [InlineData(9, OpponentControl.AiDifficulty.Hard)]
    [InlineData(20, OpponentControl.AiDifficulty.TooHard7)]
    public void A_direct_start_rides_against_the_levels_own_difficulty(int level, OpponentControl.AiDifficulty expected)
    {
        var (host, _) = Load(level, autopilot: false);
        host.Step();
        var opponents = SceneObject.FindComponents<OpponentControl>();
        Assert.NotEmpty(opponents);
        Assert.All(opponents, o => Assert.Equal(expected, o.difficulty));
    }

    [Fact]
    public void The_chosen_bike_is_spawned_and_under_autopilot_the_computer_rides_it()
    {
        var (host, race) = Load(level: 2, bike: 4);
        host.Step();
        Assert.Equal(3, race.SelectedBikeNum);
        Assert.Equal("Merlin 500", race.mainplayer!.Name);
        Assert.False(race.mainplayer.GetComponent<PlayerControl>()!.Enabled);
        Assert.True(race.mainplayer.GetComponent<OpponentControl>()!.Enabled);
        Assert.Equal(4, SceneObject.FindComponents<OpponentControl>().Count);
    }

    public static TheoryData<int> OneLevelOfEachKind => [1, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(OneLevelOfEachKind))]
    public void A_race_of_each_kind_ends_by_its_rule_with_no_rider_stuck(int level)
    {
        var (host, race) = Load(level);
        var definition = LevelTable.Level(level);
        KeyValueStore.SetInt(StoredKeys.UnlockedLevels, level);
        var summary = RaceReport.RideToEnd(host, 900f);

        Assert.True(summary.Over, $"level {level} still running after {summary.RaceSeconds} s");
        Assert.Equal(definition.Opponents + 1, summary.Racers.Count);
        Assert.All(summary.Racers, r =>
        {
            Assert.InRange(r.LongestSlowSeconds, 0f, 20f);
            Assert.InRange(r.Respawns, 0, 3);
        });
        var finishers = summary.Racers.Count(r => r.Finished && !r.KnockedOut);
        var riding = summary.Racers.Count(r => !r.Finished && !r.KnockedOut);
        switch (race._raceType)
        {
            case RaceManager.RaceType.LapKnockout:
                Assert.Equal((1, 0), (finishers, riding));
                break;
            case RaceManager.RaceType.Elimination:
                // The last one left wins; a player still in the race at that point finishes it.
                Assert.Equal(1, finishers + riding);
                break;
            default:
                Assert.Equal(0, riding);
                break;
        }
        var player = summary.Racers.Single(r => r.Player);
        // The place paid for is the place the player crossed the line in (trap speeds still add up after it).
        if (player is { Finished: true, KnockedOut: false } && race._raceType != RaceManager.RaceType.SpeedTrap)
            Assert.Equal(RaceUI.RewardFor(definition.Reward, player.Rank), race.rewardPaid);
        // A win of the newest open level opens the next and pays its share.
        var won = player is { Finished: true, KnockedOut: false } && race.rewardPaid > 0;
        Assert.Equal(won ? level + 1 : level, summary.UnlockedLevels);
        Assert.Equal(race.rewardPaid, KeyValueStore.GetInt(StoredKeys.Currency, 0));
        // Coins won can be doubled and the race recorded can be watched again.
        if (!won) return;
        Assert.True(host.RunUntil(() => race._raceState == RaceManager.RaceState.Complete, 5f));
        Assert.True(RaceUI.instance!.doubleCoinsButton!.ActiveSelf);
        Assert.True(RaceUI.instance.replayButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]   // a circuit
    [InlineData(3)]   // speed traps
    public void A_race_in_cars_is_driven_to_its_end_with_no_car_stuck_and_the_traps_timing_the_cars(int level)
    {
        var (host, race) = Load(level, cars: true);
        var summary = RaceReport.RideToEnd(host, 900f);

        Assert.True(summary.Over, $"level {level} in cars still running after {summary.RaceSeconds} s");
        Assert.Equal(LevelTable.Level(level).Opponents + 1, summary.Racers.Count);
        Assert.All(summary.Racers, r =>
        {
            Assert.True(r.Finished, $"{r.Name} did not finish");
            Assert.InRange(r.Respawns, 0, 3);
            Assert.InRange(r.LongestSlowSeconds, 0f, 20f);
        });
        foreach (var racer in SceneObject.FindComponents<Statistics>())
        {
            Assert.Null(racer.GetComponent<Motorbike_Controller>());
            // An opponent is taken out of the race's control at the line; the player's car drives on under the computer.
            Assert.Equal(racer.SceneObject.Tag == RaceManager.PlayerTag, racer.GetComponent<Car_Controller>()!.controllable);
            if (race._raceType == RaceManager.RaceType.SpeedTrap) Assert.True(racer.speedRecord > 100f, $"{racer.racerDetails.racerName} trapped at {racer.speedRecord}");
        }
    }

    /// <summary>
    /// What is left out when no frame is drawn is only for the eye: the same race ridden unseen and drawn (cameras,
    /// culling and IK at work) puts every body at the same bits after 15 s of racing, bikes and cars.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(12, true)]
    public void A_race_ridden_unseen_is_the_same_race_as_one_drawn(int level, bool cars)
    {
        string Ride(bool drawn)
        {
            var (host, race) = Load(level, cars: cars);
            Runtime.DrawsFrames = drawn;
            if (drawn) Runtime.AddSystem(new SceneRenderer(new HeadlessRenderBackend()));
            Assert.True(host.RunUntil(() => race.raceStarted, 30f));
            host.RunSeconds(15f);
            var bodies = SceneObject.FindComponents<RigidBody>();
            Assert.True(bodies.Count >= 6);
            return string.Join(" ", bodies.Select(b => $"{b.Name}:{Bits(b.Transform.Position)}{Bits(b.Velocity)}{Bits(b.AngularVelocity)}"));
        }
        static string Bits(System.Numerics.Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):X8}{BitConverter.SingleToInt32Bits(v.Y):X8}{BitConverter.SingleToInt32Bits(v.Z):X8}";

        Assert.Equal(Ride(drawn: true), Ride(drawn: false));
    }
}
