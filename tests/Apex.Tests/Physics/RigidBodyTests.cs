/*
 * Checks how a RigidBody moves under forces, limits, teleports, copying and interpolation. Time
 * advances in two ways: Runtime.Frame with the fixed delta runs one 0.01 s physics step, while
 * host.Step runs display frames of 1/60 s, which hold one or two such steps. Tests that need an
 * exact velocity or distance use the first, and tests about longer motion or drawing use the
 * second. Gravity is switched off wherever it would blur the number being checked.
 */
using System.Numerics;
using Apex.Engine;
using static Apex.Tests.Physics.PhysicsFixtures;

namespace Apex.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_box_dropped_onto_a_mesh_comes_to_rest_on_it()
    {
        var host = new HeadlessHost();
        Floor(height: 1f);
        var box = Box("Crate", new Vector3(0.3f, 4f, -0.2f), mass: 50f);
        host.RunSeconds(3f);
        // The floor at 1 plus half the unit box gives 1.5. The range leaves 5 cm for sinking into
        // the contact and 2 cm above it.
        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.52f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.InRange(Rotation.Angle(box.Transform.WorldRotation, Quaternion.Identity), 0f, 1f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.05f)]          // 10 N on 2 kg for one 0.01 s step
    [InlineData(ForceMode.Acceleration, 0.1f)]    // 10 m/s² for one step, whatever the mass
    [InlineData(ForceMode.Impulse, 5f)]           // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_by_their_own_rule(ForceMode mode, float expected)
    {
        new HeadlessHost();
        var box = Box("Puck", Vector3.Zero, mass: 2f);
        // Without gravity and from rest, the velocity after one step comes from the added force
        // alone.
        box.UseGravity = false;
        box.AddForce(new Vector3(10f, 0f, 0f), mode);
        Runtime.Frame(GameTime.FixedDelta);
        Assert.Equal(expected, box.Velocity.X, 3);
    }

    [Fact]
    public void Frozen_roll_keeps_a_body_upright_under_a_rolling_torque_while_relative_yaw_still_turns_it()
    {
        var host = new HeadlessHost();
        var box = Box("Bike", Vector3.Zero, new Vector3(0.4f, 1f, 2f), mass: 200f);
        box.UseGravity = false;
        box.AngularDrag = 0f;
        box.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        // The body is already yawed by 30°, so its roll axis no longer matches world z. The freeze
        // has to hold with the body turned.
        box.Constraints = RigidBodyConstraints.FreezeRotationZ;
        for (var i = 0; i < 30; i++)
        {
            // The roll torque is forty times the yaw torque, so a leaking constraint would show at
            // once. Both are added again before each frame because a force acts only for the time
            // it is applied.
            box.AddRelativeTorque(new Vector3(0f, 0f, 2000f));
            box.AddRelativeTorque(new Vector3(0f, 50f, 0f));
            host.Step();
        }
        var euler = box.Transform.EulerAngles;
        // DeltaAngle folds the angle around zero, so a roll read as 359.8° counts as -0.2° and
        // stays in range.
        Assert.InRange(Mathx.DeltaAngle(0f, euler.Z), -0.5f, 0.5f);
        Assert.True(euler.Y > 31f, $"yaw {euler.Y} did not grow");
    }

    [Fact]
    public void Angular_speed_is_capped()
    {
        var host = new HeadlessHost();
        var box = Box("Spinner", Vector3.Zero, mass: 1f);
        box.UseGravity = false;
        box.AngularDrag = 0f;
        box.MaxAngularVelocity = 2f;
        // VelocityChange ignores inertia and asks for 100 at once, far above the limit of 2, so
        // the final speed is the cap itself.
        box.AddTorque(new Vector3(0f, 100f, 0f), ForceMode.VelocityChange);
        host.Step(3);
        Assert.Equal(2f, box.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void A_kinematic_body_holds_still_under_gravity_and_follows_MovePosition()
    {
        var host = new HeadlessHost();
        var box = Box("Lift", new Vector3(0f, 2f, 0f));
        // The velocity is set before the body turns kinematic, to show that leftover speed does
        // not carry it away either.
        box.Velocity = new Vector3(3f, 0f, 0f);
        box.IsKinematic = true;
        host.Step(30);
        // Compared without a tolerance: a kinematic body must not drift at all.
        Assert.Equal(new Vector3(0f, 2f, 0f), box.Transform.Position);
        box.MovePosition(new Vector3(0f, 3f, 1f));
        // One fixed step is enough for the body to reach the target given to MovePosition.
        Runtime.Frame(GameTime.FixedDelta);
        Assert.True(Vector3.Distance(new Vector3(0f, 3f, 1f), box.Transform.Position) < 1e-3f, $"at {box.Transform.Position}");
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var host = new HeadlessHost();
        var box = Box("Racer", Vector3.Zero);
        box.UseGravity = false;
        box.Velocity = new Vector3(0f, 0f, 10f);
        host.Step(5);
        box.Transform.Position = new Vector3(100f, 5f, 0f);
        // A single 0.01 s step at 10 m/s moves the body 0.1 m on from the new z = 0, which shows
        // that the earlier travel is gone and the speed is kept.
        Runtime.Frame(GameTime.FixedDelta);
        Assert.Equal(100f, box.Transform.Position.X, 3);
        Assert.Equal(0.1f, box.Transform.Position.Z, 3);
        Assert.Equal(10f, box.Velocity.Z, 3);
    }

    [Fact]
    public void A_copy_of_a_live_body_gets_a_body_of_its_own()
    {
        var host = new HeadlessHost();
        var original = Box("Player", new Vector3(0f, 10f, 0f));
        host.Step(10);
        // The original has been falling for 10 frames, about 1.6 m/s by now. The copy stays at y =
        // 10 below only if it does not take over that speed.
        var copy = SceneObject.Copy(original.SceneObject, new Vector3(50f, 10f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        copy.UseGravity = false;
        host.Step(10);
        Assert.Equal(10f, copy.Transform.Position.Y, 3);
        Assert.True(original.Transform.Position.Y < 9.9f, "the original stopped falling");
        Assert.Equal(50f, copy.Transform.Position.X, 3);
    }

    /// <summary>Levels its body every step and notes where step code finds it, as the bike controller does.</summary>
    sealed class Leveller : Component
    {
        /// <summary>
        /// Must be assigned after AddComponent and before the first physics step, since the step
        /// reads it without a null check.
        /// </summary>
        public RigidBody body = null!;
        public float worstGap;

        protected override void EveryPhysicsStep()
        {
            // The gap is measured before the rotation is written below. That write touches the
            // transform in every step and must not upset the interpolation.
            worstGap = MathF.Max(worstGap, Vector3.Distance(Transform.Position, body.Position));
            var e = Transform.EulerAngles;
            Transform.EulerAngles = new Vector3(e.X, e.Y, 0f);
        }
    }

    [Fact]
    public void An_interpolated_body_moves_evenly_from_frame_to_frame_while_a_plain_one_moves_in_whole_steps()
    {
        var host = new HeadlessHost();
        var smooth = Box("Smooth", Vector3.Zero);
        var leveller = smooth.SceneObject.AddComponent<Leveller>();
        leveller.body = smooth;
        var plain = Box("Plain", new Vector3(0f, 0f, 5f));
        foreach (var b in new[] { smooth, plain })
        {
            b.UseGravity = false;
            b.Velocity = new Vector3(6f, 0f, 0f);
        }
        smooth.Interpolate = true;
        host.Step(10);
        var smoothSteps = new List<float>();
        var plainSteps = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            float s0 = smooth.Transform.Position.X, p0 = plain.Transform.Position.X;
            host.Step();
            smoothSteps.Add(smooth.Transform.Position.X - s0);
            plainSteps.Add(plain.Transform.Position.X - p0);
            // The drawn pose trails the body by less than one step.
            Assert.InRange(smooth.Position.X - smooth.Transform.Position.X, 0f, 0.0601f);
        }
        // 6 m/s over a 1/60 s frame is 0.1 m.
        Assert.All(smoothSteps, d => Assert.Equal(0.1f, d, 0.002f));
        // Step code sees the true pose, not the drawn one.
        Assert.True(leveller.worstGap < 1e-4f, $"step code saw the transform {leveller.worstGap} m from the body");
        // Without interpolation a frame shows one or two whole steps of 6 × 0.01 = 0.06 m, so the
        // movement alternates between 0.06 and 0.12.
        Assert.All(plainSteps, d => Assert.True(MathF.Abs(d - 0.06f) < 0.002f || MathF.Abs(d - 0.12f) < 0.002f, $"plain moved {d}"));

        // A teleport must not be blended: a pose drawn between the old place near x = 2 and the
        // new one would fall below 50.
        smooth.Transform.Position = new Vector3(50f, 0f, 0f);
        host.Step();
        Assert.InRange(smooth.Transform.Position.X, 50f, 50.2f);
    }
}
