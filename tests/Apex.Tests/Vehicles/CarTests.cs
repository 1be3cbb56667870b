/*
 * Runs the car controller in a headless simulation and checks what arrives at the wheels, the body
 * and the lights. A test builds a fixture, usually calls Go to release the car and At to give it a
 * speed, writes the input fields, steps the host and then reads colliders or velocity. Written
 * inputs stay until the test changes them; in the player test a device script supplies them
 * instead. Steps run at 60 a second, so a loop bound such as 60 * 16 means 16 seconds. The
 * steering lock rule is tested apart, as a plain function.
 */
using System.Numerics;
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Vehicles;

public class CarRuleTests
{
    /// <summary>
    /// The cases fit a straight fall to half the lock at twice the top speed: at 150 the ratio is
    /// 150 / 300 = 0.5, so 30 - 15 * 0.5 = 22.5. At 900 the ratio would be 3, so that case rests on
    /// the clamp.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(150f, 22.5f)]   // the defaults at top speed
    [InlineData(300f, 15f)]     // half the lock at twice the top speed...
    [InlineData(900f, 15f)]     // ...and never less
    public void Steering_lock_halves_at_twice_the_top_speed(float speed, float lockDegrees) =>
        Assert.Equal(lockDegrees, Car_Controller.SteerLock(30f, speed, 150f), 3);
}

public class CarTests
{
    /// <summary>
    /// The fixture is used without Go, so controllable is still false and two seconds of full
    /// throttle must leave the car practically at rest.
    /// </summary>
    [Fact]
    public void A_car_in_a_race_is_set_up_in_first_gear_with_its_engine_running_and_waits_for_the_start()
    {
        var f = new CarFixture();
        Assert.Equal(1, f.Car.currentGear);
        Assert.True(f.Car.engineAudioSource!.IsPlaying);
        Assert.False(f.Car.controllable);

        f.Car.motorInput = 1f;
        f.Host.RunSeconds(2f);
        Assert.InRange(f.Body.Velocity.Length(), 0f, 0.2f);
    }

    [Fact]
    public void A_car_taken_out_of_control_at_full_throttle_coasts_instead_of_driving_on()
    {
        var f = new CarFixture().Go().At(40f);
        f.Car.motorInput = 1f;
        f.Host.RunSeconds(1f);
        var flatOut = f.ForwardSpeed;

        // The throttle field stays at 1, so a motor torque of zero on this driven wheel can come
        // only from the lost control.
        f.Car.controllable = false;
        f.Host.RunSeconds(2f);
        Assert.Equal(0f, f.Car.RL_WheelCollider!.MotorTorque);
        Assert.True(f.ForwardSpeed < flatOut, $"{f.ForwardSpeed} m/s after {flatOut} m/s");
    }

    /// <summary>
    /// The second row is rear-driven already, so nothing is announced, though the steering help and
    /// traction still go to 0. The circuit row keeps 0.8 and 0.5, the values a drift race takes
    /// away.
    /// </summary>
    public static TheoryData<Car_Controller.Propulsion, RaceType, Car_Controller.Propulsion, float, float, bool> DriftRaceCases => new()
    {
        { Car_Controller.Propulsion.FWD, RaceType.Drift, Car_Controller.Propulsion.RWD, 0f, 0f, true },
        { Car_Controller.Propulsion.RWD, RaceType.Drift, Car_Controller.Propulsion.RWD, 0f, 0f, false },
        { Car_Controller.Propulsion.FWD, RaceType.Circuit, Car_Controller.Propulsion.FWD, 0.8f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(DriftRaceCases))]
    public void A_drift_race_takes_the_steering_help_and_extra_grip_away_and_drives_the_rear_wheels(
        Car_Controller.Propulsion built, RaceType race, Car_Controller.Propulsion driven, float steerHelper, float traction, bool announced)
    {
        // Recording starts before the fixture is built, because the change of propulsion is logged
        // while the car is being set up.
        using var log = Log.Record();
        var f = new CarFixture(raceType: race, tune: c => c._propulsion = built);
        Assert.Equal((driven, steerHelper, traction), (f.Car._propulsion, f.Car.steerHelper, f.Car.traction));
        Assert.Equal(announced, log.Contains("Setting propulsion to RWD for the drift race"));

        // The throttle drives the pair the car ended up with.
        f.Go().Car.motorInput = 1f;
        // The torque reaches the colliders only as the simulation runs. At full throttle a driven
        // wheel carries 1100 and an undriven one exactly 0.
        f.Host.Step(10);
        var rear = driven == Car_Controller.Propulsion.RWD;
        Assert.Equal(rear ? 0f : 1100f, f.Car.FL_WheelCollider!.MotorTorque);
        Assert.Equal(rear ? 1100f : 0f, f.Car.RR_WheelCollider!.MotorTorque);
    }

