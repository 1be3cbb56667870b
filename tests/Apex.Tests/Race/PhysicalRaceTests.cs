/*
 * Runs races whose racers carry rigid bodies, to check what depends on physics: trigger crossings,
 * the wrong-way flag, freezing after the finish, respawning, and real bikes. WithBodies prepares
 * the racer templates, the test adjusts them, and scene.Start() then spawns the racers, so changes
 * to a template must come before Start and changes to a live body after it. A ScriptedMover
 * carries the racers along the route; tests that set a velocity or pose by hand switch it off
 * first.
 */
using System.Numerics;
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

/// <summary>Racers with bodies crossing real trigger volumes, and the rules that read a body's speed.</summary>
public class PhysicalRaceTests
{
    /// <summary>
    /// Adds the bodies to the templates, not to spawned racers, so it must run before Start.
    /// Non-kinematic bodies are for tests that set a velocity or watch the freeze, which shows as
    /// IsKinematic turning true.
    /// </summary>
    static RaceScene WithBodies(RaceType type, int racers, bool kinematic = true)
    {
        var scene = new RaceScene(type, slots: 6);
        foreach (var template in scene.Race.playerCar.Concat(scene.Race.opponentCars)) RaceFixture.AddBody(template, kinematic);
        scene.Race.totalRacers = racers;
        scene.Race.playerStartRank = 1;
        return scene;
    }

    [Fact]
    public void The_lap_line_and_a_time_checkpoint_count_through_their_trigger_volumes()
    {
        var scene = WithBodies(RaceType.Checkpoints, racers: 1);
        scene.Race.playerCar[0].GetComponent<ScriptedMover>()!.speed = 40f;
        scene.Race.totalLaps = 2;
        scene.Race.initialCheckpointTime = 30f;
        var container = new SceneObject("Checkpoints");
        container.AddComponent<CheckpointContainer>();
        var gate = RaceFixture.Volume(scene.Route, 150f, "Gate");
        gate.AddComponent<Checkpoint>().checkpointType = Checkpoint.CheckpointType.TimeCheckpoint;
        // The gate must hang under the object with the CheckpointContainer, which is the one the
        // race is given.
        gate.Transform.SetParent(container.Transform);
        scene.Race.checkpointContainer = container.Transform;
        RaceFixture.Volume(scene.Route, 0f, "Lap line", "FinishLine");
        scene.Start();
        var player = scene.Player;

        // Expected order on one lap: the gate at 150 gives checkpoint 1 while the lap is still 1,
        // then the line at 0 raises the lap to 2. After two laps the counters stand at checkpoint
        // 2 and lap 3, because the lap count also goes up on the finishing crossing.
        Assert.True(scene.Host.RunUntil(() => player.checkpoint == 1, 15f));
        Assert.Equal(1, player.lap);
        Assert.True(scene.Host.RunUntil(() => player.lap == 2, 15f));
        Assert.True(scene.Host.RunUntil(() => player.finishedRace, 15f));
        Assert.Equal(2, player.checkpoint);
        Assert.Equal(3, player.lap);
    }

    /// <summary>
    /// 4.9 and 5 sit on either side of the speed limit, which itself counts as fast enough.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    public void Riding_against_the_route_raises_the_wrong_way_flag_after_a_second_from_five_metres_a_second(float speed, bool flagged)
    {
        var scene = WithBodies(RaceType.Circuit, racers: 1, kinematic: false);
        scene.Race.playerCar[0].GetComponent<ScriptedMover>()!.Enabled = false;
        scene.Race.showStartingGrid = true;
        scene.Start();
        var player = scene.Player;
        var body = player.GetComponent<RigidBody>()!;
        player.Transform.WorldRotation = Rotation.Euler(0f, 180f, 0f);
        body.Velocity = new Vector3(0f, 0f, -speed);

        // 0.9 s is still inside the one-second delay, so even the fast case is not flagged; at 2.4
        // s in all it must be.
        scene.Host.RunSeconds(0.9f);
        Assert.False(player.goingWrongway);
        scene.Host.RunSeconds(1.5f);
        Assert.Equal(flagged, player.goingWrongway);

        // Facing the route's way again clears it.
        player.Transform.WorldRotation = Quaternion.Identity;
        scene.Host.RunSeconds(0.1f);
        Assert.False(player.goingWrongway);
    }

    /// <summary>
    /// The rows sit one degree inside and outside each end of the window. The velocity is the same
    /// in all of them, so facing alone decides the result.
    /// </summary>
    [Theory]
    [InlineData(119f, false)]
    [InlineData(121f, true)]
    [InlineData(180f, true)]
    [InlineData(229f, true)]
    [InlineData(231f, false)]
    public void The_wrong_way_window_runs_from_120_to_230_degrees_between_the_two_yaws(float offset, bool flagged)
    {
        var scene = WithBodies(RaceType.Circuit, racers: 1, kinematic: false);
        scene.Race.playerCar[0].GetComponent<ScriptedMover>()!.Enabled = false;
        scene.Race.showStartingGrid = true;
        scene.Start();
        var player = scene.Player;
        player.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 6f);
        var target = player.target!.Transform;

