/*
 * Checks the wheel's spring, drive, brakes, steering and slip on a two-wheeled rig, and the
 * friction curve on its own. Most tests start from SettledRig, which lets the rig sink onto its
 * springs so that the landing does not disturb the readings, then set torque, angle or speed and
 * advance with Run. Run drives the static Runtime one physics step per frame, so a callback can
 * sample every step.
 */
using System.Numerics;
using Apex.Engine;
using static Apex.Tests.Physics.PhysicsFixtures;

namespace Apex.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// The floor is 2000 m wide so that even the fastest run, 120 m/s for 2 s or about 240 m, stays
    /// on it.
    /// </summary>
    static Rig SettledRig(float yaw = 0f)
    {
        var host = new HeadlessHost();
        Floor(size: 2000f, cells: 100);
        var rig = new Rig(Vector3.Zero, yaw);
        host.RunSeconds(1f);
        return rig;
    }

    static void Run(float seconds, Action<Rig>? everyStep = null, Rig? rig = null)
    {
        // Rounded because a float division such as 3 / 0.01 may land just under 300, and a bare
        // cast would lose a step.
        var steps = (int)MathF.Round(seconds / GameTime.FixedDelta);
        for (var i = 0; i < steps; i++)
        {
            // The callback runs before the frame, so it sees the state left by the previous step.
            // It is skipped when no rig is passed.
            if (rig is not null) everyStep?.Invoke(rig);
            Runtime.Frame(GameTime.FixedDelta);
        }
    }

    [Fact]
    public void The_rig_settles_on_its_springs_within_a_second()
    {
        var rig = SettledRig();
        // Rest point halfway down the travel plus half the weight over the spring rate.
        var expected = 0.5f * Rig.Travel + Rig.Mass * 9.81f / 2f / Rig.Spring;
        Assert.InRange(rig.Front.Compression, expected - 0.004f, expected + 0.004f);
        Assert.InRange(rig.Rear.Compression, expected - 0.004f, expected + 0.004f);
        Assert.True(MathF.Abs(rig.Body.Velocity.Y) < 0.02f, $"still bouncing at {rig.Body.Velocity.Y} m/s");
        Assert.True(rig.Rear.GetGroundHit(out var hit));
        // At rest the two wheels share the weight equally, so each carries half, within 20 N.
        Assert.Equal(Rig.Mass * 9.81f / 2f, hit.Force, 20f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal("Floor", hit.Collider.Name);
        rig.Front.GetWorldPose(out var centre, out _);
        // The floor is at height 0, so a wheel resting on it has its centre one radius up.
        Assert.Equal(0f + Rig.Radius, centre.Y, 2);
    }

    [Fact]
    public void Motor_torque_drives_the_rig_forward_and_brake_torque_stops_it()
    {
        var rig = SettledRig();
        rig.Rear.MotorTorque = 400f;
        Run(3f);
        Assert.True(rig.ForwardSpeed > 4f, $"only {rig.ForwardSpeed} m/s");
        Assert.True(rig.Rear.Rpm > 0f && rig.Front.Rpm > 0f);
        // The free front wheel rolls with the ground, lagging a little while it is spun up.
        Assert.Equal(rig.ForwardSpeed, rig.Front.Rpm / 60f * 2f * MathF.PI * Rig.Radius, 0.1f * rig.ForwardSpeed);

        rig.Rear.MotorTorque = 0f;
        rig.Rear.BrakeTorque = rig.Front.BrakeTorque = 1000f;
        Run(4f);
        Assert.True(rig.Speed < 0.05f, $"still at {rig.Speed} m/s");
        // The check is exact: a braked wheel has to lock, not creep.
        Assert.Equal(0f, rig.Rear.Rpm);
    }

    [Fact]
    public void A_spinning_rear_wheel_reports_forward_slip()
    {
        var rig = SettledRig();
        // Fifteen times the torque of the driving test, enough to break the tyre's grip.
        rig.Rear.MotorTorque = 6000f;
        var most = 0f;
        // Slip changes from step to step, so the peak is kept and not the last value.
        Run(0.3f, r => { if (r.Rear.GetGroundHit(out var h)) most = MathF.Max(most, h.ForwardSlip); }, rig);
        Assert.True(most > 0.4f, $"forward slip only reached {most}");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void Steering_turns_the_rig_toward_the_steered_side(float steer)
    {
        var rig = SettledRig();
        rig.Rear.MotorTorque = 200f;
        rig.Front.SteerAngle = steer;
        Run(3f);
        // DeltaAngle turns a left yaw such as 340° into -20°, so its sign can be compared with the
        // steering's.
        var yaw = Mathx.DeltaAngle(0f, rig.Body.Transform.EulerAngles.Y);
        Assert.True(MathF.Sign(yaw) == MathF.Sign(steer) && MathF.Abs(yaw) > 10f, $"yaw {yaw} after steering {steer}");
    }

    [Fact]
    public void A_hard_turn_at_speed_slides_past_the_skid_threshold()
    {
        var rig = SettledRig();
        rig.Body.Velocity = new Vector3(0f, 0f, 25f);
        // Half a second straight ahead lets the wheels spin up to the road speed before the turn,
        // so the slip measured later comes from steering.
        Run(0.5f);
        var most = 0f;
        rig.Front.SteerAngle = 30f;
        Run(0.5f, r =>
        {
            foreach (var w in new[] { r.Front, r.Rear })
                if (w.GetGroundHit(out var h)) most = MathF.Max(most, MathF.Abs(h.SidewaysSlip));
        }, rig);
        Assert.True(most > 0.35f, $"sideways slip only reached {most}");
    }

    [Theory]
    [InlineData(150f)]
    [InlineData(300f)]
    public void The_rig_runs_steadily_at_120_metres_per_second(float mass)
    {
        var rig = SettledRig();
        rig.Body.Mass = mass;
        // Taken before the speed is set, as the reference for staying level. The 0.1 m band also
        // has to absorb the change in spring compression from the new mass.
        var height = rig.Body.Transform.Position.Y;
        rig.Body.Velocity = new Vector3(0f, 0f, 120f);
        Run(2f);
        Assert.True(rig.Front.IsGrounded && rig.Rear.IsGrounded);
        Assert.InRange(rig.Body.Transform.Position.Y, height - 0.1f, height + 0.1f);
        Assert.InRange(rig.ForwardSpeed, 110f, 121f);
        Assert.InRange(Mathx.DeltaAngle(0f, rig.Body.Transform.EulerAngles.X), -2f, 2f);
        Assert.True(rig.Rear.Rpm > 0f);
    }

    [Fact]
    public void A_wheel_in_the_air_reports_no_ground()
    {
        // No floor is made, so the wheels have nothing to touch however far the rig falls.
        new HeadlessHost();
        var rig = new Rig(new Vector3(0f, 50f, 0f));
        rig.Rear.MotorTorque = 100f;
        Run(0.2f);
        Assert.False(rig.Rear.GetGroundHit(out var hit));
        Assert.Equal(Vector3.Zero, hit.Normal);
        Assert.True(rig.Rear.Rpm > 0f);
        rig.Rear.GetWorldPose(out var centre, out _);
        // With no load the spring extends fully and the wheel hangs the whole travel below its
        // mount.
        Assert.Equal(rig.Rear.Transform.Position.Y - Rig.Travel, centre.Y, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 1f)]     // extremum
    [InlineData(-0.4f, 1f)]    // either sign
    [InlineData(0.8f, 0.5f)]   // asymptote
    [InlineData(3f, 0.5f)]     // beyond it stays
    public void The_default_forward_curve_peaks_at_its_extremum_and_settles_at_its_asymptote(float slip, float grip)
    {
        Assert.Equal(grip, WheelFrictionCurve.DefaultForward.Evaluate(slip), 4);
        var stiff = WheelFrictionCurve.DefaultForward;
        stiff.Stiffness = 1.5f;
        // Stiffness scales the whole curve and leaves its shape: at slip 0.8 the grip goes from
        // 0.5 to 0.75, at the peak from 1 to 1.5.
        Assert.Equal(grip * 1.5f, stiff.Evaluate(slip), 4);
    }
}
