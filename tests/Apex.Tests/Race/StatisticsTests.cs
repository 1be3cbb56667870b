/*
 * Runs whole races without a display and checks what a racer's Statistics make of them: laps and
 * best times, knockouts, checkpoints, respawns and the banner messages. The tests set up a
 * RaceScene, start it, and then step the host until a condition holds or a time limit passes. Race
 * settings and the car templates' speeds are set before Start, since the racers are made from
 * them. The expected times follow from two figures: the track is a 400 m square, so a lap at 40
 * m/s takes 10 s, and a counted-down start comes 4 s after the scene begins.
 */
using System.Numerics;
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

public class LapLineTests
{
    /// <summary>
    /// Gives a race with the player alone on the track, so no rival affects ranks or the finish.
    /// The speed goes on the car template before Start, and the lap line is added afterwards. At
    /// the default 40 m/s a lap lasts about 10 s.
    /// </summary>
    static RaceScene Solo(RaceType type, int laps = 3, float speed = 40f)
    {
        var scene = new RaceScene(type, slots: 6);
        scene.Race.totalRacers = 1;
        scene.Race.totalLaps = laps;
        scene.Race.playerStartRank = 1;
        scene.Race.playerCar[0].GetComponent<ScriptedMover>()!.speed = speed;
        return scene.Start().WithLapLine();
    }

    [Fact]
    public void Laps_count_only_after_every_node_and_the_race_ends_after_the_last()
    {
        var scene = Solo(RaceType.Circuit, laps: 3);
        var player = scene.Player;
        // No node has been passed yet, so touching the line at the start must leave the lap at 1.
        player.EnteredVolume(scene.LapLine);
        Assert.Equal(1, player.lap);

        Assert.True(scene.Host.RunUntil(() => player.lap == 2, 20f));
        // Counting a lap clears the passed nodes, so a second touch of the line straight away adds
        // nothing.
        Assert.False(player.passedAllNodes);
        player.EnteredVolume(scene.LapLine);
        Assert.Equal(2, player.lap);

        Assert.True(scene.Host.RunUntil(() => player.lap == 3, 15f));
        Assert.False(player.finishedRace);
        Assert.True(scene.Host.RunUntil(() => player.finishedRace, 15f));
        // Finishing the third lap still raises the counter, so a finished racer stands at
        // totalLaps + 1, here 4, and later crossings leave it there.
        Assert.Equal(4, player.lap);
        // The tracker needs one more frame after the finish before it reports 100.
        scene.Host.Step();
        Assert.Equal(100f, player.GetComponent<ProgressTracker>()!.raceCompletion);

        player.EnteredVolume(scene.LapLine);
        Assert.Equal(4, player.lap);
    }

    [Fact]
    public void A_time_trial_never_finishes_through_laps()
    {
        var scene = new RaceScene(RaceType.TimeTrial);
        // A limit of one lap would end another race type early. Here the player reaches lap 4,
        // which is three laps of 5 s each at 80 m/s.
        scene.Race.totalLaps = 1;
        scene.Race.playerCar[0].GetComponent<ScriptedMover>()!.speed = 80f;
        scene.Start().WithLapLine();
        // The test starts the race itself instead of waiting for a start within the scene.
        scene.Race.StartRace();

        Assert.True(scene.Host.RunUntil(() => scene.Player.lap == 4, 30f));
        Assert.True(scene.Player.infiniteLaps);
        Assert.False(scene.Player.finishedRace);
    }

