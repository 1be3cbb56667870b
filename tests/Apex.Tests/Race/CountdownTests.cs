/*
 * Checks the race countdown: its timing, and how it works with pausing, the starting grid, sounds
 * and cameras. A count lasts its delay plus four seconds, and its end shows in raceStarted, which
 * is separate from the race state: the state may be Racing while the count still runs. Tests set
 * the race's options before scene.Start, because Start acts on them, and then advance the host's
 * simulated time. SecondsUntil measures from the moment it is called, so time already run has to
 * be taken off the expected value.
 */
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

public class CountdownTests
{
    static double SecondsUntil(RaceScene scene, Func<bool> condition)
    {
        var start = GameTime.UnscaledElapsed;
        // The 20 s limit turns a start that never comes into a failed test and not an endless
        // loop.
        Assert.True(scene.Host.RunUntil(condition, 20f), "never happened");
        return GameTime.UnscaledElapsed - start;
    }

    [Fact]
    public void Go_comes_four_seconds_after_the_delay_and_the_race_is_racing_from_the_start()
    {
        var scene = new RaceScene(RaceType.Circuit);
        scene.Race.countdownDelay = 3f;
        scene.Start();

        Assert.Equal(RaceState.Racing, scene.Race._raceState);
        Assert.True(scene.Race.StartEnigneSound);
        Assert.False(scene.Race.raceStarted);
        // Delay 3 plus four seconds of counting gives 7.
        Assert.InRange(SecondsUntil(scene, () => scene.Race.raceStarted), 6.9, 7.1);
    }

    [Fact]
    public void A_second_countdown_neither_speeds_up_the_count_nor_starts_the_race_twice()
    {
        var scene = new RaceScene(RaceType.Elimination);
        scene.Race.countdownDelay = 1f;
        scene.Start();
        scene.Host.RunSeconds(1.5f);
        // The first count ends at 1 + 4 = 5 s. This one, started at 1.5 s, would end at 6.5 s on
        // its own. The first must win, which leaves 5 - 1.5 = 3.5 s.
        scene.Race.StartRoutine(scene.Race.Countdown(1f));

        Assert.InRange(SecondsUntil(scene, () => scene.Race.raceStarted), 3.4, 3.6);
        scene.Host.RunSeconds(3f);
        // Runs past the time the second count would have ended. The elimination list must still
        // hold as many entries as there are racers, which a repeated start could break.
        Assert.Equal(scene.Racers.Count, scene.Race.eliminationList.Count);
    }

    [Fact]
    public void Pausing_during_the_countdown_holds_it_and_resuming_continues_it()
    {
        var scene = new RaceScene(RaceType.Circuit);
        scene.Race.countdownDelay = 1f;
        scene.Start();
        scene.Host.RunSeconds(2f);

        scene.Race.PauseRace();
        Assert.Equal(RaceState.Paused, scene.Race._raceState);
        Assert.Equal(0f, GameTime.Scale);
        // Ten seconds is well beyond the 3 s left of the count, so the race would have started if
        // the pause did not hold it.
        scene.Host.RunSeconds(10f);
        Assert.False(scene.Race.raceStarted);

        // PauseRace is a toggle: the same call resumes. Of the 5 s in total 2 had passed, so 3
        // remain.
        scene.Race.PauseRace();
        Assert.Equal(RaceState.Racing, scene.Race._raceState);
        Assert.Equal(1f, GameTime.Scale);
        Assert.InRange(SecondsUntil(scene, () => scene.Race.raceStarted), 2.9, 3.1);
    }