    /// <summary>
    /// The handbrake puts 6000 times its input on the rear wheels: 0.05 gives 300 and 0.1 gives
    /// 600. It replaces the foot brake's 2000 there instead of adding to it, so the torque cannot
    /// tell whether the foot brake still works; the speed lost has to show that.
    /// </summary>
    [Theory]
    [InlineData(0f, 2000f, true)]       // the foot brake alone: the driven rear pair
    [InlineData(0.05f, 300f, true)]     // a touch of handbrake wins on the rear wheels, the foot brake still pulls
    [InlineData(0.1f, 600f, false)]     // from 0.1 the foot brake is off: the rear wheels hold only the handbrake
    [InlineData(1f, 6000f, false)]
    public void From_a_tenth_of_handbrake_the_foot_brake_lets_go(float handbrake, float rearTorque, bool footBrake)
    {
        var f = new CarFixture().Go().At(60f);
        f.Car.brakeInput = 1f;
        f.Car.handbrakeInput = handbrake;
        var before = f.ForwardSpeed;
        f.Host.RunSeconds(0.5f);

        Assert.Equal((rearTorque, rearTorque, 0f, 0f),
            (f.Car.RL_WheelCollider!.BrakeTorque, f.Car.RR_WheelCollider!.BrakeTorque, f.Car.FL_WheelCollider!.BrakeTorque, f.Car.FR_WheelCollider!.BrakeTorque));
        // The foot brake's own pull on the body is 8.7 m/s² of the template's deceleration, over 4 m/s in the half second.
        var lost = before - f.ForwardSpeed;
        // The gap between 4.5 and 5.5 m/s keeps a run from passing as both. The foot brake's pull
        // alone accounts for 8.7 * 0.5 = 4.35 m/s, on top of what the wheels take off.
        if (footBrake) Assert.InRange(lost, 5.5f, 12f);
        else Assert.InRange(lost, 1f, 4.5f);
    }

    /// <summary>
    /// The limit counts in the car's own unit: 75 is about 33.5 m/s in MPH but 20.8 m/s in KPH. The
    /// peak over 16 seconds is kept, since an overshoot could be gone by the end.
    /// </summary>
    [Theory]
    [InlineData(Car_Controller.SpeedUnit.MPH, 2.237f)]
    [InlineData(Car_Controller.SpeedUnit.KPH, 3.6f)]
    public void Holding_the_brake_at_rest_reverses_the_car_up_to_75_in_its_unit(Car_Controller.SpeedUnit unit, float factor)
    {
        var f = new CarFixture(tune: c => c._speedUnit = unit).Go();
        f.Car.brakeInput = 1f;
        var fastest = 0f;
        for (var i = 0; i < 60 * 16; i++)
        {
            f.Host.Step();
            fastest = MathF.Max(fastest, f.Body.Velocity.Length() * factor);
        }
        Assert.True(f.Car.reversing);
        Assert.True(f.ForwardSpeed < 0f);
        Assert.InRange(fastest, 70f, 76f);
    }