    [Fact]
    public void Best_lap_is_the_first_lap_then_only_a_faster_one_and_the_clocks_read_as_text()
    {
        var scene = Solo(RaceType.Circuit, laps: 10);
        var player = scene.Player;
        var mover = player.GetComponent<ScriptedMover>()!;

        Assert.True(scene.Host.RunUntil(() => player.lap == 3, 30f));
        var firstBest = player.bestLapTime;
        // The text reads minutes, seconds and hundredths, so a lap of a little over 10 s gives
        // 0:10 or 0:11 followed by two digits.
        Assert.Matches(@"^0:1[01]:\d\d$", firstBest);
        Assert.Equal(player.prevLapTime, firstBest);
        var sceneName = Runtime.ActiveScene.Name;
        var level = MenuManager.CurrentLevel;
        // One best lap is held under four keys: a text and a number for the scene, and the same
        // pair for the scene with the current level. The four must agree.
        Assert.Equal(firstBest, KeyValueStore.GetString(StoredKeys.BestTime(sceneName)));
        Assert.Equal(firstBest, KeyValueStore.GetString(StoredKeys.BestTime(sceneName, level)));
        var storedFirst = KeyValueStore.GetFloat(StoredKeys.BestTimeFloat(sceneName));
        Assert.InRange(storedFirst, 10f, 11.5f);
        Assert.Equal(storedFirst, KeyValueStore.GetFloat(StoredKeys.BestTimeFloat(sceneName, level)));

        // A lap at 20 m/s takes about 20 s, so neither the displayed best nor the stored one may
        // move.
        mover.speed = 20f;
        Assert.True(scene.Host.RunUntil(() => player.lap == 4, 30f));
        Assert.Equal(firstBest, player.bestLapTime);
        Assert.Equal(storedFirst, KeyValueStore.GetFloat(StoredKeys.BestTimeFloat(sceneName)));

        // At 80 m/s a lap takes about 5 s. Waiting for lap 6 allows two laps at the new speed, so
        // the best must drop to 0:05 or 0:06.
        mover.speed = 80f;
        Assert.True(scene.Host.RunUntil(() => player.lap == 6, 30f));
        Assert.Matches(@"^0:0[56]:\d\d$", player.bestLapTime);
        Assert.Equal(player.bestLapTime, KeyValueStore.GetString(StoredKeys.BestTime(sceneName)));
        Assert.Equal(player.bestLapTime, KeyValueStore.GetString(StoredKeys.BestTime(sceneName, level)));
        Assert.Matches(@"^\d+:\d+:\d+$", player.totalRaceTime);
    }

    /// <summary>
    /// The values are typed as object so that a row can hold a text where a number belongs. No lap
    /// can be shorter than 0 or -5 s, and each comparison with NaN is false, so a plain less-than
    /// test would keep such a record for ever. Of the ordinary values, 30 s loses to a lap of about
    /// 10.5 s and 5 s stands.
    /// </summary>
    public static TheoryData<object, bool> StoredBests => new()
    {
        // What "BestTimeFloat" + scene holds before the lap, whether the lap of about 10.5 s replaces it
        { 0f, true },
        { -5f, true },
        { float.NaN, true },
        { float.PositiveInfinity, true },
        { "fast", true },
        { 30f, true },
        { 5f, false },
    };

    [Theory]
    [MemberData(nameof(StoredBests))]
    public void A_stored_best_that_could_never_be_beaten_counts_as_none_and_a_new_best_is_one_write_group(object stored, bool replaced)
    {
        var scene = Solo(RaceType.Circuit, laps: 10);
        var store = new Tests.Menu.RecordingStore();
        // The recording store goes in after the scene is built and before the old record is
        // written, so the seeded values and the lap's writes land in the same store.
        KeyValueStore.Use(store);
        var (text, number) = (StoredKeys.BestTime(Runtime.ActiveScene.Name), StoredKeys.BestTimeFloat(Runtime.ActiveScene.Name));
        store.SetString(text, "old");
        if (stored is float seconds) store.SetFloat(number, seconds);
        else store.SetString(number, (string)stored);

        Assert.True(scene.Host.RunUntil(() => scene.Player.lap == 3, 30f));

        // A lap that loses must leave both halves of the old record as they were, the text "old"
        // and the number 5.
        if (replaced)
        {
            Assert.Equal(scene.Player.bestLapTime, store.GetString(text));
            Assert.InRange(store.GetFloat(number), 10f, 11.5f);
            // Every write of the record holds its text and number together.
            var records = store.Groups.Where(g => g.Contains(text) || g.Contains(number)).ToList();
            // Assert.All passes on an empty list, so this line makes sure that there was a write
            // to examine.
            Assert.NotEmpty(records);
            Assert.All(records, g => Assert.True(g.Contains(text) && g.Contains(number)));
        }
        else Assert.Equal(("old", 5f), (store.GetString(text), store.GetFloat(number)));
    }

