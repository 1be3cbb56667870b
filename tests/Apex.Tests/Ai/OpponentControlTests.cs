/*
 * Drives one computer-ridden bike through small scenes on a headless host and reads back the
 * driver's state and the inputs it gives the bike. RiderScene builds floor, race, rider and route
 * target and runs one frame; a test then places boxes or sets flags, advances the host and
 * asserts. A box with a Statistics record stands for another racer, one without for a wall. Timed
 * behaviour is checked by advancing the host to just before and just after the expected moment, so
 * the run lengths inside a test depend on one another.
 */
using System.Numerics;
using Apex;
using Apex.Content.Bikes;
using Apex.Engine;
using Apex.Tests.Vehicles;
using static Apex.OpponentControl;

namespace Apex.Tests.Ai;

/// <summary>
/// One computer-ridden bike on a flat floor in a race that exists, facing +z, with a route target the test
/// places itself. The sensors see obstacles and "racers" (objects with a racer record) put around it.
/// </summary>
sealed class RiderScene
{
    public readonly HeadlessHost Host;
    public readonly RaceManager Race;
    public readonly SceneObject Rider;
    public readonly OpponentControl Driver;
    public readonly Motorbike_Controller Bike;
    public readonly Statistics Record;
    public readonly SceneObject Target;

    /// <summary>
    /// The order matters: the host comes before any object, the floor and extra scenery before the
    /// race, and the rider is a copy of a template that already carries its components. The single
    /// frame at the end means that a test starts with a rider that has run once, with its route
    /// target in place.
    /// </summary>
    public RiderScene(bool player = false, Action<OpponentControl>? tune = null, bool tracked = false, Action? scene = null)
    {
        Host = new HeadlessHost();
        Log.Echo = false;
        BikeFixture.Floor();
        scene?.Invoke();
        Race = BikeFixture.Race();
        var template = BikeTemplate.Build(BikeSetup.Default, player);
        template.AddComponent<Statistics>();
        // Without a route the tracker keeps its route point at the world's origin.
        if (tracked) template.AddComponent<ProgressTracker>();
        var driver = template.AddComponent<OpponentControl>();
        driver.sensorHeight = 0.9f;
        // Tuning is applied to the template, not to the rider, so a tuned value reaches the driver
        // under test through the copy.
        tune?.Invoke(driver);
        Rider = SceneObject.Copy(template);
        Rider.SetActive(true);
        Driver = Rider.GetComponent<OpponentControl>()!;
        Bike = Rider.GetComponent<Motorbike_Controller>()!;
        Record = Rider.GetComponent<Statistics>()!;
        Target = new SceneObject("Route target");
        // The target lies 20 m straight ahead and is not rotated, so its right is world +x. Tests
        // that measure the aim point along that axis can read a negative result as left.
        Target.Transform.Position = new Vector3(0f, 0f, 20f);
        Record.target = Target;
        Host.Step();
    }

