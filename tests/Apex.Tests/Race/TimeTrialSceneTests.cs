using Apex;
using Apex.Content;
using Apex.Content.Hud;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

/// <summary>A time trial in the real race scene, with the HUD the scene builds: what a lone rider is shown, and its ghost.</summary>
public class TimeTrialSceneTests : IDisposable
{
    public void Dispose() => SceneLoader.Clear();

    // Level 6 has no help page, so the race runs from its first frame.
    const int Level = 6;
    const int Balance = 70;

    static HeadlessHost Load(RaceType? mode, bool cars = false)
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        PlayerData.currency = 0;
        KeyValueStore.SetInt(StoredKeys.Currency, Balance);
        BuildOrder.Register();
        DirectStart.Race(Level, 1, autopilot: true, cars, mode);
        return host;
    }

    static SceneObject StandingsHeader() =>
        RaceUI.instance!.racingUI.inRaceStandings[0].position!.Transform.Parent!.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)
            .Single(t => t.text == HudLayout.StandingsHeader).SceneObject;

    [Theory]
    [InlineData(null, true)]                 // the level's own race against four riders
    [InlineData(RaceType.TimeTrial, false)]  // alone on the track: no standings, no header
    [InlineData(RaceType.Drift, false)]
    public void The_standings_header_shows_only_where_there_are_standings(RaceType? mode, bool shown)
    {
        var host = Load(mode);
        host.RunUntil(() => RaceManager.instance!._raceState == RaceState.Racing && RaceUI.instance!.racePanel!.ActiveSelf, 15f);
        host.Step();
        Assert.Equal(shown, StandingsHeader().ActiveInHierarchy);
    }

    [Fact]
    public void A_car_trials_ghost_is_not_driven_and_a_trial_given_up_offers_neither_replay_nor_doubling()
    {
        var host = Load(RaceType.TimeTrial, cars: true);
        var race = RaceManager.instance!;
        var hud = RaceUI.instance!;
        host.RunUntil(() => race.raceStarted, 30f);
        host.RunSeconds(2f);

        using (var log = Log.Record())
        {
            // What the lap line does at the end of a lap.
            race.CreateGhostVehicle(race.mainplayer!);
            host.RunSeconds(1f);
            var ghost = race.activeGhostCar!;
            Assert.True(ghost.GetComponent<GhostVehicle>()!.play);
            Assert.False(ghost.GetComponent<Car_Controller>()!.Enabled);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning);
        }

        race.PauseRace();
        hud.Restart();
        host.RunSeconds(2.5f);
        Assert.Equal(RaceState.Complete, race._raceState);
        Assert.True(hud.raceCompletePanel!.ActiveSelf);
        Assert.False(hud.doubleCoinsButton!.ActiveSelf);
        // Nothing paid, and the balance the player had before the trial.
        Assert.Equal("$" + Balance, hud.TotalCurrencytxt!.text);
        hud.showPreLCScoreDouble();
        Assert.False(hud.preLCScoreDoublePopup!.ActiveSelf);
        Assert.Null(race.activeGhostCar);

        // A time trial records no replay, so the complete panel offers none.
        Assert.False(hud.replayButton!.ActiveSelf);
    }
}