    [Fact]
    public void A_level_keeps_its_own_best_lap_when_another_level_holds_the_scenes_best()
    {
        var scene = Solo(RaceType.Circuit, laps: 10);
        var sceneName = Runtime.ActiveScene.Name;
        // CurrentLevel is static and outlives the test. The finally block puts it back to 1 even
        // when an assert fails, or later tests would run on level 7.
        try
        {
            MenuManager.CurrentLevel = 7;
            // The scene's best is 5 s and level 3 holds 4 s, while level 7 has nothing. A lap of
            // about 10.5 s therefore loses to the scene's record, becomes the first best of level
            // 7, and leaves level 3 alone.
            KeyValueStore.SetString(StoredKeys.BestTime(sceneName), "0:05:00");
            KeyValueStore.SetFloat(StoredKeys.BestTimeFloat(sceneName), 5f);
            KeyValueStore.SetFloat(StoredKeys.BestTimeFloat(sceneName, 3), 4f);

            Assert.True(scene.Host.RunUntil(() => scene.Player.lap == 3, 30f));

            Assert.Equal(5f, KeyValueStore.GetFloat(StoredKeys.BestTimeFloat(sceneName)));
            Assert.Equal("0:05:00", KeyValueStore.GetString(StoredKeys.BestTime(sceneName)));
            Assert.InRange(KeyValueStore.GetFloat(StoredKeys.BestTimeFloat(sceneName, 7)), 10f, 11.5f);
            Assert.Equal(scene.Player.bestLapTime, KeyValueStore.GetString(StoredKeys.BestTime(sceneName, 7)));
            Assert.Equal(4f, KeyValueStore.GetFloat(StoredKeys.BestTimeFloat(sceneName, 3)));
        }
        finally { MenuManager.CurrentLevel = 1; }
    }

    [Theory]
    [InlineData(RaceType.Circuit)]
    [InlineData(RaceType.Elimination)]
    [InlineData(RaceType.Checkpoints)]
    public void The_best_lap_is_how_long_the_lap_took_whichever_way_the_clock_runs(RaceType type)
    {
        var scene = new RaceScene(type, slots: 6);
        scene.Race.totalRacers = 1;
        scene.Race.totalLaps = 10;
        scene.Race.playerStartRank = 1;
        // Both limits are far longer than the run, which needs roughly 4 + 10 + 10 + 20 s, so no
        // clock can run out and knock the player out on the way.
        scene.Race.eliminationTime = 300f;
        scene.Race.initialCheckpointTime = 300f;
        scene.Race.playerCar[0].GetComponent<ScriptedMover>()!.speed = 40f;
        scene.Start().WithLapLine();
        var player = scene.Player;

        // Two whole laps at 40 m/s round the 400 m square, the second driven slower.
        Assert.True(scene.Host.RunUntil(() => player.lap == 3, 30f));
        // The lap from 3 to 4 is ridden at 20 m/s and takes about 20 s, which fits in the 30 s
        // limit.
        player.GetComponent<ScriptedMover>()!.speed = 20f;
        Assert.True(scene.Host.RunUntil(() => player.lap == 4, 30f));

        // A clock running down from 300 to 290 has measured a 10 s lap, just as one running up
        // from 0 to 10 has. The 20 s lap must lose to it either way.
        Assert.Matches(@"^0:1[01]:\d+$", player.bestLapTime);
        Assert.InRange(KeyValueStore.GetFloat(StoredKeys.BestTimeFloat(Runtime.ActiveScene.Name)), 10f, 11.5f);
    }
}

