/*
 * Tests the motorbike in two ways: its rules for gears, speed, steering lock and lean as plain
 * functions, and the whole bike in a headless simulation. The simulated tests build a fixture,
 * mostly release the bike with Go, write its input fields, step the host at 60 steps a second and
 * read the bike, its body or its wheels. Slipstream is measured by comparing two runs that differ
 * only in what stands on the road. The last class checks how the player's speed, nitro and a
 * replay drive the camera's blur and the rushing air.
 */
using System.Numerics;
using Apex;
using Apex.Engine;

namespace Apex.Tests.Vehicles;

/// <summary>
/// Gear g covers the speeds from table[g - 1] up to table[g]. With 0, 25, 50, 75, 100, 210, gear 2
/// runs from 25 to 50: in gear 1 exactly 25 already shifts up, and in gear 2 a speed of 24 shifts
/// down. Shifting up also needs a rear wheel that turns forward.
/// </summary>
public class BikeRuleTests
{
    /// <summary>
    /// The step is the top speed over the gears, 150 / 6 = 25, and the last entry is the top speed
    /// plus 60, here 210. The table has one entry per gear, counting the 0, so six make five usable
    /// gears; 0 and 1 both give the smallest table of two entries.
    /// </summary>
    [Theory]
    [InlineData(150f, 6, new[] { 0f, 25f, 50f, 75f, 100f, 210f })]
    [InlineData(120f, 4, new[] { 0f, 30f, 60f, 180f })]
    [InlineData(200f, 1, new[] { 0f, 260f })]   // never fewer than one usable gear
    [InlineData(200f, 0, new[] { 0f, 260f })]
    public void Gear_table_splits_the_top_speed_and_puts_the_last_gear_out_of_reach(float topSpeed, int gears, float[] expected) =>
        Assert.Equal(expected, Motorbike_Controller.BuildGearTable(topSpeed, gears));

    // Table 0, 25, 50, 75, 100, 210.
    [Theory]
    [InlineData(1, 25f, 10f, 2)]    // up at the top of the gear
    [InlineData(1, 25f, 0f, 1)]     // not while the rear wheel stands still
    [InlineData(3, 80f, -50f, 3)]   // nor while it turns backwards: a bike sliding back keeps its gear
    [InlineData(2, 24f, 10f, 1)]    // down below the gear beneath
    [InlineData(1, 0f, 0f, 1)]      // never below 1
    [InlineData(5, 180f, 900f, 5)]  // never to 6: the table has no entry above it
    [InlineData(5, 99f, 900f, 4)]
    public void Gear_changes_by_speed_and_wheel_direction(int gear, float speed, float rearRpm, int expected) =>
        Assert.Equal(expected, Motorbike_Controller.NextGear(gear, speed, Motorbike_Controller.BuildGearTable(150f, 6), rearRpm));

    /// <summary>
    /// Ties go to the even neighbour, so 42.5 shows 42 but 43.5 shows 44. The sign is dropped, so
    /// -3.5 shows 4.
    /// </summary>
    [Theory]
    [InlineData(42.5f, 42f)]
    [InlineData(43.5f, 44f)]
    [InlineData(42.49f, 42f)]
    [InlineData(0.5f, 0f)]
    [InlineData(-3.5f, 4f)]
    public void Speed_rounds_half_to_even_and_is_never_negative(float exact, float shown) =>
        Assert.Equal(shown, Motorbike_Controller.RoundSpeed(exact));

    /// <summary>
    /// The bike reaches half its lock at three times the top speed, where the car does at twice:
    /// 150 / 450 is a third, so 30 - 15 / 3 = 25. From 450 on it stays at 15.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(150f, 25f)]
    [InlineData(450f, 15f)]
    [InlineData(900f, 15f)]
    public void Steering_lock_falls_with_speed(float speed, float lockDegrees) =>
        Assert.Equal(lockDegrees, Motorbike_Controller.SteerLock(30f, speed, 150f), 3);

