/*
 * Checks that a vehicle's lap is recorded step by step and played back by a copy of that vehicle.
 * A test builds a player's vehicle with a scripted driver, turns on record, lets time run, makes
 * the ghost, and compares its pose and inputs with the lap at CurrentFrame. The recorder holds the
 * lap being ridden and a cached one: CacheValues stores the current lap, UseCachedValues brings
 * the stored one back, and ClearValues empties the current lap for the next. The ghost carries the
 * lap that was current when it was copied, so the copy is made before that lap is cleared.
 */
using System.Numerics;
using Apex;
using Apex.Engine;
using Apex.Tests.Race;

namespace Apex.Tests.Replay;

/// <summary>The time-trial ghost: recording laps, keeping the best, and a copy that rides it and goes.</summary>
public class GhostTests
{
    /// <summary>Rides the bike straight along a heading at a speed, leaning the chassis a little more each step.</summary>
    sealed class LapRider : Component
    {
        /// <summary>
        /// Velocity and lean are open to the tests so that a second lap can be made plainly
        /// different from the first.
        /// </summary>
        public Vector3 velocity = new(0f, 0f, 10f);
        public float lean = 1f;
        int steps;

        protected override void EveryPhysicsStep()
        {
            var bike = GetComponent<Motorbike_Controller>()!;
            // The rider is copied along with the bike. On a playing ghost it must keep its hands
            // off, or it would overwrite the velocity and lean that playback sets. The player's
            // bike is disabled too, so it is the play flag that tells them apart.
            if (bike.Enabled is false && GetComponent<GhostVehicle>() is { play: true }) return;
            steps++;
            GetComponent<RigidBody>()!.Velocity = velocity;
            bike.motorInput = 1f;
            // The lean repeats every 30 steps: step 31 gives 1 times lean. Neighbouring frames
            // differ, so playback that is one frame out fails an exact comparison.
            bike.chassis!.Transform.LocalRotation = Rotation.Euler(0f, 0f, lean * (steps % 30));
        }
    }

    /// <summary>Drives the car straight on at 10 m/s, pulling the handbrake a little more each step.</summary>
    sealed class CarDriver : Component
    {
        int steps;