public class LapKnockoutTests
{
    [Fact]
    public void A_lap_line_crossing_never_knocks_out_a_racer_who_has_already_finished()
    {
        var scene = new RaceScene(RaceType.LapKnockout, slots: 6);
        scene.Race.totalRacers = 3;
        scene.Race.playerStartRank = 1;
        // The racers stand still, so knockouts and crossings come only from the calls made below.
        foreach (var t in scene.Race.opponentCars.Concat(scene.Race.playerCar)) t.GetComponent<ScriptedMover>()!.speed = 0f;
        scene.Start();
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        var player = scene.Player;
        var rivals = scene.Racers.Where(r => r != player).ToList();

        scene.Race.KnockoutRacer(rivals[1]);
        player.FinishRace();
        // Even with its progress read as nothing, the finished player keeps its place ahead of the riders.
        var tracker = player.GetComponent<ProgressTracker>()!;
        // With the tracker disabled, the frame that follows cannot overwrite the progress of 0 set
        // by hand.
        tracker.Enabled = false;
        tracker.raceCompletion = 0f;
        rivals[0].GetComponent<ProgressTracker>()!.raceCompletion = 50f;
        // Ranks are worked out again during this frame. The rival has 50 against the player's 0
        // and must still come last, because finishing outweighs progress.
        scene.Host.Step();
        Assert.Same(rivals[0], scene.Race.GetLastPlace());

        // The rank is set after the frame and right before the crossing, so no new ranking can
        // replace it. The rival then crosses one place ahead of the last, and the finished player
        // must not be the one who pays for it.
        rivals[0].rank = scene.Ranks.currentRacers - 1;
        rivals[0].NewLap();
        Assert.False(player.knockedOut);
        Assert.Equal(1, player.rank);
    }
}

public class CheckpointTests
{
    /// <summary>
    /// Builds a race between two standing racers with two checkpoints in the container, one of the
    /// wanted kind and one of the other. A racer that ends up with exactly one has therefore
    /// filtered by kind. Each racer begins with 3 s on the clock, and the returned gate adds 5 s.
    /// </summary>
    static (RaceScene Scene, Checkpoint Gate) CheckpointRace(RaceType type, Checkpoint.CheckpointType kind)
    {
        var scene = new RaceScene(type, slots: 6);
        var container = new SceneObject("Checkpoints");
        container.AddComponent<CheckpointContainer>();
        var gate = new SceneObject("Gate").AddComponent<Checkpoint>();
        gate.checkpointType = kind;
        gate.timeToAdd = 5f;
        gate.Transform.SetParent(container.Transform);
        var other = new SceneObject("Other kind").AddComponent<Checkpoint>();
        other.checkpointType = kind == Checkpoint.CheckpointType.Speedtrap ? Checkpoint.CheckpointType.TimeCheckpoint : Checkpoint.CheckpointType.Speedtrap;
        other.Transform.SetParent(container.Transform);
        // The container is handed over before Start, as the tests read the player's checkpoint
        // list straight afterwards.
        scene.Race.checkpointContainer = container.Transform;
        scene.Race.totalRacers = 2;
        scene.Race.playerStartRank = 1;
        scene.Race.initialCheckpointTime = 3f;
        foreach (var t in scene.Race.opponentCars.Concat(scene.Race.playerCar)) t.GetComponent<ScriptedMover>()!.speed = 0f;
        scene.Start();
        return (scene, gate);
    }

    [Fact]
    public void Only_the_race_types_own_checkpoints_count()
    {
        // Each scene holds one checkpoint of either kind, so the first two races keep one of the
        // two and the circuit race keeps none.
        Assert.Single(CheckpointRace(RaceType.Checkpoints, Checkpoint.CheckpointType.TimeCheckpoint).Scene.Player.checkpoints);
        Assert.Single(CheckpointRace(RaceType.SpeedTrap, Checkpoint.CheckpointType.Speedtrap).Scene.Player.checkpoints);
        Assert.Empty(CheckpointRace(RaceType.Circuit, Checkpoint.CheckpointType.TimeCheckpoint).Scene.Player.checkpoints);
    }