    /// <summary>
    /// The limit is a quarter of the speed, held between 1 and 28: 50 / 4 = 12.5, while 150 / 4 =
    /// 37.5 is cut to 28.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 12.5f)]
    [InlineData(112f, 28f)]
    [InlineData(150f, 28f)]
    public void Player_lean_limit_grows_with_speed_from_1_to_28_degrees(float speed, float limit) =>
        Assert.Equal(limit, Motorbike_Controller.PlayerLeanLimit(speed), 3);
}

public class MotorbikeTests
{
    [Fact]
    public void Accelerating_shows_gears_1_to_5_and_braking_returns_to_1()
    {
        var f = new BikeFixture().Go();
        // The set is sorted and free of duplicates, so comparing it with 1 to 5 shows both that no
        // gear was skipped and that neither 0 nor 6 ever appeared.
        var seen = new SortedSet<int>();
        f.Bike.motorInput = 1f;
        for (var i = 0; i < 60 * 30; i++)
        {
            f.Host.Step();
            seen.Add(f.Bike.currentGear);
        }
        f.Bike.motorInput = 0f;
        f.Bike.brakeInput = 1f;
        // The wait ends near standstill and not after a fixed time, because a brake held at rest
        // sends the bike backwards. One more step lets the gear follow the final speed before it
        // is read.
        Assert.True(f.Host.RunUntil(() => f.Body.Velocity.Length() < 0.2f, 20f));
        f.Host.Step();
        seen.Add(f.Bike.currentGear);

        Assert.Equal([1, 2, 3, 4, 5], seen);
        Assert.Equal(1, f.Bike.currentGear);
    }

    [Fact]
    public void Holding_the_brake_at_rest_rolls_the_bike_backwards_no_faster_than_10()
    {
        var f = new BikeFixture().Go();
        f.Bike.brakeInput = 1f;
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Bike.reversing);
        Assert.Equal(-f.Bike.engineTorque, f.Bike.rearWheelCollider!.MotorTorque);

