/*
 * Checks which stored preferences reach a race and which are ignored. WithLoader builds a race,
 * writes the test's values to the store, adds a DataLoader and sets known designer values;
 * scene.Start() then loads and spawns. Tests compare the race's fields with those designer values
 * and read the recorded log, since an accepted preference is also reported by a "Loading" line.
 */
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

public class PreferenceTests
{
    /// <summary>
    /// The values are written by a callback so that they land after the race is built but before
    /// Start reads them. Three racers and two laps differ from the values the tests store, so a
    /// loaded value cannot be mistaken for a kept one.
    /// </summary>
    static RaceScene WithLoader(Action store)
    {
        // Eight slots and seven opponent templates leave room for the largest field used here:
        // five stored opponents plus the player.
        var scene = new RaceScene(RaceType.Circuit, slots: 8, opponentTemplates: 7);
        store();
        new SceneObject("Loader").AddComponent<DataLoader>();
        scene.Race.loadRacePreferences = true;
        scene.Race.totalRacers = 3;
        scene.Race.totalLaps = 2;
        scene.Race.playerStartRank = 1;
        return scene;
    }

    [Fact]
    public void An_empty_store_keeps_every_designer_value()
    {
        var scene = WithLoader(() => { });
        using var log = Log.Record();
        scene.Start();
        Assert.Equal((3, 2, "You", RaceType.Circuit), (scene.Race.totalRacers, scene.Race.totalLaps, scene.Race.playerName, scene.Race._raceType));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Loading"));
    }

    /// <summary>
    /// The store holds opponents and the race counts racers, so 5 becomes 6 once the player is
    /// added, in the field as well as in the log line. The lines are compared in order.
    /// </summary>
    [Fact]
    public void Stored_preferences_set_the_race_and_say_so()
    {
        var scene = WithLoader(() =>
        {
            KeyValueStore.SetString(StoredKeys.PlayerVehicle, "Hornet");
            KeyValueStore.SetString(StoredKeys.PlayerName, "Ana");
            KeyValueStore.SetInt(StoredKeys.Laps, 4);
            KeyValueStore.SetInt(StoredKeys.Opponents, 5);
            KeyValueStore.SetString(StoredKeys.RaceType, "SpeedTrap");
        });
        using var log = Log.Record();
        scene.Start();

        Assert.Equal((6, 4, "Ana", RaceType.SpeedTrap), (scene.Race.totalRacers, scene.Race.totalLaps, scene.Race.playerName, scene.Race._raceType));
        Assert.Equal(6, scene.Racers.Count);
        Assert.Equal("Ana", scene.Player.racerDetails.racerName);
        string[] lines = ["Loading Player Vehicle : Hornet", "Loading Player Name : Ana", "Loading Laps : 4", "Loading Racers : 6", "Loading Race Type : SpeedTrap"];
        Assert.Equal(lines, log.Lines.Select(l => l.Message).Where(m => m.StartsWith("Loading")));
    }

    /// <summary>
    /// Names must match exactly: wrong case, a number and an unknown name are passed over silently,
    /// and only the empty text is reported. The empty player name is ignored too, so "You" stays.
    /// </summary>
    [Theory]
    [InlineData("", "Race type was not loaded")]
    [InlineData("speedtrap", null)]
    [InlineData("3", null)]
    [InlineData("Rally", null)]
    public void Race_type_texts_other_than_a_member_name_change_nothing(string stored, string? line)
    {
        var scene = WithLoader(() =>
        {
            KeyValueStore.SetString(StoredKeys.RaceType, stored);
            KeyValueStore.SetString(StoredKeys.PlayerName, "");
        });
        using var log = Log.Record();
        scene.Start();

        Assert.Equal(RaceType.Circuit, scene.Race._raceType);
        Assert.Equal("You", scene.Race.playerName);
        Assert.Equal(line is null ? 0 : 1, log.Lines.Count(l => l.Message == "Race type was not loaded"));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Loading"));
    }

    /// <summary>
    /// Opponents -1 plus the player would make 0 racers, and laps -2 would end the race before it
    /// began; both come out as 1.
    /// </summary>
    [Fact]
    public void Stored_laps_and_opponents_of_zero_or_less_are_clamped_by_the_spawn()
    {
        var scene = WithLoader(() =>
        {
            KeyValueStore.SetInt(StoredKeys.Laps, -2);
            KeyValueStore.SetInt(StoredKeys.Opponents, -1);
        });
        scene.Start();
        Assert.Equal((1, 1), (scene.Race.totalRacers, scene.Race.totalLaps));
    }

    /// <summary>
    /// The stored 9 laps must have no effect: without a DataLoader the race warns and keeps its own
    /// 3.
    /// </summary>
    [Fact]
    public void Without_a_loader_the_race_warns_and_keeps_its_values()
    {
        var scene = new RaceScene(RaceType.Circuit);
        KeyValueStore.SetInt(StoredKeys.Laps, 9);
        scene.Race.loadRacePreferences = true;
        using var log = Log.Record();
        scene.Start();

        Assert.Contains(log.Lines, l => l is { Level: LogLevel.Warning, Message: "Add a DataLoader component to your scene to load race preferences!" });
        Assert.Equal(3, scene.Race.totalLaps);
    }

    [Fact]
    public void The_stored_bike_index_picks_the_player_template()
    {
        var scene = new RaceScene(RaceType.Circuit);
        scene.Race.playerCar.Add(RaceFixture.RacerTemplate("Second bike", player: true));
        KeyValueStore.SetInt(StoredKeys.MVehicleIndex, 1);
        scene.Start();
        Assert.Equal("Second bike", scene.Race.mainplayer!.Name);

        // A second scene shows the failing case: index 4 has no template behind it, so the race
        // asks for a player vehicle instead of falling back to the first.
        var missing = new RaceScene(RaceType.Circuit);
        KeyValueStore.SetInt(StoredKeys.MVehicleIndex, 4);
        using var log = Log.Record();
        missing.Start();
        Assert.True(log.Contains("Please add a player vehicle!"));
    }

    /// <summary>
    /// Hard is set first so that a refused text is seen to change nothing. "meduim" fails on its
    /// case alone, and "Custom" is refused as well; neither writes a log line.
    /// </summary>
    [Theory]
    [InlineData("Meduim", OpponentControl.AiDifficulty.Meduim, true)]
    [InlineData("TooHard7", OpponentControl.AiDifficulty.TooHard7, true)]
    [InlineData("Custom", OpponentControl.AiDifficulty.Hard, false)]
    [InlineData("meduim", OpponentControl.AiDifficulty.Hard, false)]
    public void A_stored_difficulty_name_sets_the_opponents_difficulty(string stored, OpponentControl.AiDifficulty expected, bool logged)
    {
        var scene = WithLoader(() => KeyValueStore.SetString(StoredKeys.AiDifficulty, stored));
        scene.Race.aiDifficulty = OpponentControl.AiDifficulty.Hard;
        using var log = Log.Record();
        scene.Start();
        Assert.Equal(expected, scene.Race.aiDifficulty);
        Assert.Equal(logged, log.Lines.Any(l => l.Message == "Loading AI Difficulty : " + expected));
    }
}