    [Fact]
    public void A_checkpoint_adds_its_time_once_per_lap_and_an_empty_clock_knocks_the_racer_out()
    {
        var (scene, gate) = CheckpointRace(RaceType.Checkpoints, Checkpoint.CheckpointType.TimeCheckpoint);
        var player = scene.Player;
        Assert.Equal(TimerType.CountDown, scene.Race.timerType);
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));

        // The second entry on the same lap must change neither the count nor the clock. Counted
        // twice, the 5 s would move the player's knockout from 12 s to 17 s.
        player.EnteredVolume(gate.SceneObject);
        player.EnteredVolume(gate.SceneObject);
        Assert.Equal(1, player.checkpoint);

        // The rival has its 3 s; the player 3 s plus 5 s from the one gate.
        var rival = scene.Racers.Single(r => r != player);
        Assert.True(scene.Host.RunUntil(() => rival.knockedOut, 10f));
        // The race starts at 4 s and the rival has 3 s, so it is out at about 7 s. The player,
        // with 3 + 5 s, lasts until about 12 s.
        Assert.InRange(GameTime.Elapsed, 4 + 3 - 0.1, 4 + 3 + 0.2);
        // A knockout lowers currentRacers only, and totalRacers keeps the size of the field.
        Assert.Equal((2, 1), (scene.Ranks.totalRacers, scene.Ranks.currentRacers));
        Assert.True(scene.Host.RunUntil(() => player.knockedOut, 10f));
        Assert.InRange(GameTime.Elapsed, 4 + 8 - 0.1, 4 + 8 + 0.2);
        Assert.Equal((2, 0), (scene.Ranks.totalRacers, scene.Ranks.currentRacers));

        // A racer who is out gains no more laps.
        player.NewLap();
        Assert.Equal(1, player.lap);
    }

    [Fact]
    public void A_drift_race_with_a_time_limit_finishes_when_the_clock_runs_out()
    {
        var scene = new RaceScene(RaceType.Drift);
        scene.Race.timeLimit = true;
        scene.Race.driftTimeLimit = 2f;
        scene.Start();

        // The start at 4 s plus the 2 s limit gives a finish at about 6 s. Running out of time
        // here counts as finishing, unlike in a checkpoint race, where it knocks the racer out.
        Assert.True(scene.Host.RunUntil(() => scene.Player.finishedRace, 10f));
        Assert.False(scene.Player.knockedOut);
        Assert.InRange(GameTime.Elapsed, 6 - 0.1, 6 + 0.2);
    }
}

public class StuckRacerTests
{
    [Fact]
    public void Upside_down_for_five_seconds_respawns_above_the_node_before_the_last_one_passed()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6);
        scene.Race.totalRacers = 2;
        scene.Race.playerStartRank = 1;
        scene.Start();
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));

        var rival = scene.Racers.Single(r => r.SceneObject.Tag != PlayerTag);
        Assert.True(scene.Host.RunUntil(() => rival.currentNodeNumber == 2, 20f));
        var mover = rival.GetComponent<ScriptedMover>()!;
        // With the mover off the rival stays where it is, so a change of position can only come
        // from a respawn.
        mover.Enabled = false;
        var node = rival.lastPassedNode!;
        // When currentNodeNumber has reached 2, lastPassedNode is the route's first child, and
        // that is where the respawn is expected.
        Assert.Same(scene.Route.Transform.GetChild(0), node);

        // Righted after 4.9 s: the timer starts again.
        rival.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        scene.Host.RunSeconds(4.9f);
        rival.Transform.LocalEulerAngles = Vector3.Zero;
        scene.Host.Step();
        var righted = rival.Transform.Position;
        rival.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        scene.Host.RunSeconds(4.9f);
        // The rival has spent 9.8 s upside down in total but never 5 s in a row, so it must not
        // have moved at all.
        Assert.Equal(righted, rival.Transform.Position);

        // This brings the second spell to 5.1 s, just past the limit. The rival is put 5 m above
        // the node and takes on the node's rotation.
        scene.Host.RunSeconds(0.2f);
        Assert.Equal(node.Position + new Vector3(0, 5, 0), rival.Transform.Position);
        Assert.True(Quaternion.Dot(node.WorldRotation, rival.Transform.WorldRotation) > 0.9999f);
        var body = rival.Transform.GetChild(0).SceneObject;
        // The body goes on a layer of its own after a respawn and returns to the default layer
        // within the next 3.1 s.
        Assert.Equal(Layers.IgnoreCollision, body.Layer);
        scene.Host.RunSeconds(3.1f);
        Assert.Equal(Layers.Default, body.Layer);
    }

    [Fact]
    public void Respawn_requests_before_go_are_ignored()
    {
        var scene = new RaceScene(RaceType.Circuit);
        // Showing the starting grid holds the race before its start, which is the state in which
        // the request has to be dropped.
        scene.Race.showStartingGrid = true;
        scene.Start();
        var player = scene.Player;
        var at = player.Transform.Position;
        scene.Race.RespawnRacer(player.Transform, scene.Route.Transform.GetChild(2), 3f);
        scene.Host.Step();
        Assert.Equal(at, player.Transform.Position);
    }
}