        // currentSpeed reads positive even while the bike rolls back, so its maximum can be taken,
        // but it does not tell the direction. The sign of ForwardSpeed does that below.
        var fastest = 0f;
        for (var i = 0; i < 60 * 8; i++)
        {
            f.Host.Step();
            fastest = MathF.Max(fastest, f.Bike.currentSpeed);
        }
        Assert.True(f.ForwardSpeed < -2f, $"rolling back at {f.ForwardSpeed} m/s");
        Assert.InRange(fastest, 9f, 11f);
    }

    /// <summary>
    /// With the top speed lowered to 40, ten seconds of full throttle are enough to reach it. The
    /// floor of 38 shows that the limiter holds the bike near the limit and not far under it.
    /// </summary>
    [Fact]
    public void Speed_limiter_holds_the_top_speed()
    {
        var f = new BikeFixture(tune: b => b.topSpeed = 40f).Go();
        f.Bike.motorInput = 1f;
        f.Host.RunSeconds(10f);
        Assert.InRange(f.Bike.ExactSpeed, 38f, 41f);
    }

    [Theory]
    [InlineData(0f, 0f, true, false, true)]
    // The racer stands 6 m to the side, but its collider reaches across the ray.
    [InlineData(6f, -6f, true, false, true)]
    [InlineData(6f, 0f, true, false, false)]
    // A body ahead that is no racer, and a wall between the bike and the racer.
    [InlineData(0f, 0f, false, false, false)]
    [InlineData(0f, 0f, true, true, false)]
    public void Slipstream_pulls_only_behind_a_racer_first_on_the_ray(float side, float colliderOffset, bool racer, bool wall, bool pulls)
    {
        // The same run is made with an empty road and with the scene, so engine and drag cancel
        // out and the difference is the pull.
        var alone = SpeedAfterAQuarterSecond(null);
        var behind = SpeedAfterAQuarterSecond(() =>
        {
            // Across the ray the hull stands at side + colliderOffset: 6 - 6 = 0 is on it, while 6
            // + 0 is well clear for a box 0.5 wide. The wall at 10 m comes before the racer at 15
            // m and carries no Statistics, so the first thing hit is no racer.
            Block(new Vector3(side, 0f, 15f), new Vector3(colliderOffset, 0.9f, 0f), new Vector3(0.5f, 0.6f, 1.5f), racer);
            if (wall) Block(new Vector3(0f, 0f, 10f), new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.3f), racer: false, moving: false);
        });
        AssertPull(pulls, alone, behind);
    }

    /// <summary>
    /// Across the ray the hull starts at -8 + 4 - 4 = -8. Half a turn of the part makes the -4 a
    /// +4, so it ends at -8 + 4 + 4 = 0 while the racer's root stays at -8. The turn comes after
    /// Block has activated the racer, so the ray has to meet the collider where it is now.
    /// </summary>
    [Fact]
    public void Slipstream_pulls_behind_a_racer_whose_collider_a_turning_part_swung_onto_the_ray()
    {
        var alone = SpeedAfterAQuarterSecond(null);
        var behind = SpeedAfterAQuarterSecond(() =>
        {
            // 8 m to the left, on a part 4 m to its right that carries the collider 4 m back to its left...
            var hull = Block(new Vector3(-8f, 0f, 15f), new Vector3(-4f, 0f, 0f), new Vector3(0.5f, 0.6f, 1.5f), racer: true, pivot: new Vector3(4f, 0.9f, 0f));
            // ...until the part turns round and swings the collider onto the ray.
            hull.Transform.Parent!.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        });
        AssertPull(true, alone, behind);
    }

    /// <summary>
    /// At 25 m/s the bike covers a little over 6 m in the quarter second, so it does not reach a
    /// block 10 or 15 m ahead, and the pull can last for the whole run.
    /// </summary>
    static float SpeedAfterAQuarterSecond(Action? scene)
    {
        var f = new BikeFixture(scene: scene).Go();
        f.Body.Velocity = f.Root.Transform.Forward * 25f;
        f.Bike.motorInput = 1f;
        f.Host.RunSeconds(0.25f);
        return f.ForwardSpeed;
    }

    /// <summary>
    /// A box on an object of its own (and, with <paramref name="pivot"/>, on a part in between), a racer's or
    /// not; a moving one rides on a body held still, as a racer's hull does.
    /// </summary>
    static SceneObject Block(Vector3 at, Vector3 offset, Vector3 size, bool racer, Vector3? pivot = null, bool moving = true)
    {
        var root = new SceneObject("Ahead");
        // The object stays inactive until its hierarchy, collider size and components are
        // complete, so activation meets the finished block.
        root.SetActive(false);
        root.Transform.Position = at;
        var holder = root.Transform;
        if (pivot is { } p)
        {
            holder = new SceneObject("Part").Transform;
            holder.SetParent(root.Transform, keepWorld: false);
            holder.LocalPosition = p;
        }
        var hull = new SceneObject("Hull");
        // Without keepWorld the local position counts from the parent, so the hull ends up at the
        // sum of at, pivot and offset.
        hull.Transform.SetParent(holder, keepWorld: false);
        hull.Transform.LocalPosition = offset;
        hull.AddComponent<BoxCollider>().Size = size;
        // Statistics goes on the root while the collider sits on a child, so a hit on the hull has
        // to be traced up the hierarchy to find a racer.
        if (racer) root.AddComponent<Statistics>();
        if (moving) root.AddComponent<RigidBody>().IsKinematic = true;
        root.SetActive(true);
        return hull;
    }

    /// <summary>The pull is 2.5 m/s², for a quarter of a second.</summary>
    static void AssertPull(bool pulls, float alone, float behind)
    {
        // The expected gain is 2.5 * 0.25 = 0.625 m/s, with about 0.2 allowed either way. Without
        // a pull the two speeds must agree to two decimals.
        if (pulls) Assert.InRange(behind - alone, 0.4f, 0.8f);
        else Assert.Equal(alone, behind, 2);
    }

    /// <summary>
    /// An input of 2 must act as 1: at rest the lock is the full 30 degrees, where an unclamped
    /// input would give 60.
    /// </summary>
    [Fact]
    public void Steering_turns_the_front_wheel_by_the_lock()
    {
        var f = new BikeFixture().Go();
        f.Bike.steerInput = 2f;
        f.Host.Step();
        Assert.Equal(30f, f.Bike.frontWheelCollider!.SteerAngle, 3);
    }

    /// <summary>
    /// The visual wheels roll forward by their colliders' rpm in every step and every frame, the front one yawed by the
    /// steering, the rear one and the bars square to the bike but for the steering.
    /// </summary>
    [Fact]
    public void The_visual_wheels_roll_by_their_colliders_and_the_front_wheel_and_bars_steer()
    {
        var f = new BikeFixture().Go();
        f.Bike.motorInput = 0.3f;
        f.Bike.steerInput = 0.5f;
        f.Host.RunSeconds(0.5f);
        var front = f.Bike.frontWheelTransform!;
        var rear = f.Bike.rearWheelTransform!;
        var collider = f.Bike.frontWheelCollider!;

        // The axle is the wheel's x axis, which rolling leaves in place, so its direction shows
        // the yaw alone. A yaw by an angle a turns +x into (cos a, 0, -sin a), and the rear axle
        // must stay at +x.
        var steer = collider.SteerAngle * Mathx.Deg2Rad;
        Assert.True(steer > 0.1f, $"steering {collider.SteerAngle}");
        AssertNear(new Vector3(MathF.Cos(steer), 0f, -MathF.Sin(steer)), Vector3.Transform(Vector3.UnitX, front.LocalRotation));
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, rear.LocalRotation));
        var bars = Rotation.Combine(collider.Transform.WorldRotation, Rotation.Euler(0f, collider.SteerAngle, 0f));
        AssertNear(Vector3.Transform(Vector3.UnitZ, bars), f.Bike.handlebars!.Transform.Forward);

        // One frame of steps and the frame itself: the rear wheel turns by rpm x 6 degrees a second over each.
        var rpm = f.Bike.rearWheelCollider!.Rpm;
        // The rate must be high enough to measure and low enough for the angle to be unambiguous:
        // 400 rpm is 2400 degrees a second, or 80 in a thirtieth of a second, while Atan2 wraps at
        // 180.
        Assert.InRange(rpm, 20f, 400f);
        var up = Vector3.Transform(Vector3.UnitY, rear.LocalRotation);
        var stepsBefore = GameTime.FixedElapsed;
        f.Host.Step();
        var seconds = (float)(GameTime.FixedElapsed - stepsBefore) + GameTime.Delta;
        var after = Vector3.Transform(Vector3.UnitY, rear.LocalRotation);
        // A forward roll carries the top of the wheel forward (+z) about the axle (+x).
        var turned = MathF.Atan2(Vector3.Dot(Vector3.Cross(up, after), Vector3.UnitX), Vector3.Dot(up, after)) * Mathx.Rad2Deg;
        // For 100 rpm over a thirtieth of a second this expects 600 / 30 = 20 degrees and allows 2
        // either way.
        Assert.Equal(rpm * 6f * seconds, turned, rpm * 6f * seconds * 0.1f);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Chassis_leans_into_a_right_bend_while_the_body_stays_upright()
    {
        // The scene has no input manager, so PlayerControl switches itself off and the inputs
        // written here stay. The four seconds of throttle come first because the lean limit at
        // rest is only 1 degree.
        var f = new BikeFixture(player: true).Go();
        f.Bike.motorInput = 1f;
        f.Host.RunSeconds(4f);
        f.Bike.steerInput = 0.3f;
        f.Host.RunSeconds(2f);

        Assert.True(f.Bike.lean < -5f, $"lean {f.Bike.lean}");
        Assert.True(f.Bike.lean >= -f.Bike.maxLeanAngle);
        // In the root's own frame the chassis top tips towards +x, the right, by about 3 degrees
        // or more, the side for which lean is negative. The level Right vector of the root shows
        // that the body itself does not roll.
        var chassisUp = f.Root.Transform.InverseTransformDirection(f.Bike.chassis!.Transform.Up);
        Assert.True(chassisUp.X > 0.05f, $"chassis top leans to {chassisUp}");
        Assert.Equal(0f, Vector3.Dot(f.Root.Transform.Right, Vector3.UnitY), 2);
        Assert.InRange(f.Bike.maxLeanAngle, 1f, 28f);
    }

    [Fact]
    public void Nitro_burns_for_4_s_refills_in_10_s_and_not_while_held()
    {
        var f = new BikeFixture().Go();
        Assert.Equal(0f, f.Bike.nitroCapacity);
        f.Bike.nitroCapacity = 1f;
        f.Bike.usingNitro = true;
        f.Bike.motorInput = 1f;

        // A full tank burns at 0.25 a second, so 0.025 is left after 3.9 s and nothing after 4.05
        // s.
        f.Host.RunSeconds(3.9f);
        Assert.True(f.Bike.nitroCapacity > 0f);
        Assert.Equal(170f, f.Bike.topSpeed);
        f.Host.RunSeconds(0.15f);
        Assert.Equal(0f, f.Bike.nitroCapacity);

        f.Bike.motorInput = 0f;
        // The nitro is still held here, so the tank must stay empty, yet the top speed falls back
        // from 170 to 150 because nothing burns.
        f.Host.RunSeconds(3f);
        Assert.Equal(0f, f.Bike.nitroCapacity);
        Assert.Equal(150f, f.Bike.topSpeed);

        f.Bike.usingNitro = false;
        // Refilling at 0.1 a second gives 0.99 after 9.9 s. The last 0.15 s would pass 1, so the
        // exact 1 also checks the cap.
        f.Host.RunSeconds(9.9f);
        Assert.InRange(f.Bike.nitroCapacity, 0.95f, 0.999f);
        f.Host.RunSeconds(0.15f);
        Assert.Equal(1f, f.Bike.nitroCapacity);
    }

    [Theory]
    [InlineData(4.9f, 3, 50f, 0, 0f)]     // too soft to be heard
    [InlineData(8f, 3, 52.5f, 3, 0.5f)]   // one sound per contact point
    [InlineData(8f, 1, 3f, 1, 0f)]        // at walking pace it plays, silently
    [InlineData(30f, 2, 140f, 2, 1f)]
    public void Crash_sounds_play_per_contact_with_a_volume_by_speed(float impact, int contacts, float speed, int sounds, float volume)
    {
        var f = new BikeFixture();
        BikeFixture.Make<SoundManager>("Sounds");
        // Sounds from the set-up are dropped, so the record holds only the crash.
        f.Host.Audio.ClearRecord();
        var collision = new Collision { RelativeVelocity = new Vector3(0f, 0f, impact), ContactCount = contacts };
        for (var i = 0; i < contacts; i++) collision.SetContact(i, new Vector3(i, 1f, 0f), Vector3.UnitZ);

        // The speed is written by hand and no step follows before the call, so the bike cannot
        // recompute it. The impact decides whether there is a sound, this speed how loud it is.
        f.Bike.currentSpeed = speed;
        f.Bike.CallCollision(collision);

        var played = f.Host.Audio.Played.Where(p => p.Kind == PlayKind.AtPoint).ToList();
        Assert.Equal(sounds, played.Count);
        Assert.All(played, p => Assert.Equal(volume, p.Volume, 3));
        Assert.All(played, p => Assert.Contains(p.Clip, f.Bike.crashSounds));
    }

    [Fact]
    public void Rider_animation_fires_a_trigger_only_on_a_change_but_sets_the_speed_every_time()
    {
        var f = new BikeFixture();
        var rider = f.Bike.MyANim!;
        f.Bike.ChangeAiAnim("leanleftAnim", 0.3f);
        f.Host.Step();
        Assert.Equal("leanleftAnim", rider.CurrentState);

        // The animator is moved away behind the bike's back. Asking for the same name again must
        // not pull it back, which shows that a change is judged against the last name requested
        // and not against the animator's state.
        rider.Play("driveloopanim");
        f.Bike.ChangeAiAnim("leanleftAnim", 0.8f);
        f.Host.Step();
        Assert.Equal("driveloopanim", rider.CurrentState);
        Assert.Equal(0.8f, rider.Speed);
    }

    [Theory]
    [InlineData(0.4f, "leanrightAnim")]
    [InlineData(-0.4f, "leanleftAnim")]
    [InlineData(0f, "driveloopanim")]
    public void Computer_rider_leans_with_the_bike(float steer, string animation)
    {
        // This fixture has no player, so the computer's rider is animated. The bike gains speed
        // first and steers afterwards.
        var f = new BikeFixture().Go();
        f.Bike.motorInput = 1f;
        f.Host.RunSeconds(3f);
        f.Bike.steerInput = steer;
        f.Host.RunSeconds(2f);
        Assert.Equal(animation, f.Bike.MyANim!.CurrentState);
    }

    [Fact]
    public void Outside_a_race_the_bike_shows_no_speed_and_keeps_its_gear()
    {
        // At 20 m/s, about 45 MPH, the bike would show a speed and belong in second gear if it
        // were racing.
        var f = new BikeFixture(inRace: false);
        f.Body.Velocity = new Vector3(0f, 0f, 20f);
        f.Host.Step(10);
        Assert.Equal(0f, f.Bike.currentSpeed);
        Assert.Equal(1, f.Bike.currentGear);
    }
}

