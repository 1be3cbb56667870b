/*
 * Follows a time trial from its start behind the line, through laps recorded and replayed as a
 * ghost, to the best ghost saved on disk. The nested Trial builds the scene, and CrossTheLine
 * begins the clock and the recording. Lap then rides for a given time and ends the lap by calling
 * NewLap directly. The player's GhostVehicle records while a second one on the ghost replays, so
 * tests copy the recorded frames before a lap ends and compare the ghost with that copy. Two
 * trials given the same folder share one store, which is how a saved lap reaches the next trial.
 */
using System.Numerics;
using Apex;
using Apex.Engine;
using Apex.Tests.Hud;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

/// <summary>The time trial: the flying start at the line, the lap ghosts, and the best ghost kept per level on disk.</summary>
public class TimeTrialTests : IDisposable
{
    const int Level = 4;
    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so each gets an
    /// empty folder of its own.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("apex-trial-").FullName;

    /// <summary>
    /// The store is closed before its folder is deleted, since some systems refuse to delete a file
    /// that is open. The level is static and has to be put back for other tests.
    /// </summary>
    public void Dispose()
    {
        MenuManager.CurrentLevel = 1;
        KeyValueStore.Close();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A time trial on the test square: the player's bike (player and computer controls, a body, a painted part)
    /// starts 20 m behind the line, the HUD beside it, the store in the test's folder.
    /// </summary>
    sealed class Trial
    {
        public readonly RaceScene Scene;
        public readonly RaceUI Hud;

        /// <summary>
        /// The order matters: the store replaces the one in use once the scene exists, and the
        /// template receives its controls, body and paint before Start makes the player from it.
        /// The closing frame lets the trial settle before a test looks at it.
        /// </summary>
        public Trial(string folder, bool autoDrive = true)
        {
            Scene = new RaceScene(RaceType.TimeTrial, slots: 1);
            KeyValueStore.Use(SqliteKeyValueStore.Open(Path.Combine(folder, KeyValueStore.FileName)));
            MenuManager.CurrentLevel = Level;
            new SceneObject("Input").AddComponent<InputManager>();
            var start = new SceneObject("Trial start");
            start.Transform.Position = new Vector3(0f, 0f, -20f);
            Scene.Race.timeTrialStartPoint = start.Transform;
            Scene.Race.timeTrialAutoDrive = autoDrive;
            var template = Scene.Race.playerCar[0];
            template.AddComponent<PlayerControl>();
            RaceFixture.AddBody(template);
            // The ghost records what a vehicle controller was told; the scripted mover does the riding.
            template.AddComponent<Motorbike_Controller>().Enabled = false;
            var paint = template.Transform.Find("Body")!.SceneObject;
            paint.AddComponent<MeshFilter>().Mesh = Shapes.Box(Vector3.One);
            paint.AddComponent<MeshRenderer>().SharedMaterial = Material.Lit(Color.Red);
            Hud = HudFixture.Build();
            Hud.SceneObject.SetActive(true);
            Scene.Start();
            Scene.Host.Step();
        }

        public Statistics Player => Scene.Player;
        public GhostVehicle Recorder => Player.GetComponent<GhostVehicle>()!;
        public TimeTrialConfig? Config => Player.GetComponent<TimeTrialConfig>();
        /// <summary>
        /// Gives null both when there has been no ghost and when the last one was destroyed, so a
        /// test need not tell the two apart.
        /// </summary>
        public GhostVehicle? Ghost => Scene.Race.activeGhostCar is { IsDestroyed: false } ghost ? ghost.GetComponent<GhostVehicle>() : null;

        /// <summary>
        /// The config exists only until shortly after the start, so this can be called once per
        /// trial, at the beginning.
        /// </summary>
        public void CrossTheLine() => Config!.EnteredVolume(Scene.LapLine);

        /// <summary>Rides a lap of the given time and crosses the line between two frames.</summary>
        public void Lap(float seconds)
        {
            Scene.Host.RunSeconds(seconds);
            Player.NewLap();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_trial_starts_at_the_line_with_GO_and_the_player_in_control(bool autoDrive)
    {
        var trial = new Trial(folder, autoDrive);
        var race = trial.Scene.Race;
        var player = trial.Player;
        Assert.Equal(RaceState.Racing, race._raceState);
        Assert.False(race.raceStarted);
        Assert.Equal(autoDrive ? TimeTrialConfig.AutoDriveText : "", trial.Hud.racingUI.raceInfo!.text);
        Assert.Equal(!autoDrive, player.GetComponent<PlayerControl>()!.Enabled);
        // The pattern is false for a missing component as well as a disabled one, so either counts
        // as the computer not driving.
        Assert.Equal(autoDrive, player.GetComponent<OpponentControl>() is { Enabled: true });
        Assert.True(player.GetComponent<Motorbike_Controller>()!.controllable);
        trial.Scene.Host.RunSeconds(2f);
        // Time spent riding up to the line is not counted, even after 2 s.
        Assert.Equal(0f, player.RaceClock);

        trial.CrossTheLine();
        Assert.Equal("GO!", trial.Hud.racingUI.countdown!.text);
        Assert.True(race.raceStarted);
        Assert.True(trial.Recorder.record);
        Assert.True(player.GetComponent<PlayerControl>()!.Enabled);
        Assert.False(player.GetComponent<OpponentControl>() is { Enabled: true });

        // The two waits, 0.9 s and then 0.2 s, place the end of the GO! text between 0.9 and 1.1 s
        // after the line. The config has gone by then too.
        trial.Scene.Host.RunSeconds(0.9f);
        Assert.Equal("GO!", trial.Hud.racingUI.countdown.text);
        Assert.InRange(player.RaceClock, 0.85f, 0.95f);
        trial.Scene.Host.RunSeconds(0.2f);
        Assert.Equal("", trial.Hud.racingUI.countdown.text);
        Assert.Null(trial.Config);
        // Crossing the line to start the trial does not complete a lap.
        Assert.Equal(1, player.lap);
    }

    [Fact]
    public void The_first_lap_is_ridden_by_a_see_through_ghost_that_goes_at_the_laps_end()
    {
        var trial = new Trial(folder);
        trial.CrossTheLine();
        trial.Scene.Host.RunSeconds(2f);
        // The frames are copied before NewLap, because the recorder starts over for the next lap
        // and holds at most a few frames one step later.
        var lap = trial.Recorder.vehicleState.ToList();
        trial.Player.NewLap();
        trial.Scene.Host.Step();

        var ghost = trial.Ghost!;
        Assert.Equal("Ghost", ghost.SceneObject.Name);
        Assert.True(ghost.play);
        Assert.Equal(lap, ghost.vehicleState);
        Assert.InRange(trial.Recorder.vehicleState.Count, 0, 3);
        Assert.True(trial.Recorder.record);

        var ghostPaint = ghost.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        Assert.True(ghostPaint.IsTranslucent);
        Assert.Equal(trial.Scene.Race.ghostAlpha, ghostPaint.Color.A);
        // The player's paint must stay opaque, so the ghost cannot be made see-through by changing
        // a material the two share.
        Assert.False(trial.Player.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.IsTranslucent);

        trial.Scene.Host.RunSeconds(1f);
        // The ghost should be near the position recorded for its current frame, with half a metre
        // of tolerance.
        Assert.True(Vector3.Distance(lap[ghost.CurrentFrame].Position, ghost.Transform.Position) < 0.5f);
        // After 2.1 s the 2 s lap has been played to its end, and the ghost is destroyed instead
        // of starting again.
        trial.Scene.Host.RunSeconds(1.1f);
        Assert.Null(trial.Ghost);
        Assert.True(ghost.IsDestroyed);
    }

    [Theory]
    [InlineData(1.5f)]   // faster: the ghost rides the second lap
    [InlineData(2.5f)]   // slower: the ghost rides the first lap again
    public void A_second_lap_replaces_the_first_ghost_with_the_best_lap(float secondLap)
    {
        var trial = new Trial(folder);
        trial.CrossTheLine();
        trial.Scene.Host.RunSeconds(2f);
        var first = trial.Recorder.vehicleState.ToList();
        trial.Player.NewLap();
        var firstGhost = trial.Scene.Race.activeGhostCar!;
        trial.Scene.Host.RunSeconds(secondLap);
        var second = trial.Recorder.vehicleState.ToList();
        trial.Player.NewLap();
        trial.Scene.Host.Step();

        Assert.True(firstGhost.IsDestroyed);
        // The first lap took 2 s, so a second of 1.5 s supplies the frames and one of 2.5 s leaves
        // the first lap's in use. The recorder's cache must hold the same winning lap.
        Assert.Equal(secondLap < 2f ? second : first, trial.Ghost!.vehicleState);
        Assert.Equal(secondLap < 2f ? second : first, trial.Recorder.vehicleStateCache);
        // The player's recorder is a GhostVehicle too but does not play, so counting those that do
        // shows that the old ghost was not left running.
        Assert.Single(SceneObject.FindComponents<GhostVehicle>(), g => g.play);
    }

    [Fact]
    public void Giving_the_trial_up_from_the_pause_shows_its_laps_and_pays_nothing()
    {
        var trial = new Trial(folder);
        KeyValueStore.SetInt(StoredKeys.Currency, 70);
        // The count of failures is static, so it is cleared here to make the later check for 0
        // meaningful.
        RaceUI.FailTimes = 0;
        trial.CrossTheLine();
        trial.Lap(2f);
        trial.Scene.Race.PauseRace();
        trial.Hud.Restart();
        Assert.Equal(RaceManager.TimeTrialOverText, trial.Hud.racingUI.finishedText!.text);
        // The complete panel comes up after a delay, which this wait covers.
        trial.Scene.Host.RunSeconds(2.1f);

        Assert.Equal(RaceState.Complete, trial.Scene.Race._raceState);
        Assert.True(trial.Hud.raceCompletePanel!.ActiveSelf);
        Assert.False(trial.Hud.failRacePanel!.ActiveSelf);
        Assert.Equal(0, RaceUI.FailTimes);
        Assert.Equal(70, KeyValueStore.GetInt(StoredKeys.Currency));
        var row = trial.Hud.raceResults[0];
        Assert.Equal(trial.Player.bestLapTime, row.bestLapTime!.text);
        Assert.Equal(trial.Player.totalRaceTime, row.totalTime!.text);
    }

    [Fact]
    public void A_lap_of_the_same_time_makes_no_ghost_and_keeps_recording()
    {
        var trial = new Trial(folder);
        trial.CrossTheLine();
        trial.Lap(2f);
        var ghost = trial.Scene.Race.activeGhostCar;
        var recorded = trial.Recorder.vehicleState.Count;
        trial.Lap(2f);

        Assert.Same(ghost, trial.Scene.Race.activeGhostCar);
        // More than 150 frames added in 2 s means that the recorder went on with its list and did
        // not begin a new one.
        Assert.True(trial.Recorder.vehicleState.Count > recorded + 150);
    }

    [Fact]
    public void A_lap_that_beats_the_saved_best_is_kept_for_the_next_trial_and_a_slower_one_is_not()
    {
        var trial = new Trial(folder);
        trial.CrossTheLine();
        // The folder is empty at first, so there is no saved lap to race when the trial starts.
        Assert.Null(trial.Ghost);
        trial.Scene.Host.RunSeconds(2f);
        var best = trial.Recorder.vehicleState.ToList();
        trial.Player.NewLap();

        var saved = BestGhosts.Load(Level)!;
        Assert.InRange(saved.LapTime, 1.99f, 2.01f);
        Assert.Equal(best, saved.Frames);
        var file = BestGhosts.FileOf(Level)!;
        // The write time shows whether the slower 2.5 s lap touched the file at all, which
        // comparing the contents alone would miss.
        var written = File.GetLastWriteTimeUtc(file);
        trial.Lap(2.5f);
        Assert.InRange(BestGhosts.Load(Level)!.LapTime, 1.99f, 2.01f);
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));

        // The next trial on the level races the saved lap from the line.
        var next = new Trial(folder);
        next.CrossTheLine();
        next.Scene.Host.Step();
        Assert.Equal(best, next.Ghost!.vehicleState);
        Assert.True(next.Recorder.record);
        Assert.InRange(next.Recorder.vehicleState.Count, 0, 3);
        // The ghost carries neither the trial's config nor Statistics of its own, so it cannot
        // start the trial or count laps as a second racer.
        Assert.Null(next.Ghost.GetComponent<TimeTrialConfig>());
        Assert.Single(SceneObject.FindComponents<Statistics>());

        next.Lap(1.5f);
        Assert.InRange(BestGhosts.Load(Level)!.LapTime, 1.49f, 1.53f);
    }

    public static TheoryData<string> Damage => ["version", "cut short", "random bytes", "other level"];

    [Theory, MemberData(nameof(Damage))]
    public void A_saved_ghost_that_cannot_be_read_is_set_aside_and_the_trial_starts_without_it(string damage)
    {
        var trial = new Trial(folder);
        // This value lives in the same store folder as the ghost. It is read back at the end to
        // show that a damaged ghost costs the player no other progress.
        KeyValueStore.SetInt(StoredKeys.UnlockedLevels, 7);
        trial.CrossTheLine();
        trial.Lap(2f);
        trial.Scene.Host.Step();
        var file = BestGhosts.FileOf(Level)!;
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // Each case spoils the file differently: byte 8 for the version, half the length, all
            // the content from a fixed seed, or byte 12 so that the file names level 5 instead of
            // 4.
            case "version": bytes[8] = 99; break;
            case "cut short": bytes = bytes[..(bytes.Length / 2)]; break;
            case "random bytes": new Random(3).NextBytes(bytes); break;
            case "other level": bytes[12] = Level + 1; break;
        }
        File.WriteAllBytes(file, bytes);

        // Recording begins after the first trial, so the single expected error belongs to the
        // loading of the damaged file.
        using var log = Log.Record();
        var next = new Trial(folder);
        next.CrossTheLine();
        next.Scene.Host.Step();

        Assert.Null(next.Ghost);
        // The file is moved aside under a name ending in .damaged- and a suffix, which keeps its
        // bytes and frees the usual name for the next best lap.
        Assert.False(File.Exists(file));
        Assert.Single(Directory.GetFiles(folder, Path.GetFileName(file) + ".damaged-*"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Saved ghost"));
        Assert.Equal(7, KeyValueStore.GetInt(StoredKeys.UnlockedLevels));
        // The trial goes on and keeps its own best again.
        next.Lap(2.2f);
        Assert.InRange(BestGhosts.Load(Level)!.LapTime, 2.19f, 2.23f);
    }
}
