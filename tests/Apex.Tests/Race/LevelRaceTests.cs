using Apex;
using Apex.Content.Tracks;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

/// <summary>A race on a generated level: the level setup, the grid, the lap line and the route as the game builds them.</summary>
public class LevelRaceTests : IDisposable
{
    // The menu's chosen level outlives scenes; leave it as the game starts it.
    public void Dispose() => MenuManager.CurrentLevel = 1;

    [Fact]
    public void Riders_on_a_generated_level_start_on_its_grid_and_finish_through_its_lap_line()
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        MenuManager.CurrentLevel = 6;
        KeyValueStore.SetString(StoredKeys.RaceType, "Circuit");
        var tracks = LevelTracks.Build(raced: 6);
        new SceneObject("Ranks").AddComponent<RankManager>();

        var container = new SceneObject("Main container");
        container.SetActive(false);
        var raceObject = new SceneObject("Race manager");
        raceObject.Transform.SetParent(container.Transform);
        var race = raceObject.AddComponent<RaceManager>();
        race._raceType = RaceType.Circuit;
        race._playerSpawnPosition = PlayerSpawnPosition.Selected;
        race.totalRacers = 3;
        race.totalLaps = 1;
        race.playerStartRank = 2;
        race.countdownDelay = 0f;
        race.playerCar.Add(Rider("Player bike", player: true));
        race.opponentCars.Add(Rider("Rival A"));
        race.opponentCars.Add(Rider("Rival B"));

        var levels = new SceneObject("Level manager").AddComponent<Levelmanager>();
        levels.MainContainer = container;
        levels.RaceMObj = race;
        levels.AllMyTracks = tracks;

        // The look-ahead point starts 20 m and more ahead of a rider, and a node it starts past is never
        // registered; the grid goes 20 m further back so even the front row's look-ahead starts behind node 0.
        var chosen = tracks[5];
        var grid = chosen.SpawnPointObj!.Transform;
        var firstSlot = grid.GetChild(0);
        grid.Position -= firstSlot.Forward * 20f;
        host.Step();

        Assert.True(chosen.SceneObject.ActiveSelf);
        Assert.Same(chosen.mPathContainer!.Transform, race.pathContainer);
        var records = SceneObject.FindComponents<Statistics>();
        Assert.Equal(3, records.Count);
        for (var slot = 0; slot < 3; slot++)
            Assert.Contains(records, r => r.Transform.Position == race.spawnpoints[slot].Position);

        var lapSeconds = race.raceDistance / 60f;
        var done = host.RunUntil(() => records.All(r => r.finishedRace), lapSeconds + 15f);
        Assert.True(done, "every rider finishes its lap: " + string.Join(", ", records.Select(r => $"lap {r.lap} node {r.currentNodeNumber}")));
        Assert.All(records, r => Assert.Equal(2, r.lap));
        Assert.Equal(3, records.Select(r => r.rank).Distinct().Count());
    }

    static SceneObject Rider(string name, bool player = false)
    {
        var rider = RaceFixture.RacerTemplate(name, player, speed: 60f);
        RaceFixture.AddBody(rider);
        return rider;
    }
}