/// <summary>
/// Where no replay plays, the air starts in the opposite state to the expected one, so the effect
/// has to switch it. In the replay rows it starts off and must stay off, although the same speed or
/// nitro turns it on without a replay.
/// </summary>
public class SpeedEffectTests
{
    [Theory]
    // speed (MPH), nitro, a replay playing, the air on before; then the air and the streaks after a step
    [InlineData(60f, false, false, true, false, 0f)]
    [InlineData(85f, false, false, true, false, 0.1f)]
    [InlineData(110f, false, false, false, true, 0.2f)]
    [InlineData(110f, false, true, false, false, 0.2f)]  // a replay leaves the air as it is
    [InlineData(40f, true, false, false, true, 0.5f)]
    [InlineData(40f, true, true, false, false, 0.5f)]
    public void The_players_speed_switches_the_rushing_air_with_the_streaks(float mph, bool nitro, bool replay, bool airBefore, bool airAfter, float blur)
    {
        // Filled in by the scene callback, which runs while the fixture is being built, so it is
        // set before its first use below.
        MotionBlur effect = null!;
        var f = new BikeFixture(player: true, scene: () =>
        {
            var camera = new SceneObject("Camera").AddComponent<Camera>();
            Apex.Content.Hud.HudLayout.Build(camera);
            effect = camera.GetComponent<MotionBlur>()!;
            effect.Aireffect = new SceneObject("Air");
            if (replay) BikeFixture.Make<ReplayManager>("Replay", r => r.Enabled = false).replayState = ReplayManager.ReplayState.Playing;
        }).Go();
        // The player control would write its own inputs over the nitro and throttle set here.
        f.Root.GetComponent<PlayerControl>()!.Enabled = false;
        effect.Aireffect!.SetActive(airBefore);
        f.Bike.nitroCapacity = nitro ? 1f : 0f;
        f.Bike.usingNitro = nitro;
        f.Bike.motorInput = 1f;
        f.Body.Velocity = f.Root.Transform.Forward * (mph / 2.237f);
        f.Host.Step(2);
        Assert.Equal(airAfter, effect.Aireffect.ActiveSelf);
        Assert.Equal(blur, effect.blurAmount);
    }
}