    /// <summary>A box 1 m wide at a point around the rider, at sensor height; a racer when it carries a record.</summary>
    public SceneObject Box(Vector3 at, bool racer, string name = "Box")
    {
        var o = new SceneObject(name);
        // The object stays off until its collider has a size and its record is attached, so it
        // enters the scene complete.
        o.SetActive(false);
        // The 0.9 m matches the sensorHeight given to the driver, so callers pass floor points.
        // With a height of 1 m the box spans 0.4 m to 1.4 m and sits across the sensor rays.
        o.Transform.Position = at + new Vector3(0f, 0.9f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        if (racer) o.AddComponent<Statistics>();
        o.SetActive(true);
        return o;
    }

    public void Step(int frames = 1) => Host.Step(frames);
}

public class OpponentControlTests
{
    /// <summary>
    /// Columns follow the parameters of the test below. A wander range of 0 to 0 demands exactly
    /// zero, while the nitro range has width in each row, which the test needs to tell a fresh draw
    /// from a repeated one.
    /// </summary>
    public static TheoryData<AiDifficulty, float, float, float, float, float, float, float, float> Rows => new()
    {
        // level, top speed, acceleration, wander range, brake, caution, nitro range
        { AiDifficulty.Easy, 130f, 0.3f, 0.3f, 0.45f, 0.3f, 0.6f, 0f, 0.7f },
        { AiDifficulty.EasyMedium, 140f, 0.5f, 0.2f, 0.35f, 0.3f, 0.7f, 0f, 0.25f },
        { AiDifficulty.Meduim, 140f, 0.7f, 0f, 0f, 0.7f, 0.6f, 0.25f, 0.75f },
        { AiDifficulty.Hard, 148f, 0.8f, 0f, 0f, 0.8f, 0.75f, 0.3f, 8f },
        { AiDifficulty.veryHard1, 160f, 0.9f, 0f, 0f, 0.9f, 0.9f, 0.8f, 1f },
        { AiDifficulty.extremHard2, 180f, 0.9f, 0f, 0f, 0.9f, 0.9f, 0.5f, 0.8f },
        { AiDifficulty.TooHard3, 195f, 1f, 0f, 0f, 1f, 0.9f, 0.6f, 1f },
        { AiDifficulty.TooHard5, 230f, 1f, 0f, 0f, 1f, 0.9f, 0.6f, 1f },
        { AiDifficulty.TooHard7, 260f, 1f, 0f, 0f, 1f, 0.9f, 0.6f, 1f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_difficulty_sets_its_row_and_draws_the_random_entries_in_range(AiDifficulty level, float top, float accel,
        float wanderMin, float wanderMax, float brake, float caution, float nitroMin, float nitroMax)
    {
        var scene = new RiderScene();
        var wanders = new List<float>();
        for (var k = 0; k < 20; k++)
        {
            scene.Driver.SetDifficulty(level);
            Assert.Equal(level, scene.Driver.difficulty);
            Assert.Equal((top, accel, brake, caution), (scene.Bike.topSpeed, scene.Driver.accelerationSensitivity, scene.Driver.brakeSensitivity, scene.Driver.cautionSpeed));
            Assert.InRange(scene.Driver.accelerationWander, wanderMin, wanderMax);
            Assert.InRange(scene.Driver.nitroProbability, nitroMin, nitroMax);
            wanders.Add(scene.Driver.nitroProbability);
        }
        // Drawn afresh on every call.
        Assert.True(wanders.Distinct().Count() > 10);
    }

    [Fact]
    public void Custom_keeps_every_value_of_the_template()
    {
        var scene = new RiderScene(tune: d =>
        {
            d.accelerationSensitivity = 0.42f;
            d.cautionSpeed = 0.11f;
            d.nitroProbability = 0.33f;
        });
        scene.Driver.SetDifficulty(AiDifficulty.Meduim);
        // The two values set by hand differ from the Meduim row, 140 and 0.7, so a Custom call
        // that wrote any row's numbers would show. The level also has to stay Meduim, since Custom
        // does not record itself.
        scene.Bike.topSpeed = 99f;
        scene.Driver.accelerationSensitivity = 0.42f;

        scene.Driver.SetDifficulty(AiDifficulty.Custom);

        Assert.Equal(AiDifficulty.Meduim, scene.Driver.difficulty);
        Assert.Equal((99f, 0.42f), (scene.Bike.topSpeed, scene.Driver.accelerationSensitivity));
    }

    /// <summary>
    /// Meduim has a top speed of 140 and a caution share of 0.6. The share drops in a straight line
    /// by 0.4 over 45 degrees and then stays: 30 degrees gives 1 - 0.4 * 30 / 45 = 0.733, or about
    /// 102.7, while 60 and 120 degrees both give 84.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(30f, 1f - 0.4f * 30f / 45f)]
    [InlineData(60f, 0.6f)]
    [InlineData(120f, 0.6f)]
    public void The_wanted_speed_falls_to_the_caution_share_as_the_route_turns_away(float routeTurn, float share)
    {
        var scene = new RiderScene();
        scene.Driver.SetDifficulty(AiDifficulty.Meduim);
        // The target is turned but not moved, so the bike still heads straight at it and the
        // slowing comes from the route's direction alone.
        scene.Target.Transform.WorldRotation = Rotation.Euler(0f, routeTurn, 0f);
        scene.Step();
        Assert.Equal(140f * share, scene.Driver.requiredSpeed, 2);
    }

    [Fact]
    public void A_racer_seen_on_the_right_then_on_the_left_kicks_the_steering_right_twice_over()
    {
        var scene = new RiderScene(tune: d => d.avoidanceSensitivity = 0.2f);
        // Five metres out at 30 degrees is the point (2.5, 0, 4.33): far enough to the side to
        // miss the front sensor, which the test also asserts.
        var right30 = Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(30f, Vector3.UnitY)) * 5f;
        scene.Box(right30, racer: true, "Racer right");
        scene.Box(new Vector3(-2f, 0f, 0f), racer: true, "Racer left");
        scene.Step();

        // Sweeping by hand ties the flags and the steer to the boxes as they stand now, whenever
        // the driver's own sweep falls due.
        scene.Driver.SensorSweep();
        Assert.True(scene.Driver.SomethingRight && scene.Driver.SomethingLeft);
        Assert.False(scene.Driver.SomethingFront);
        Assert.Equal(0.1f, scene.Driver.AvoidanceSteer, 5);

        scene.Driver.FeedInput(0f, 0f, 0f);
        // No steering is fed in, so the bike's input is avoidance alone. It comes to 0.2, twice
        // the 0.1 held in AvoidanceSteer.
        Assert.Equal(0.2f, scene.Bike.steerInput, 5);
    }

    [Fact]
    public void A_wall_ahead_starts_no_overtake_but_backs_the_stuck_rider_off_after_3_s_and_respawns_it_after_10_s()
    {
        var scene = new RiderScene();
        scene.Box(new Vector3(0f, 0f, 4f), racer: false, "Wall");
        var node = new SceneObject("Node");
        node.Transform.Position = new Vector3(50f, 0f, 50f);
        node.Transform.WorldRotation = Rotation.Euler(0f, 90f, 0f);
        scene.Record.lastPassedNode = node.Transform;
        scene.Race.raceStarted = true;

        // The wall is seen by now, but it has no racer record, so the state must stay on the path;
        // 1.2 s is also too early for reversing.
        scene.Host.RunSeconds(1.2f);
        Assert.True(scene.Driver.SomethingFront);
        Assert.Equal(AiState.FollowingPath, scene.Driver.State);
        Assert.False(scene.Driver.Reversing);

        // Brings the run to about 3.2 s, just past the 3 s after which a stuck rider backs off.
        // While reversing, the throttle fed in is dropped, the brake is full and the steering
        // changes sign, so 0.5 becomes -0.5.
        scene.Host.RunSeconds(2f);
        Assert.True(scene.Driver.Reversing);
        scene.Driver.FeedInput(1f, 1f, 0.5f);
        Assert.Equal((0f, 1f, -0.5f), (scene.Bike.motorInput, scene.Bike.brakeInput, scene.Bike.steerInput));

        // The node is about 70 m away, so coming within 6 m of it shows the respawn and not
        // riding. Some 3.2 s are already used, and the 7 s limit therefore ends near 10.2 s, the
        // top of the range checked next.
        Assert.True(scene.Host.RunUntil(() => Vector3.Distance(scene.Rider.Transform.Position, node.Transform.Position) < 6f, 7f));
        Assert.InRange((float)GameTime.Elapsed, 10f, 10.2f);
        Assert.Equal(Layers.IgnoreCollision, scene.Rider.Transform.GetChild(0).SceneObject.Layer);
    }

    [Fact]
    public void A_racer_ahead_on_the_right_is_passed_on_the_left_until_it_drops_behind()
    {
        var scene = new RiderScene();
        var rival = scene.Box(new Vector3(0.2f, 0f, 10f), racer: true, "Rival");
        scene.Host.RunSeconds(1.2f);
        Assert.Equal(AiState.Overtaking, scene.Driver.State);
        // The aim moves across the route target to the left, by the overtake strength.
        Assert.Equal(-1.5f, Vector3.Dot(scene.Driver.AimPoint - scene.Target.Transform.Position, scene.Target.Transform.Right), 3);

        // Position is set directly here, so the 0.9 m that Box adds has to be written out; at
        // floor height the rival would no longer be level with the sensors.
        rival.Transform.Position = new Vector3(0f, 0.9f, -6f);
        scene.Step(2);
        Assert.Equal(AiState.FollowingPath, scene.Driver.State);
    }

    [Fact]
    public void An_overtake_ends_after_its_longest_time()
    {
        var scene = new RiderScene(tune: d => d.maxOvertakeTime = 2f);
        var rival = scene.Box(new Vector3(-0.3f, 0f, 10f), racer: true, "Rival");
        scene.Host.RunSeconds(1.2f);
        Assert.Equal(AiState.Overtaking, scene.Driver.State);
        Assert.Equal(1.5f, Vector3.Dot(scene.Driver.AimPoint - scene.Target.Transform.Position, scene.Target.Transform.Right), 3);
        // Moved out of the front ray's reach, so no sweep starts a new manoeuvre.
        rival.Transform.Position = new Vector3(-3f, 0.9f, 10f);
        // The checks at about 2.7 s and 3.2 s surround the 2 s limit, provided the overtake began
        // between 0.7 s and 1.2 s. Changing how soon an overtake starts means changing these run
        // lengths too.
        scene.Host.RunSeconds(1.5f);
        Assert.Equal(AiState.Overtaking, scene.Driver.State);
        scene.Host.RunSeconds(0.5f);
        Assert.Equal(AiState.FollowingPath, scene.Driver.State);
    }

    [Theory]
    [InlineData(false, true, false, 0f)]
    [InlineData(false, false, true, 0f)]
    [InlineData(true, true, false, 80f)]
    [InlineData(true, false, true, 100f)]
    public void Out_of_the_race_an_opponent_stops_while_the_players_bike_rides_on_gently(bool player, bool finished, bool knockedOut, float cap)
    {
        var scene = new RiderScene(player: player);
        scene.Record.finishedRace = finished;
        scene.Record.knockedOut = knockedOut;
        // A marker outside the 0.5 to 1 range that a fed bike shows, so the value afterwards tells
        // whether the driver wrote to the throttle.
        scene.Bike.motorInput = 0.25f;
        scene.Step();
        Assert.Equal(cap, scene.Driver.topSpeed);
        // Only the player's bike is still fed: full throttle, less the rider's fluctuation.
        if (!player) Assert.Equal(0.25f, scene.Bike.motorInput);
        else Assert.InRange(scene.Bike.motorInput, 0.5f, 1f);
    }

    [Fact]
    public void A_nitro_gate_fires_five_seconds_of_nitro_when_the_draw_allows_it()
    {
        var scene = new RiderScene();
        // A probability of 1 takes chance out of the draw, so the gate has to fire.
        scene.Driver.nitroProbability = 1f;
        var gate = new SceneObject("Nitro") { Tag = NitroTriggerTag };
        gate.SetActive(false);
        gate.Transform.Position = scene.Rider.Transform.Position + new Vector3(0f, 0.9f, 0f);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        gate.SetActive(true);

        // The clock for the next checks starts when nitro comes on: 4.8 s later it must still burn
        // and at 5.2 s it must be over, which brackets the five seconds.
        Assert.True(scene.Host.RunUntil(() => scene.Bike.usingNitro, 0.5f));
        scene.Host.RunSeconds(4.8f);
        Assert.True(scene.Bike.usingNitro);
        scene.Host.RunSeconds(0.4f);
        Assert.False(scene.Bike.usingNitro);
    }

    [Fact]
    public void Switching_the_rider_off_ends_its_nitro_and_its_reversing_at_once()
    {
        var scene = new RiderScene();
        scene.Box(new Vector3(0f, 0f, 4f), racer: false, "Wall");
        scene.Race.raceStarted = true;
        Assert.True(scene.Host.RunUntil(() => scene.Driver.Reversing, 4f));
        // No frame runs between switching off and the check, so the reversing has to be cleared by
        // the switching off itself and not by a later update.
        scene.Driver.Enabled = false;
        Assert.False(scene.Driver.Reversing);
    }

    /// <summary>
    /// The rider is 20 m from its route point in both rows, so distance alone must not count as off
    /// course; the wall between them makes the difference.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rider_walled_off_from_its_route_for_5_s_is_put_back_on_it(bool wall, bool respawned)
    {
        var scene = new RiderScene(tracked: true);
        scene.Rider.Transform.Position = new Vector3(20f, 0f, 0f);
        // Scaling the 1 m box gives a wall from x 9.5 to 10.5 and z -5 to 5, across the line from
        // the rider at x = 20 to the route point at the origin.
        if (wall) scene.Box(new Vector3(10f, 0f, 0f), racer: false, "Wall").Transform.LocalScale = new Vector3(1f, 3f, 10f);
        var node = new SceneObject("Node");
        node.Transform.Position = new Vector3(0f, 0f, 30f);
        scene.Record.lastPassedNode = node.Transform;
        scene.Race.raceStarted = true;

        // At 5.5 s the rider is already marked off course but not yet moved. The respawn has to
        // fall within the following second.
        scene.Host.RunSeconds(5.5f);
        Assert.Equal(wall, scene.Driver.OffCourse);
        Assert.Equal(0, scene.Record.respawns);
        scene.Host.RunSeconds(1f);
        Assert.Equal(respawned ? 1 : 0, scene.Record.respawns);
    }
}