    [Fact]
    public void Steering_turns_both_front_wheels_and_the_steering_wheel_twice_as_far_the_other_way()
    {
        var f = new CarFixture().Go();
        f.Car.steerInput = 1f;
        f.Host.RunSeconds(2f);
        Assert.Equal((30f, 30f, 0f, 0f), (f.Car.FL_WheelCollider!.SteerAngle, f.Car.FR_WheelCollider!.SteerAngle,
            f.Car.RL_WheelCollider!.SteerAngle, f.Car.RR_WheelCollider!.SteerAngle));
        // Taking the car's own rotation out leaves the wheel's pose relative to the car, however
        // the car has turned meanwhile. A lock of 30 degrees gives -60 about z; the 10 about x is
        // a tilt besides the steering.
        var wheel = Rotation.Combine(Quaternion.Inverse(f.Root.Transform.WorldRotation), f.Car.steeringWheel!.WorldRotation);
        Assert.True(Rotation.Angle(Rotation.Euler(10f, 0f, -60f), wheel) < 1f);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.4f, true)]
    public void Brake_lights_show_while_the_brake_is_pressed_past_0_3(float brake, bool lit)
    {
        var f = new CarFixture().Go().At(30f);
        f.Car.brakeInput = brake;
        f.Host.Step(3);
        Assert.Equal(lit, f.Car.brakelightGroup!.ActiveSelf);
    }

    [Fact]
    public void Anti_roll_bars_push_the_outer_wheel_up_and_pull_the_inner_one_down_so_the_body_leans_less_in_a_bend()
    {
        float LeanInBend(float antiRoll)
        {
            var f = new CarFixture(tune: c => c.antiRollAmount = antiRoll).Go().At(50f);
            var lean = 0f;
            // The throttle switches around 50 MPH, so both runs take the bend at about the same
            // speed and differ in the bars. The first second, while the car enters the bend, is
            // left out of the maximum.
            for (var i = 0; i < 60 * 3; i++)
            {
                f.Car.steerInput = 0.4f;
                f.Car.motorInput = f.ForwardSpeed * 2.237f < 50f ? 1f : 0f;
                f.Host.Step();
                if (i > 60) lean = MathF.Max(lean, f.Roll);
            }
            return lean;
        }
        var without = LeanInBend(0f);
        var with = LeanInBend(8000f);
        Assert.InRange(without, 1f, 45f);
        Assert.True(with < without * 0.8f, $"lean {with:0.0}° with the bars, {without:0.0}° without");
    }

    [Fact]
    public void Full_lock_from_side_to_side_at_120_never_rolls_the_car_over()
    {
        var f = new CarFixture().Go().At(120f);
        var worst = 0f;
        for (var i = 0; i < 60 * 12; i++)
        {
            // Integer division comes first: i / 120 rises by one every two seconds and its parity
            // picks the side, which makes six spells of full lock in 12 seconds.
            f.Car.steerInput = i / 120 % 2 == 0 ? 1f : -1f;
            f.Car.motorInput = f.ForwardSpeed * 2.237f < 120f ? 1f : 0f;
            f.Host.Step();
            worst = MathF.Max(worst, f.Roll);
        }
        Assert.InRange(worst, 0f, 30f);
    }

    [Fact]
    public void A_handbrake_turn_slides_the_rear_left_tyre_into_a_drift_and_straight_driving_does_not()
    {
        var f = new CarFixture().Go().At(60f);
        f.Car.motorInput = 0.5f;
        f.Host.RunSeconds(1f);
        Assert.False(f.Car.Drifting);

        f.Car.motorInput = 0f;
        f.Car.handbrakeInput = 1f;
        f.Car.steerInput = 0.5f;
        var drifted = false;
        for (var i = 0; i < 60; i++)
        {
            f.Host.Step();
            // A slide may end within the second, so a single drifting step is enough.
            drifted |= f.Car.Drifting;
        }
        Assert.True(drifted);
        // The sign is dropped because either direction counts. Below 30 degrees a second the car
        // has hardly turned in; above 360 it would spin more than once a second.
        Assert.InRange(MathF.Abs(f.Body.AngularVelocity.Y) * Mathx.Rad2Deg, 30f, 360f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rear_right_wheel_tells_the_car_it_stands_on_a_penalty_surface(bool penalty)
    {
        // The floor and the surface entry share this one material object, which lets the ground
        // under the wheel be matched to its penalty flag.
        var sand = new PhysicMaterial("Sand");
        var f = new CarFixture(floorMaterial: sand, scene: () => BikeFixture.Make<SurfaceManager>("Surfaces", s =>
            s.physicMaterialSurface.Add(new SurfaceManager.PhysicMaterialSurface { physicMaterial = sand, isPenaltySurface = penalty })));
        f.Host.Step(5);
        Assert.Equal(penalty, f.Car.onPenaltySurface);
    }

    /// <summary>
    /// Here the player control writes the car's inputs from the script. The input manager is made
    /// in the scene callback because the control needs one when it starts.
    /// </summary>
    [Theory]
    [InlineData("0 down Space\n0 down Up", 1f, 0f, 1f)]
    [InlineData("0 pad RightTrigger 1\n0 pad LeftTrigger 1\n0 pad-down 2", 0f, 1f, 0f)]    // both triggers: the brake wins
    [InlineData("0 pad-down 1", 0f, 0f, 1f)]              // the pad's B button
    public void The_player_drives_the_car_with_the_handbrake_on_space_or_the_pad(string script, float motor, float brake, float handbrake)
    {
        var f = new CarFixture(player: true, input: script, scene: () => BikeFixture.Make<InputManager>("Input"));
        f.Host.Step(30);
        Assert.Equal((motor, brake, handbrake), (f.Car.motorInput, MathF.Round(f.Car.brakeInput, 3), f.Car.handbrakeInput));
    }
}
