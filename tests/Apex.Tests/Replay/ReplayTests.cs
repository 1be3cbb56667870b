/*
 * Checks that a race is recorded step by step and can be watched again, with pause, speeds, rewind
 * and a return to the results. Race prepares the templates, starts the race and waits for "GO!";
 * RideAndFinish lets it run, ends it and switches off the scripts that drive the racers. A test
 * then calls ViewReplay and compares the racers with their tracks at CurrentFrame. The scripts
 * must be off before playback, or they would compete with it for positions and inputs. Tests of
 * the speed buttons and of pausing use a lone ReplayManager with no race.
 */
using System.Numerics;
using Apex;
using Apex.Engine;
using Apex.Tests.Race;
using static Apex.RaceManager;
using static Apex.ReplayManager;

namespace Apex.Tests.Replay;

/// <summary>Writes changing inputs and chassis lean every step, as a rider would, so a replay has something to show.</summary>
sealed class RiderStub : Component
{
    /// <summary>
    /// Both branches below advance this counter. A racer here has a car or a bike, not both, so it
    /// grows by one per step.
    /// </summary>
    int steps;

    protected override void EveryPhysicsStep()
    {
        if (GetComponent<Car_Controller>() is { } car)
        {
            steps++;
            // Throttle and handbrake repeat over different lengths, 100 and 40 steps: step 50
            // gives 0.5 and 0.25. Mixing up the two recorded inputs would therefore show.
            car.motorInput = steps % 100 / 100f;
            car.handbrakeInput = steps % 40 / 40f;
            car.steerInput = MathF.Sin(steps * 0.05f);
        }
        if (GetComponent<Motorbike_Controller>() is not { } bike) return;
        steps++;
        bike.motorInput = steps % 100 / 100f;
        bike.steerInput = MathF.Sin(steps * 0.05f);
        // The lean is taken from the steering written in this same step, so a test can work out
        // the chassis rotation from a recorded frame's Steer. The chassis must be set beforehand.
        bike.chassis!.Transform.LocalRotation = Rotation.Euler(0f, 0f, 20f * bike.steerInput);
    }
}