        // The plain difference of the two yaws, each read in [0, 360): the route here heads about 315 degrees.
        for (var frame = 0; frame < 90; frame++)
        {
            var routeYaw = target.EulerAngles.Y;
            // Keeps the player's yaw above 0 so it does not wrap, and the plain difference equals
            // the offset. With the route at 315, an offset of 121 puts the player at 194, and 315
            // - 194 = 121.
            Assert.True(routeYaw > offset);
            // Set again before each step, so the angle to the route stays fixed long enough to
            // outlast the flag's delay.
            player.Transform.WorldRotation = Rotation.Euler(0f, routeYaw - offset, 0f);
            scene.Host.Step();
        }
        Assert.Equal(flagged, player.goingWrongway);
    }

    /// <summary>
    /// The freeze runs from 1 s to 3 s after the finish. The samples fall at 0.9 s (free), 1.1 s
    /// (frozen) and 3.1 s (free again).
    /// </summary>
    [Fact]
    public void Finished_opponents_are_frozen_for_two_seconds_after_one_and_the_player_rides_on()
    {
        var scene = WithBodies(RaceType.Circuit, racers: 2, kinematic: false);
        scene.Race.showStartingGrid = true;
        scene.Start();
        var rival = scene.Racers.Single(r => r != scene.Player);
        var body = rival.GetComponent<RigidBody>()!;

        rival.FinishRace();
        scene.Host.RunSeconds(0.9f);
        Assert.False(body.IsKinematic);
        scene.Host.RunSeconds(0.2f);
        Assert.True(body.IsKinematic);
        scene.Host.RunSeconds(2f);
        Assert.False(body.IsKinematic);

        scene.Player.FinishRace();
        // 1.5 s is the middle of the span in which a rival would be frozen, so a free body here
        // shows that the player is exempt.
        scene.Host.RunSeconds(1.5f);
        Assert.False(scene.Player.GetComponent<RigidBody>()!.IsKinematic);
    }

    [Fact]
    public void A_respawned_body_comes_back_at_rest()
    {
        var scene = WithBodies(RaceType.Circuit, racers: 1, kinematic: false);
        scene.Race.playerCar[0].GetComponent<ScriptedMover>()!.Enabled = false;
        scene.Start();
        // The velocities are set only after the go, so the start of the race cannot alter them
        // before the respawn does.
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        var body = scene.Player.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(3f, 0f, 8f);
        body.AngularVelocity = new Vector3(0f, 2f, 0f);
        var node = scene.Route.Transform.GetChild(1);

        scene.Race.RespawnRacer(scene.Player.Transform, node, 3f);
        scene.Host.Step();
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // The racer is put 5 units above the node. With its mover switched off, nothing carries it
        // away before this check.
        Assert.Equal(node.Position + new Vector3(0, 5, 0), scene.Player.Transform.Position);
        // The player is never moved off its layer.
        Assert.Equal(Layers.Default, scene.Player.Transform.GetChild(0).SceneObject.Layer);
    }

    [Fact]
    public void Real_bikes_become_controllable_at_go_and_lose_their_rider_at_the_finish()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6);
        // The template comes without the race's own components, so the tag, Statistics and
        // ProgressTracker are added here before the bike replaces the default player.
        var bike = Apex.Content.Bikes.BikeTemplate.Build(Apex.Content.Bikes.BikeSetup.Default, player: true, name: "Player bike");
        bike.Tag = PlayerTag;
        bike.AddComponent<Statistics>();
        bike.AddComponent<ProgressTracker>();
        scene.Race.playerCar[0] = bike;
        scene.Race.totalRacers = 1;
        scene.Race.playerStartRank = 1;
        // With this off, finishing ends the player's ride. FinishRace does so at once, as the
        // checks below run without another step.
        scene.Race.continueAfterFinish = false;
        scene.Start();

        var controller = scene.Race.Player_Bike!;
        Assert.Same(scene.Race.mainplayer, controller.SceneObject);
        Assert.False(controller.controllable);
        Assert.True(scene.Host.RunUntil(() => scene.Race.raceStarted, 10f));
        Assert.True(controller.controllable);

        scene.Player.FinishRace();
        Assert.False(controller.Enabled);
        Assert.False(scene.Player.GetComponent<PlayerControl>()!.Enabled);
    }

    [Fact]
    public void The_menu_tables_give_the_chosen_bike_its_top_speed_and_rider_texture()
    {
        var scene = new RaceScene(RaceType.Circuit, slots: 6);
        var bike = Apex.Content.Bikes.BikeTemplate.Build(Apex.Content.Bikes.BikeSetup.Default, player: true, name: "Second bike");
        bike.AddComponent<Statistics>();
        bike.AddComponent<ProgressTracker>();
        scene.Race.playerCar.Add(bike);
        // Index 1 must select the same entry in three places: the second player bike, the top
        // speed 212 and the rider texture. The entries at index 0 (150 and null) would show up a
        // wrong lookup.
        KeyValueStore.SetInt(StoredKeys.MVehicleIndex, 1);
        scene.Race.PersonMaterial = new Material(Shader.Standard);
        var riderLook = new Texture(2, 2);

        var menuObject = new SceneObject("Menu tables");
        // Left inactive so the menu does not run as a screen; it serves only as a holder of tables
        // and is published through mee by hand.
        menuObject.SetActive(false);
        var menu = menuObject.AddComponent<MenuManager>();
        menu.BikeMaxSpeed = [150, 212];
        menu.PersonMaterial = [null, riderLook];
        MenuManager.mee = menu;
        try
        {
            scene.Start();
            Assert.Equal(212f, scene.Race.Player_Bike!.topSpeed);
            Assert.Same(riderLook, scene.Race.PersonMaterial.MainTexture);
        }
        finally
        {
            // The menu reference is static and would outlive this scene, so it is cleared even if
            // an assertion fails.
            MenuManager.mee = null;
        }
    }
}