        protected override void EveryPhysicsStep()
        {
            // The driver comes along with the copy, and on a playing ghost it would overwrite the
            // recorded inputs.
            if (GetComponent<GhostVehicle>() is { play: true }) return;
            steps++;
            GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 10f);
            var car = GetComponent<Car_Controller>()!;
            car.motorInput = 1f;
            // The remainder is taken first and then divided as a float: step 75 gives 25 / 50 =
            // 0.5, so the brake climbs from 0 to 0.98 and starts again.
            car.handbrakeInput = steps % 50 / 50f;
        }
    }

    [Fact]
    public void A_car_ghost_drives_the_lap_with_its_handbrake_and_without_brake_lights()
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        var car = new SceneObject("Player car") { Tag = RaceManager.PlayerTag };
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 4f);
        var body = car.AddComponent<RigidBody>();
        // There is no ground in this scene, so with gravity the car would fall instead of driving
        // straight on.
        body.UseGravity = false;
        var controller = car.AddComponent<Car_Controller>();
        // The car's own physics needs wheels; the driver below moves the body.
        controller.Enabled = false;
        controller.brakelightGroup = Child(car, "Brake lights");
        car.AddComponent<CarDriver>();
        var recorder = car.AddComponent<GhostVehicle>();
        host.Step();
        recorder.record = true;
        host.RunSeconds(1f);
        // ToList takes a snapshot. The recorder goes on recording while the ghost plays, and the
        // ghost is to be compared with the lap as it was here.
        var lap = recorder.vehicleState.ToList();
        Assert.True(lap.Select(f => f.Handbrake).Distinct().Count() > 20);

        var ghost = MakeGhost(car);
        var ghostCar = ghost.GetComponent<Car_Controller>()!;
        Assert.Null(ghostCar.brakelightGroup);
        host.RunSeconds(0.5f);
        var frame = lap[ghost.CurrentFrame];
        // At 10 m/s a 0.01 s step covers 0.1 m, so this allows the ghost to be up to three steps
        // away from its frame. The inputs below are compared exactly.
        Assert.True(Vector3.Distance(frame.Position, ghost.Transform.Position) < 0.3f);
        Assert.Equal((frame.Throttle, frame.Handbrake, true), (ghostCar.motorInput, ghostCar.handbrakeInput, ghostCar.controllable));
    }

    /// <summary>The player's bike of a time trial: body, bike, chassis, brake lights, an exhaust, an engine sound, a record and a tracker.</summary>
    static (HeadlessHost Host, SceneObject Bike, GhostVehicle Ghost, LapRider Rider) PlayerBike()
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        var bike = new SceneObject("Player bike") { Tag = RaceManager.PlayerTag };
        bike.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
        var body = bike.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Drag = 0f;
        var controller = bike.AddComponent<Motorbike_Controller>();
        // The bike's own physics needs wheels; the rider below moves the body.
        controller.Enabled = false;
        controller.chassis = Child(bike, "Chassis");
        controller.brakelightGroup = Child(controller.chassis, "Brake lights");
        // The exhaust, sound, statistics and tracker are there so that the ghost has something to
        // silence or lose.
        Child(bike, "Exhaust").AddComponent<ParticleSystem>();
        bike.AddComponent<AudioSource>().Loop = true;
        bike.AddComponent<Statistics>();
        bike.AddComponent<ProgressTracker>();
        var rider = bike.AddComponent<LapRider>();
        var ghost = bike.AddComponent<GhostVehicle>();
        host.Step();
        return (host, bike, ghost, rider);
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>What the race manager does at a lap line: a copy of the bike at the origin that plays the lap it carries.</summary>
    static GhostVehicle MakeGhost(SceneObject bike)
    {
        // The copy takes the recorded lap with it, so callers clear the recorder only afterwards.
        var copy = SceneObject.Copy(bike, Vector3.Zero, Quaternion.Identity);
        copy.Name = "Ghost";
        // Without this the copy could be taken for the player, whose tag the bike was given.
        copy.Tag = SceneObject.Untagged;
        var ghost = copy.GetComponent<GhostVehicle>()!;
        ghost.StartGhost();
        return ghost;
    }

    [Fact]
    public void A_ghost_rides_the_lap_it_was_given_silently_outside_the_race_and_is_removed_at_its_end()
    {
        var (host, bike, recorder, _) = PlayerBike();
        recorder.record = true;
        host.RunSeconds(1f);
        recorder.CacheValues();
        var lap = recorder.vehicleState.ToList();
        var lean = recorder.motorbikeChassisState.ToList();
        Assert.InRange(lap.Count, 95, 105);

        var ghost = MakeGhost(bike);
        // Clearing the player's lists must not touch the ghost's own lap; its full count is
        // checked further down.
        recorder.ClearValues();
        var copy = ghost.SceneObject;
        Assert.False(copy.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(copy.GetComponent<AudioSource>()!.Enabled);
        Assert.False(copy.Transform.Find("Exhaust")!.SceneObject.ActiveSelf);
        Assert.Null(copy.GetComponent<Motorbike_Controller>()!.brakelightGroup);
        // Inactive objects are searched too, so hiding the brake lights is not enough: they must
        // be gone from the copy, even though they hang below the chassis.
        Assert.True(copy.GetComponentsInChildren<Transform>(includeInactive: true).All(t => t.SceneObject.Name != "Brake lights"));
        Assert.NotNull(bike.GetComponent<Motorbike_Controller>()!.brakelightGroup);

        host.RunSeconds(0.5f);
        // The sound and exhaust were checked straight after StartGhost, but these two components
        // are looked for only once time has run.
        Assert.Null(copy.GetComponent<Statistics>());
        Assert.Null(copy.GetComponent<ProgressTracker>());
        var frame = ghost.CurrentFrame;
        Assert.InRange(frame, 45, 55);
        Assert.True(Vector3.Distance(lap[frame].Position, copy.Transform.Position) < 0.3f);
        Assert.Equal(lean[frame].chassisRot, copy.GetComponent<Motorbike_Controller>()!.chassis!.Transform.LocalRotation);
        Assert.True(copy.GetComponent<Motorbike_Controller>()!.controllable);
        Assert.Equal(lap.Count, ghost.vehicleState.Count);

        // Together with the 0.5 s above this makes 1.05 s, just past the end of a 1 s lap.
        host.RunSeconds(0.55f);
        Assert.True(copy.IsDestroyed);
        // The player records the next lap from nothing meanwhile.
        Assert.InRange(recorder.vehicleState.Count, 100, 110);
        Assert.Equal(recorder.vehicleState.Count, recorder.motorbikeChassisState.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_faster_second_lap_the_ghost_rides_it_and_after_a_slower_one_the_first_again(bool faster)
    {
        var (host, bike, recorder, rider) = PlayerBike();
        recorder.record = true;
        host.RunSeconds(1f);
        recorder.CacheValues();
        var first = (recorder.vehicleState.ToList(), recorder.motorbikeChassisState.ToList());
        // This empties the current lap only. The cached one has to survive it, since the slower
        // case brings it back.
        recorder.ClearValues();

        (rider.velocity, rider.lean) = (new Vector3(10f, 0f, 0f), -1f);
        // The second lap heads along x and leans the other way, so a ghost on the wrong lap shows
        // at once. It lasts 0.8 s or 1.2 s against the first lap's 1 s.
        host.RunSeconds(faster ? 0.8f : 1.2f);
        var second = (recorder.vehicleState.ToList(), recorder.motorbikeChassisState.ToList());
        // Either call leaves the better lap both as the current one, which the ghost copies, and
        // in the cache.
        if (faster) recorder.CacheValues();
        else recorder.UseCachedValues();

        var (frames, lean) = faster ? second : first;
        var ghost = MakeGhost(bike);
        Assert.Equal(frames, ghost.vehicleState);
        Assert.Equal(lean, ghost.motorbikeChassisState);
        Assert.Equal(frames, recorder.vehicleStateCache);

        host.RunSeconds(0.5f);
        var chassis = ghost.GetComponent<Motorbike_Controller>()!.chassis!;
        Assert.Equal(lean[ghost.CurrentFrame].chassisRot, chassis.Transform.LocalRotation);
    }

    [Fact]
    public void An_empty_best_lap_never_replaces_the_lap_just_ridden()
    {
        var (host, _, recorder, _) = PlayerBike();
        recorder.record = true;
        host.RunSeconds(0.5f);
        var count = recorder.vehicleState.Count;
        // CacheValues was not called, so there is nothing to bring back, and the roughly 50 frames
        // just ridden must stay.
        recorder.UseCachedValues();
        Assert.Equal(count, recorder.vehicleState.Count);
        Assert.Equal(count, recorder.motorbikeChassisState.Count);
    }

    [Fact]
    public void The_race_managers_ghost_rides_the_players_lap_and_leaves_the_ranking()
    {
        var scene = new RaceScene(RaceManager.RaceType.Circuit, slots: 6);
        foreach (var racer in scene.Race.playerCar.Concat(scene.Race.opponentCars)) RaceFixture.AddBody(racer);
        var template = scene.Race.playerCar[0];
        // Components go on the template before Start, because the player's racer is made from it
        // and is expected to have them.
        template.AddComponent<Motorbike_Controller>().Enabled = false;
        template.AddComponent<GhostVehicle>().record = true;
        scene.Race.totalRacers = 2;
        scene.Start();
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        scene.Host.RunSeconds(1f);
        var recorder = scene.Player.GetComponent<GhostVehicle>()!;
        // The lap is cached before the recorder is cleared, so the ghost's position can still be
        // compared with it below.
        recorder.CacheValues();

        scene.Race.CreateGhostVehicle(scene.Player.SceneObject);
        recorder.ClearValues();
        var ghost = scene.Race.activeGhostCar!.GetComponent<GhostVehicle>()!;
        // The test's scripted rider came along with the copy; a real ghost has no rider.
        ghost.GetComponent<ScriptedMover>()!.Enabled = false;
        scene.Host.RunSeconds(0.3f);
        Assert.True(ghost.play);
        Assert.False(ghost.record);
        Assert.True(Vector3.Distance(recorder.vehicleStateCache[ghost.CurrentFrame].Position, ghost.Transform.Position) < 0.5f);
        // The race began with two racers, so a ghost that joined the ranking would make three.
        Assert.Equal(2, scene.Racers.Count);
        Assert.DoesNotContain(scene.Racers, r => r.SceneObject == ghost.SceneObject);
    }
}