/// <summary>Recording a race and watching it again: speeds, pause, rewind, the end of the replay, and the race's own calls.</summary>
public class ReplayTests
{
    /// <summary>
    /// A circuit race of four scripted riders on bodies, recorded from "GO!": three on bikes with a leaning chassis,
    /// and the third opponent a racer with no bike at all, or, with <paramref name="car"/>, in a car.
    /// </summary>
    static (RaceScene Scene, ReplayManager Replay) Race(bool enableReplay = true, bool car = false)
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6, opponentTemplates: 3);
        // The templates are fitted out before Start, since the racers that ride are made from
        // them.
        foreach (var template in scene.Race.playerCar.Concat(scene.Race.opponentCars))
        {
            RaceFixture.AddBody(template);
            if (template == scene.Race.opponentCars[^1])
            {
                // Without a car this racer keeps its body and mover but has no vehicle controller,
                // which is the case that must record nothing.
                if (!car) continue;
                // The car's own physics needs wheels too; the mover drives it and the stub writes its inputs.
                template.AddComponent<Car_Controller>().Enabled = false;
                template.AddComponent<RiderStub>();
                continue;
            }
            var bike = template.AddComponent<Motorbike_Controller>();
            // The bike's own physics needs wheels; here the scripted mover rides and the stub writes the inputs.
            bike.Enabled = false;
            bike.chassis = new SceneObject("Chassis");
            bike.chassis.Transform.SetParent(template.Transform);
            template.AddComponent<RiderStub>();
        }
        // Four racers are the player and the three opponent templates, so the one without a bike
        // takes part.
        scene.Race.totalRacers = 4;
        scene.Race.enableReplay = enableReplay;
        var replay = scene.Manager.AddComponent<ReplayManager>();
        scene.Start();
        // Waiting for the start means that the seconds a test rides afterwards match the frames
        // recorded, at about 100 a second.
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        return (scene, replay);
    }

    /// <summary>Rides for <paramref name="seconds"/>, ends the race for the player, and stops every rider where it is.</summary>
    static void RideAndFinish(RaceScene scene, float seconds)
    {
        scene.Host.RunSeconds(seconds);
        scene.Race.EndRace(1);
        // This comes after EndRace, so the riders are still moving when the recording stops. From
        // here on only the replay should move them.
        foreach (var mover in SceneObject.FindComponents<ScriptedMover>()) mover.Enabled = false;
        foreach (var stub in SceneObject.FindComponents<RiderStub>()) stub.Enabled = false;
    }

    /// <summary>
    /// Single throws if a racer has no track or more than one, so a missing or doubled entry fails
    /// the test here.
    /// </summary>
    static Racer Track(ReplayManager replay, Statistics racer) => replay.racers.Single(t => t.racer == racer.SceneObject);

    static bool IsBike(Statistics racer) => racer.GetComponent<Motorbike_Controller>() is not null;

    [Fact]
    public void Every_bike_records_a_frame_per_physics_step_and_a_racer_without_one_records_nothing()
    {
        var (scene, replay) = Race();
        Assert.Equal(ReplayState.Recording, replay.replayState);
        Assert.Equal(4, replay.racers.Count);

        RideAndFinish(scene, 2f);
        Assert.Equal(ReplayState.NONE, replay.replayState);
        // Two seconds at 100 steps a second make 200 frames; the margin allows for where the start
        // and end fall within a host frame.
        Assert.InRange(replay.TotalFrames, 195, 205);
        // Another half second would add about 50 frames if recording were still going.
        scene.Host.RunSeconds(0.5f);
        Assert.InRange(replay.TotalFrames, 195, 205);

        foreach (var racer in scene.Racers)
        {
            var track = Track(replay, racer);
            if (!IsBike(racer))
            {
                Assert.Empty(track.vehicleState);
                continue;
            }
            Assert.Equal(replay.TotalFrames, track.vehicleState.Count);
            Assert.Equal(replay.TotalFrames, track.motorbikeChassisState.Count);
            Assert.True(Vector3.Distance(racer.Transform.Position, track.vehicleState[^1].Position) < 0.5f);
            // The rider leans the chassis by its steering, so frames and chassis rotations recorded in step agree.
            for (var f = 0; f < track.vehicleState.Count; f++)
            {
                var frame = track.vehicleState[f];
                // A Steer of 0.5 must go with a lean of 10. The lean changes by up to about 1 per
                // step, so lists that were one frame apart would go past the tolerance.
                Assert.True(Rotation.Angle(Rotation.Euler(0f, 0f, 20f * frame.Steer), track.motorbikeChassisState[f].chassisRot) < 0.01f);
                Assert.Equal(0f, frame.Handbrake);
            }
            Assert.True(track.vehicleState.Select(v => v.Throttle).Distinct().Count() > 50);
            Assert.True(Vector3.Distance(track.vehicleState[0].Position, track.vehicleState[^1].Position) > 30f);
        }
    }

    [Fact]
    public void Watching_the_replay_moves_every_bike_along_its_recorded_track_and_leaves_the_racer_without_a_bike_where_it_stopped()
    {
        var (scene, replay) = Race();
        RideAndFinish(scene, 3f);
        // Keeps where the riders came to rest after 3 s, so that being moved back along the track
        // can be told from standing still.
        var stopped = scene.Racers.ToDictionary(r => r, r => r.Transform.Position);

        replay.ViewReplay();
        Assert.Equal(RaceState.Replay, scene.Race._raceState);
        Assert.Equal(ReplayState.Playing, replay.replayState);
        Assert.False(scene.Player.GetComponent<Motorbike_Controller>()!.Enabled);

        scene.Host.RunUntil(() => replay.CurrentFrame >= 80, 5f);
        foreach (var racer in scene.Racers)
        {
            if (!IsBike(racer))
            {
                // The comparison is exact: nothing may move this racer, not even slightly.
                Assert.Equal(stopped[racer], racer.Transform.Position);
                continue;
            }
            var track = Track(replay, racer);
            var frame = track.vehicleState[replay.CurrentFrame];
            // A bike at normal speed is moved there by physics and carries on by its recorded velocity within the step.
            Assert.True(Vector3.Distance(frame.Position, racer.Transform.Position) < 0.5f);
            Assert.True(Vector3.Distance(stopped[racer], racer.Transform.Position) > 20f);
            Assert.False(track.racerRigidbody!.IsKinematic);
            Assert.Equal(frame.Throttle, racer.GetComponent<Motorbike_Controller>()!.motorInput);
            Assert.Equal(track.motorbikeChassisState[replay.CurrentFrame].chassisRot, track.motorbikeChassis!.Transform.LocalRotation);
        }
        // The percentage is a fraction from 0 to 1: frame 80 of 300 is about 0.267. The cast keeps
        // the division from being done in integers.
        Assert.Equal((float)replay.CurrentFrame / replay.TotalFrames, replay.ReplayPercent, 4);
    }

    [Fact]
    public void The_replay_shows_each_riders_own_animation_and_the_finish_pose_only_after_the_finish()
    {
        var (scene, replay) = Race();
        // The poses are empty because the test compares only the names of states.
        var controller = new AnimatorController()
            .AddTriggeredState("driveloopanim", PoseAnimation.Still("drive", new Pose()))
            .AddTriggeredState("leanleftAnim", PoseAnimation.Still("lean", new Pose()))
            .AddTriggeredState("actA", PoseAnimation.Still("wave", new Pose()));
        // ToList at the end runs the selection once. Left lazy, it would add another Animator to
        // each bike whenever the riders were looped over.
        var riders = scene.Racers.Where(IsBike).Select(r =>
        {
            var rider = r.SceneObject.AddComponent<Animator>();
            rider.Controller = controller;
            return r.GetComponent<Motorbike_Controller>()!.MyANim = rider;
        }).ToList();
        // Driving fills roughly frames 0 to 99 and leaning 100 to 199, so looking at frames 50 and
        // 150 below stays clear of the change.
        foreach (var rider in riders) rider.Play("driveloopanim");
        scene.Host.RunSeconds(1f);
        foreach (var rider in riders) rider.Play("leanleftAnim");
        RideAndFinish(scene, 1f);
        // After the line every rider stands in the finish pose, as the race end leaves them.
        foreach (var rider in riders) rider.Play("actA");

        replay.ViewReplay();
        scene.Host.RunUntil(() => replay.CurrentFrame >= 50, 5f);
        Assert.All(riders, rider => Assert.Equal("driveloopanim", rider.CurrentState));
        scene.Host.RunUntil(() => replay.CurrentFrame >= 150, 5f);
        Assert.All(riders, rider => Assert.Equal("leanleftAnim", rider.CurrentState));
        // The finish pose was struck after the recording had ended, so it must not be in a
        // recorded track. The racer without a bike is left out.
        Assert.All(replay.racers.Where(t => t.motorbikeController is not null), t => Assert.DoesNotContain(t.riderPose, p => p.State == "actA"));
    }

    [Fact]
    public void A_car_records_its_inputs_with_the_handbrake_and_plays_back_like_a_bike()
    {
        var (scene, replay) = Race(car: true);
        var car = scene.Racers.Single(r => r.GetComponent<Car_Controller>() is not null);
        RideAndFinish(scene, 3f);
        var track = Track(replay, car);
        Assert.Same(car.GetComponent<Car_Controller>(), track.carController);
        Assert.Equal(replay.TotalFrames, track.vehicleState.Count);
        // The handbrake takes 40 different values over 3 s, so finding more than 20 shows that it
        // is recorded as it changes.
        Assert.True(track.vehicleState.Select(v => v.Handbrake).Distinct().Count() > 20);
        var stopped = car.Transform.Position;

        replay.ViewReplay();
        scene.Host.RunUntil(() => replay.CurrentFrame >= 80, 5f);
        var frame = track.vehicleState[replay.CurrentFrame];
        Assert.True(Vector3.Distance(frame.Position, car.Transform.Position) < 0.5f);
        Assert.True(Vector3.Distance(stopped, car.Transform.Position) > 20f);
        var controller = car.GetComponent<Car_Controller>()!;
        // Inputs are written from the frame and must match exactly, while the position above may
        // have moved on by physics within the step.
        Assert.Equal((frame.Throttle, frame.Brake, frame.Handbrake, frame.Steer),
            (controller.motorInput, controller.brakeInput, controller.handbrakeInput, controller.steerInput));
    }

    /// <summary>
    /// Pressing the current speed again goes back to 1, while a different speed replaces it: 2 then
    /// -2 gives -2. Normal speed pressed at normal speed stays 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 2, 2 }, 1)]
    [InlineData(new[] { 2, -2 }, -2)]
    [InlineData(new[] { -2, -2 }, 1)]
    [InlineData(new[] { 1 }, 1)]
    public void A_speed_button_pressed_twice_returns_to_normal_speed(int[] presses, int speed)
    {
        _ = new HeadlessHost();
        var replay = new SceneObject("Replay").AddComponent<ReplayManager>();
        foreach (var s in presses) replay.AdjustPlaybackSpeed(s);
        Assert.Equal(speed, replay.PlaybackSpeed);
    }

    [Fact]
    public void Pausing_stops_the_time_and_pausing_again_or_any_speed_resumes_it()
    {
        _ = new HeadlessHost();
        var replay = new SceneObject("Replay").AddComponent<ReplayManager>();
        // A pause sets both the playback speed and the global time scale to zero; a second one has
        // to restore both.
        replay.PauseReplay();
        Assert.Equal((0, 0f), (replay.PlaybackSpeed, GameTime.Scale));
        replay.PauseReplay();
        Assert.Equal((1, 1f), (replay.PlaybackSpeed, GameTime.Scale));

        replay.PauseReplay();
        // Choosing a speed while paused must also start time again, or the replay would stay
        // frozen. Double speed leaves the time scale at 1, so the two are separate.
        replay.AdjustPlaybackSpeed(2);
        Assert.Equal((2, 1f), (replay.PlaybackSpeed, GameTime.Scale));
    }

    /// <summary>Notes the replay's frame after each physics step.</summary>
    sealed class FrameProbe : Component
    {
        public readonly List<int> frames = [];

        protected override void EveryPhysicsStep()
        {
            // Nothing is noted once the replay has stopped playing, so the list holds playback
            // frames alone.
            if (ReplayManager.instance is { replayState: ReplayState.Playing } replay) frames.Add(replay.CurrentFrame);
        }
    }

    [Theory]
    [InlineData(-2, 100)]
    // Faster rewinds would step before the first frame.
    [InlineData(-7, 103)]
    public void Rewinding_stops_at_the_start_and_goes_on_forwards_at_normal_speed(int speed, int from)
    {
        var (scene, replay) = Race();
        RideAndFinish(scene, 2f);
        replay.ViewReplay();
        scene.Host.RunUntil(() => replay.CurrentFrame >= from, 5f);
        // The run above may stop a frame or more past the wanted one, so the start is set exactly.
        // From 100 by twos the rewind lands on 0; from 103 by sevens it reaches 5, and the next
        // step would be -2.
        replay.CurrentFrame = from;
        replay.AdjustPlaybackSpeed(speed);
        var body = Track(replay, scene.Player).racerRigidbody!;
        scene.Host.Step();
        // Away from normal speed the bodies are frozen and placed exactly on their frames.
        Assert.True(body.IsKinematic);
        Assert.Equal(Track(replay, scene.Player).vehicleState[replay.CurrentFrame].Position, scene.Player.Transform.Position);

        var probe = new SceneObject("Probe").AddComponent<FrameProbe>();
        scene.Host.RunSeconds(1f);
        var frames = probe.frames;
        // Up to the first lowest frame each entry is the one before plus the speed, held at 0;
        // after it frames go up by one. At -7 the turn reads 12, 5, 0, 1, 2.
        var turn = frames.IndexOf(frames.Min());
        Assert.InRange(frames[turn], 0, 2);
        for (var k = 1; k < frames.Count; k++)
            Assert.Equal(k <= turn ? Math.Max(0, frames[k - 1] + speed) : frames[k - 1] + 1, frames[k]);
        // Rewinding takes about 50 of the second's 100 steps at -2 and about 15 at -7, so the rest
        // must have been played forwards.
        Assert.True(frames.Count - turn > 50);
        Assert.Equal(1, replay.PlaybackSpeed);
        Assert.False(body.IsKinematic);
    }

    [Fact]
    public void The_end_of_the_replay_returns_to_the_results_once_and_the_replay_can_be_watched_again_from_the_start()
    {
        var (scene, replay) = Race();
        RideAndFinish(scene, 1f);
        using var log = Log.Record();
        replay.ViewReplay();
        replay.AdjustPlaybackSpeed(4);

        Assert.True(scene.Host.RunUntil(() => replay.replayState == ReplayState.NONE, 5f));
        Assert.Equal(RaceState.Complete, scene.Race._raceState);
        Assert.Equal(1, replay.PlaybackSpeed);
        // The end must be handled once: if it were noticed again on later steps, the message would
        // appear more often during this half second.
        scene.Host.RunSeconds(0.5f);
        Assert.Single(log.Lines, l => l.Message == "viewed full replay");

        // The second viewing must start at frame 0 and not at the end where the first one stopped,
        // and it adds one more message.
        replay.ViewReplay();
        Assert.Equal(0, replay.CurrentFrame);
        Assert.Equal(RaceState.Replay, scene.Race._raceState);
        Assert.True(scene.Host.RunUntil(() => replay.replayState == ReplayState.NONE, 5f));
        Assert.Equal(2, log.Lines.Count(l => l.Message == "viewed full replay"));
    }

    [Fact]
    public void Leaving_a_paused_replay_returns_to_the_results_with_time_running()
    {
        var (scene, replay) = Race();
        RideAndFinish(scene, 1f);
        replay.ViewReplay();
        scene.Host.RunSeconds(0.3f);
        replay.PauseReplay();
        // Leaving must undo the pause as well; with the time scale still at zero the results would
        // stand still.
        replay.ExitReplay();
        Assert.Equal((ReplayState.NONE, RaceState.Complete, 1f), (replay.replayState, scene.Race._raceState, GameTime.Scale));
    }

    [Fact]
    public void Without_recorded_frames_the_replay_button_and_the_automatic_replay_start_nothing()
    {
        var (scene, replay) = Race(enableReplay: false);
        scene.Race.autoStartReplay = true;
        Assert.Equal(ReplayState.NONE, replay.replayState);
        RideAndFinish(scene, 1f);
        // This waits past the two-second delay of the automatic replay, so one that wrongly
        // started would be seen.
        scene.Host.RunSeconds(2.5f);
        Assert.Equal(ReplayState.NONE, replay.replayState);

        // With no frames to show, the call must leave the race in Complete and not switch it to
        // Replay.
        replay.ViewReplay();
        Assert.Equal((0, ReplayState.NONE, RaceState.Complete), (replay.TotalFrames, replay.replayState, scene.Race._raceState));
    }

    [Fact]
    public void The_automatic_replay_plays_under_the_results_two_seconds_after_the_finish()
    {
        var (scene, replay) = Race();
        scene.Race.autoStartReplay = true;
        RideAndFinish(scene, 1f);
        // The two runs, 1.9 s and then 0.2 s, close in on the two-second delay from both sides.
        scene.Host.RunSeconds(1.9f);
        Assert.Equal(ReplayState.NONE, replay.replayState);
        scene.Host.RunSeconds(0.2f);
        Assert.Equal(ReplayState.Playing, replay.replayState);
        // Unlike ViewReplay, which switches the race to Replay, the automatic start leaves it in
        // Complete so that the results stay up.
        Assert.Equal(RaceState.Complete, scene.Race._raceState);
        Assert.True(replay.CurrentFrame > 0);
    }

    [Fact]
    public void A_player_knocked_out_stops_the_recording_when_the_fail_panel_shows()
    {
        var (scene, replay) = Race();
        scene.Host.RunSeconds(1f);
        // Called directly and without EndRace, so the recording has to be stopped by this path
        // itself, after about 100 frames for the one second ridden.
        scene.Race.AfterDelayFail();
        Assert.Equal(ReplayState.NONE, replay.replayState);
        Assert.InRange(replay.TotalFrames, 95, 105);
    }
}