    [Fact]
    public void Pause_is_ignored_on_the_grid_and_after_the_race_but_works_in_the_end_states()
    {
        var scene = new RaceScene(RaceType.Circuit);
        scene.Race.showStartingGrid = true;
        scene.Start();
        // Long enough for a count to have run if the grid did not hold it back.
        scene.Host.RunSeconds(5f);
        Assert.Equal(RaceState.StartingGrid, scene.Race._raceState);
        scene.Race.PauseRace();
        Assert.Equal(RaceState.StartingGrid, scene.Race._raceState);
        Assert.Equal(1f, GameTime.Scale);

        // Set directly, to reach an end state without driving a race.
        scene.Race.SwitchRaceState(RaceState.KnockedOut);
        scene.Race.PauseRace();
        Assert.Equal(RaceState.Paused, scene.Race._raceState);
        // Resumes, so that the time scale is back at 1 before the completed race is tried.
        scene.Race.PauseRace();

        scene.Race.raceCompleted = true;
        scene.Race.SwitchRaceState(RaceState.Complete);
        scene.Race.PauseRace();
        Assert.Equal(RaceState.Complete, scene.Race._raceState);
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void A_time_trial_countdown_ends_at_once_and_leaves_the_start_to_the_line()
    {
        var scene = new RaceScene(RaceType.TimeTrial);
        scene.Start();
        // An ordinary count with no delay would start the race after 4 s. Running 8 s shows that
        // in a time trial it does not.
        scene.Race.StartRoutine(scene.Race.Countdown(0f));
        scene.Host.RunSeconds(8f);

        // Racing since the trial's own start behind the line; with no line crossed, nothing has started the clocks.
        Assert.Equal(RaceState.Racing, scene.Race._raceState);
        Assert.False(scene.Race.raceStarted);
    }

    [Fact]
    public void With_the_grid_shown_the_race_manager_leaves_the_countdown_to_its_caller()
    {
        var scene = new RaceScene(RaceType.Circuit);
        scene.Race.showStartingGrid = true;
        scene.Start();
        scene.Host.RunSeconds(5f);
        Assert.False(scene.Race.raceStarted);

        // The wait starts here and not at scene.Start, so delay 1 plus 4 gives 5 whatever time was
        // spent on the grid.
        scene.Race.StartRoutine(scene.Race.Countdown(1f));
        Assert.InRange(SecondsUntil(scene, () => scene.Race.raceStarted), 4.9, 5.1);
    }

    [Fact]
    public void The_count_beeps_three_times_a_second_apart_and_go_sounds_once()
    {
        var scene = new RaceScene(RaceType.Circuit);
        var sound = WithSounds();
        scene.Race.countdownDelay = 3f;
        scene.Start();
        // A second count alongside the first. On its own it would beep at 2, 3 and 4 s and sound
        // go at 5 s, so extra or early sounds would give it away.
        scene.Race.StartRoutine(scene.Race.Countdown(1f));
        scene.Host.RunSeconds(10f);

        var beeps = scene.Host.Audio.Played.Where(p => p.ClipName == "beep").Select(p => p.Time).ToList();
        var go = scene.Host.Audio.Played.Single(p => p.ClipName == "go");
        Assert.Equal(3, beeps.Count);
        // The beeps follow the 3 s delay by one, two and three seconds: at 4, 5 and 6 s, with go
        // at 7 s.
        for (var k = 0; k < 3; k++) Assert.InRange(beeps[k], 3 + k + 1 - 0.05, 3 + k + 1 + 0.05);
        Assert.InRange(go.Time, 7 - 0.05, 7 + 0.05);
        // The music, too, may start only once despite the two counts.
        Assert.Single(scene.Host.Audio.Played, p => p.Source == "Background Music");
        Assert.True(sound.bgmAudio!.IsPlaying);
    }

    [Fact]
    public void Pausing_silences_the_listener_and_resuming_restores_the_stored_volume()
    {
        var scene = new RaceScene(RaceType.Circuit);
        // Stored before the scene starts. A value other than full volume shows that resuming reads
        // the stored setting and does not simply go back to 1.
        KeyValueStore.SetFloat(StoredKeys.MasterVolume, 0.4f);
        WithSounds();
        scene.Start();
        scene.Race.PauseRace();
        Assert.Equal(0f, AudioListener.Volume);
        scene.Race.PauseRace();
        Assert.Equal(0.4f, AudioListener.Volume);
    }

    [Theory]
    [InlineData(RaceType.Circuit, SoundManager.MusicStart.BeforeCountdown)]
    [InlineData(RaceType.TimeTrial, SoundManager.MusicStart.AfterCountdown)]
    public void A_time_trial_moves_music_from_before_to_after_the_countdown(RaceType type, SoundManager.MusicStart expected)
    {
        var scene = new RaceScene(type);
        var sound = WithSounds();
        scene.Start();
        // Read after Start, since the race type takes effect there. The circuit row shows that
        // other timing is not forced on every race.
        Assert.Equal(expected, sound.musicStart);
    }

    [Fact]
    public void The_grid_camera_shows_the_grid_and_the_countdown_switches_to_the_player_camera()
    {
        var scene = new RaceScene(RaceType.Circuit);
        var rig = new SceneObject("Cameras");
        // The object stays inactive while its fields are filled, so the camera manager becomes
        // active with both cameras already assigned.
        rig.SetActive(false);
        var cameras = rig.AddComponent<CameraManager>();
        cameras.startingGridCamera = new SceneObject("Grid camera").AddComponent<Camera>();
        cameras.playerCamera = new SceneObject("Player camera").AddComponent<Camera>();
        rig.SetActive(true);
        scene.Race.showStartingGrid = true;
        scene.Start();
        Assert.True(cameras.startingGridCamera.Enabled);
        Assert.False(cameras.playerCamera.Enabled);

        scene.Race.StartRoutine(scene.Race.Countdown(1f));
        // No frame runs between starting the routine and this check, so the switch has to happen
        // in the routine's first stretch, before its first wait.
        Assert.True(cameras.playerCamera.Enabled);
        Assert.False(cameras.startingGridCamera.Enabled);
    }

    /// <summary>
    /// The clip names given here are the ones the sound test looks up in the list of played sounds,
    /// so change them together. Call this before scene.Start, so that the manager exists when the
    /// race begins.
    /// </summary>
    static SoundManager WithSounds() => Sound.SoundManagerTests.NewManager(sound =>
    {
        sound.defaultSounds.countdownSound = Synth.Tone("beep", 880f, 0.1f);
        sound.defaultSounds.startRaceSound = Synth.Tone("go", 1320f, 0.3f);
        sound.backgroundMusic = [Synth.Tone("tune", 440f, 30f)];
    });
}