public class RaceMessageTests
{
    /// <summary>A HUD with just the message banner and the countdown back image.</summary>
    static RaceUI Hud()
    {
        var holder = new SceneObject("HUD");
        // The holder is inactive while its fields are filled, so the HUD wakes with the banner and
        // image already assigned.
        holder.SetActive(false);
        var hud = holder.AddComponent<RaceUI>();
        hud.racingUI.raceInfo = new SceneObject("Banner").AddComponent<Apex.Engine.Text>();
        hud.racingUI.CoundownBackImage = new SceneObject("Back image").AddComponent<Apex.Engine.Image>();
        holder.SetActive(true);
        return hud;
    }

    [Fact]
    public void The_player_hears_of_the_final_lap_and_a_new_best_time_on_the_banner()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6);
        var hud = Hud();
        scene.Race.totalRacers = 1;
        scene.Race.totalLaps = 3;
        scene.Race.playerStartRank = 1;
        scene.Race.playerCar[0].GetComponent<ScriptedMover>()!.speed = 40f;
        scene.Start().WithLapLine();
        var banner = hud.racingUI.raceInfo!;
        // Messages replace one another on the banner, so the text is collected on each poll and
        // compared afterwards. The set keeps one copy of each text.
        var seen = new HashSet<string>();

        // Three laps of 10 s after a 4 s start end at about 34 s, well inside the limit.
        scene.Host.RunUntil(() => { seen.Add(banner.text); return scene.Player.finishedRace; }, 60f);
        Assert.Contains("New best time!", seen);
        Assert.Contains("Final Lap!", seen);
        Assert.Equal(0f, hud.racingUI.CoundownBackImage!.fillAmount);
    }

    [Fact]
    public void A_time_checkpoint_shows_the_time_it_adds_and_messages_can_be_switched_off()
    {
        // Each pass builds its own scene and HUD, so a message from the first cannot linger into
        // the second.
        foreach (var messages in new[] { true, false })
        {
            var scene = new RaceScene(RaceType.Checkpoints, slots: 6);
            var hud = Hud();
            var container = new SceneObject("Checkpoints");
            var gate = new SceneObject("Gate").AddComponent<Checkpoint>();
            gate.checkpointType = Checkpoint.CheckpointType.TimeCheckpoint;
            gate.timeToAdd = 7.5f;
            gate.Transform.SetParent(container.Transform);
            scene.Race.checkpointContainer = container.Transform;
            scene.Race.showRaceInfoMessages = messages;
            scene.Race.totalRacers = 1;
            scene.Race.playerStartRank = 1;
            scene.Start();

            scene.Player.EnteredVolume(gate.SceneObject);
            // The banner text is read only after a frame has run.
            scene.Host.Step();
            // The 7.5 s are written as minutes, seconds and hundredths, which makes 0:07:50. With
            // messages off the banner stays empty.
            Assert.Equal(messages ? "+ 0:07:50" : "", hud.racingUI.raceInfo!.text);
        }
    }
}
