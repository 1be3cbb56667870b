/*
 * Poses a rider through its IK in a headless scene and checks where the hands, feet and head end
 * up. The bike tests start from Ride, which builds a host and an active bike held still by a
 * kinematic body, and returns them in a Rig. A test then writes steering, a target or a flag,
 * steps the host so that the IK and animator run, and reads the bones; a bone read before the step
 * still shows the previous pose. The last two tests use a car instead: one steps it with a turned
 * wheel, the other only measures the built model.
 */
using System.Numerics;
using Apex.Content.Garage;
using Apex.Engine;

namespace Apex.Tests.Vehicles;

/// <summary>The rider of a garage bike (kinematic, no race): its IK to grips, pegs and look target.</summary>
public class RiderIKTests
{
    /// <summary>
    /// Keeps the host beside the objects living in its scene, because the tests can move the pose
    /// on only by stepping that host.
    /// </summary>
    sealed record Rig(HeadlessHost Host, SceneObject Bike, Motorbike_Controller Controller, Animator Animator, IKRacer IK)
    {
        /// <summary>
        /// Returns the world position at the moment of the call. Vector3 is a value, so a result
        /// kept across a Step remains the old position, which the tests use for before-and-after
        /// comparisons.
        /// </summary>
        public Vector3 Bone(HumanBone bone) => Animator.GetBoneTransform(bone)!.Position;
    }

    /// <summary>
    /// The host comes first, then the copy is configured and only then activated, so nothing runs
    /// on it with the wrong settings. The kinematic body keeps the bike in place, and with
    /// PlayerControl disabled the test is the one that writes steerInput.
    /// </summary>
    static Rig Ride(int bike = 0)
    {
        var host = new HeadlessHost();
        var copy = SceneObject.Copy(GarageTemplates.Player(bike));
        copy.GetComponent<RigidBody>()!.IsKinematic = true;
        copy.GetComponent<PlayerControl>()!.Enabled = false;
        copy.SetActive(true);
        var animator = copy.GetComponent<Motorbike_Controller>()!.MyANim!;
        return new Rig(host, copy, copy.GetComponent<Motorbike_Controller>()!, animator, animator.SceneObject.GetComponent<IKRacer>()!);
    }

    [Fact]
    public void The_look_target_drifts_a_unit_toward_the_steering_at_three_per_second()
    {
        var r = Ride();
        var look = r.IK.driverLookTarget!;
        // Read before any step, so it is the centre that the later offsets are measured from.
        var start = look.LocalPosition;
        r.Controller.steerInput = 1f;
        r.Host.Step();
        // Each frame closes the fraction 3 x 1/60 of the gap to one unit right of where it began.
        Assert.Equal(start.X + 0.05f, look.LocalPosition.X, 4);
        // 59 frames after the first make 60. Each leaves 0.95 of the gap, so 0.95^60, about 0.046,
        // remains and the target stands about 0.954 to the right.
        r.Host.Step(59);
        Assert.Equal(start.X + 1f - MathF.Pow(0.95f, 60f), look.LocalPosition.X, 3);
        Assert.Equal(start.Y, look.LocalPosition.Y, 5);
        Assert.Equal(start.Z, look.LocalPosition.Z, 5);
        r.Controller.steerInput = -1f;
        // The gap is now almost two units, but 240 frames shrink it by 0.95^240, about 0.000005,
        // so the target has settled within the two decimals compared.
        r.Host.RunSeconds(4f);
        Assert.Equal(start.X - 1f, look.LocalPosition.X, 2);
        // The head follows it: looking left now.
        var head = r.Animator.GetBoneTransform(HumanBone.Head)!;
        // A negative dot product with the bike's right means left; -0.2 asks for at least about
        // 11.5 degrees away from dead ahead.
        Assert.True(Vector3.Dot(head.Forward, r.Bike.Transform.Right) < -0.2f, $"head faces {head.Forward}");
    }

    [Fact]
    public void A_copy_of_a_riding_bike_looks_back_to_the_same_centre()
    {
        var r = Ride();
        var start = r.IK.driverLookTarget!.LocalPosition.X;
        r.Controller.steerInput = 1f;
        // After 120 frames the target is about 0.998 of a unit off centre, so the copy below is
        // taken from a clearly displaced state.
        r.Host.RunSeconds(2f);
        // A lap ghost is copied from the live bike, its look target swung to one side.
        var copy = SceneObject.Copy(r.Bike);
        var copied = copy.GetComponent<Motorbike_Controller>()!;
        // Set outright, so the outcome doesn't hang on the steering value the live bike had when
        // it was copied.
        copied.steerInput = 0f;
        r.Host.RunSeconds(4f);
        // A copy that took the swung position for its centre would settle about one unit away from
        // start and fail here.
        Assert.Equal(start, copied.MyANim!.SceneObject.GetComponent<IKRacer>()!.driverLookTarget!.LocalPosition.X, 2);
    }

    [Fact]
    public void Hands_stay_on_the_grips_as_the_bars_turn_and_close_round_them()
    {
        var r = Ride();
        var bars = r.Controller.handlebars!.Transform;
        foreach (var steer in new[] { 0f, 12f, -12f })
        {
            // Assigns the rotation instead of adding to it, so the angles are absolute: the last
            // pass swings the bars 24 degrees, from 12 to -12. The grips' targets must move along
            // for the hands to be tested at all.
            bars.LocalRotation = Rotation.Euler(0f, steer, 0f);
            r.Host.Step();
            foreach (var (bone, target) in new[] { (HumanBone.LeftHand, r.IK.leftHandTarget!), (HumanBone.RightHand, r.IK.rightHandTarget!) })
            {
                var off = Vector3.Distance(r.Bone(bone), target.Position);
                Assert.True(off < 0.01f, $"{bone} is {off:F3} m off its grip with the bars at {steer} degrees");
                // Position alone would let a hand twist on the grip, so its orientation must also
                // match the target within one degree.
                Assert.True(Rotation.Angle(r.Animator.GetBoneTransform(bone)!.WorldRotation, target.WorldRotation) < 1f);
            }
        }
        foreach (var (bone, reference) in new[] { (HumanBone.LeftHand, r.IK.leftHandRef!), (HumanBone.RightHand, r.IK.rightHandRef!) })
        {
            var fingers = r.Animator.GetBoneTransform(bone)!.Find("Fingers")!;
            Assert.Equal(reference.Find("Fingers")!.LocalRotation, fingers.LocalRotation);
            // The equality above would also hold if both hands were open. A turn of more than 45
            // degrees from identity rules that out.
            Assert.True(Rotation.Angle(fingers.LocalRotation, Quaternion.Identity) > 45f, "the fingers close round the grip");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(11)]
    public void A_closed_glove_wraps_round_its_grip_without_passing_through_it(int bike)
    {
        var r = Ride(bike);
        r.Host.Step(2);
        foreach (var side in new[] { "Left", "Right" })
        {
            // The grips and glove parts are found by their names in the hierarchy, so renaming one
            // in the model makes this test throw.
            var grip = r.Bike.Transform.Find($"Chassis/Handlebars/{side} grip")!;
            var hand = r.Animator.GetBoneTransform(side == "Left" ? HumanBone.LeftHand : HumanBone.RightHand)!;
            var (nearest, lowest) = (float.MaxValue, float.MaxValue);
            foreach (var part in new[] { "Fingers/Glove fingers", "Thumb/Glove thumb" })
            {
                var filter = hand.Find(part)!.SceneObject.GetComponent<MeshFilter>()!;
                foreach (var v in filter.Mesh!.Vertices)
                {
                    var p = filter.Transform.TransformPoint(v) - grip.Position;
                    // Takes away the part of the offset that runs along the grip's axis, its Up,
                    // leaving the distance straight out from the axis. With the axis along X, an
                    // offset of (0.05, -0.03, 0) becomes (0, -0.03, 0): 30 mm from the axis and 30
                    // mm below it.
                    var across = p - grip.Up * Vector3.Dot(p, grip.Up);
                    nearest = MathF.Min(nearest, across.Length());
                    lowest = MathF.Min(lowest, Vector3.Dot(across, r.Bike.Transform.Up));
                }
            }
            // The grip is 28 mm round: the fingers close over its front and under it, the thumb under its back.
            Assert.True(nearest > 0.02f, $"bike {bike}: the {side} glove passes {nearest * 1000f:F0} mm from the grip's axis");
            Assert.True(lowest < -0.03f, $"bike {bike}: the {side} glove reaches only {lowest * 1000f:F0} mm below the grip's axis");

            // The mirrors and the clocks stand clear of the closed fingers (the levers are theirs to rest on).
            var fingers = hand.Find("Fingers/Glove fingers")!;
            // Only the fingers are measured against these boxes, not the thumb.
            foreach (var box in r.Bike.GetComponentsInChildren<MeshFilter>().Where(f => f.SceneObject.Name is "Mirror" or "Clocks"))
                foreach (var v in fingers.SceneObject.GetComponent<MeshFilter>()!.Mesh!.Vertices)
                {
                    // Works in the box's own space, where its bounds are axis-aligned. Clamping
                    // the vertex to the bounds gives their nearest point, so the gap is zero for a
                    // vertex inside them and fails the check.
                    var local = box.Transform.InverseTransformPoint(fingers.TransformPoint(v));
                    var bounds = box.Mesh!.Bounds;
                    var gap = Vector3.Distance(Vector3.Clamp(local, bounds.Min, bounds.Max), local);
                    Assert.True(gap > 0.02f, $"bike {bike}: the {side} glove's fingers are {gap * 1000f:F0} mm from a {box.SceneObject.Name}");
                }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // one foot target only: neither foot is pinned
    public void Feet_follow_their_pegs_only_when_both_pegs_are_set(bool bothPegs)
    {
        var r = Ride();
        r.Host.Step();
        // Taken with both pegs still set. The one-peg case therefore also shows that the unpinned
        // foot rests where the unmoved peg had held it.
        var rest = r.Bone(HumanBone.LeftFoot);
        if (!bothPegs) r.IK.rightFootTarget = null;
        var peg = r.IK.leftFootTarget!;
        // Moves the peg about 78 mm, far more than the 10 mm and 1 mm tolerances below, so a foot
        // that follows can't be mistaken for one that stays.
        peg.Position += new Vector3(0f, 0.06f, 0.05f);
        r.Host.Step();
        var foot = r.Bone(HumanBone.LeftFoot);
        if (bothPegs) Assert.True(Vector3.Distance(foot, peg.Position) < 0.01f, $"foot at {foot}, peg at {peg.Position}");
        else Assert.True(Vector3.Distance(foot, rest) < 1e-3f, $"foot moved from {rest} to {foot}");
    }

    [Fact]
    public void Switching_IK_off_lets_go_of_the_right_hand_and_the_gaze_only()
    {
        var r = Ride();
        r.Host.Step();
        var head = r.Animator.GetBoneTransform(HumanBone.Head)!;
        // About 64 mm long. Both hands first follow this shift with IK on, so a right hand that
        // lets go must end more than 40 mm from its goal.
        var shift = new Vector3(0f, 0.05f, -0.04f);
        r.IK.leftHandTarget!.Position += shift;
        r.IK.rightHandTarget!.Position += shift;
        r.Host.Step();
        r.IK.enableIK = false;
        // Moved well to the right after IK is off: a head still tracking it would turn past the
        // 0.1 limit, about 6 degrees.
        r.IK.driverLookTarget!.Position += r.Bike.Transform.Right * 2f;
        r.Host.Step();
        Assert.True(Vector3.Distance(r.Bone(HumanBone.LeftHand), r.IK.leftHandTarget.Position) < 0.01f, "the left hand keeps its goal");
        Assert.True(Vector3.Distance(r.Bone(HumanBone.RightHand), r.IK.rightHandTarget.Position) > 0.04f, "the right hand lets go of its goal");
        Assert.True(Vector3.Dot(head.Forward, r.Bike.Transform.Right) < 0.1f, $"the head still turns to the target: faces {head.Forward}");
    }

    [Fact]
    public void A_foot_taken_off_at_a_standstill_leaves_its_peg_and_comes_back_when_riding()
    {
        var r = Ride();
        r.Animator.SetTrigger("OneLegControlAnim");
        r.Host.RunSeconds(1f);
        // Kept as a value, so the foot's return is measured against the same point; the bike
        // doesn't move in between.
        var peg = r.IK.rightFootTarget!.Position;
        Assert.True(Vector3.Distance(peg, r.Bone(HumanBone.RightFoot)) > 0.1f, "the right foot is off its peg");
        Assert.True(Vector3.Distance(r.Bone(HumanBone.LeftFoot), r.IK.leftFootTarget!.Position) < 0.01f, "the left foot stays on its peg");
        r.Animator.SetTrigger("driveloopanim");
        r.Host.RunSeconds(1f);
        Assert.True(Vector3.Distance(r.Bone(HumanBone.RightFoot), peg) < 0.01f);
    }

    [Fact]
    public void A_cars_driver_keeps_both_hands_on_the_turning_wheel_and_looks_into_the_bend()
    {
        var host = new HeadlessHost();
        var car = SceneObject.Copy(Apex.Content.Cars.CarTemplate.Build(Apex.Content.Cars.CarSetup.Default, player: false));
        car.GetComponent<RigidBody>()!.IsKinematic = true;
        car.SetActive(true);
        var controller = car.GetComponent<Car_Controller>()!;
        var ik = car.GetComponentInChildren<IKRacer>()!;
        var driver = ik.SceneObject.GetComponent<Animator>()!;
        // With no left foot target the pair is incomplete, so the pegs rule leaves a car driver's
        // feet to the animation.
        Assert.Null(ik.leftFootTarget);
        var start = ik.driverLookTarget!.LocalPosition.X;
        controller.steerInput = 1f;
        // Combined with the wheel's present rotation, so its tilt is kept and only the 40 degree
        // turn is added. The hand targets must turn with it.
        controller.steeringWheel!.LocalRotation = Rotation.Combine(controller.steeringWheel.LocalRotation, Rotation.Euler(0f, 0f, -40f));
        host.RunSeconds(2f);
        foreach (var (bone, target) in new[] { (HumanBone.LeftHand, ik.leftHandTarget!), (HumanBone.RightHand, ik.rightHandTarget!) })
            Assert.True(Vector3.Distance(driver.GetBoneTransform(bone)!.Position, target.Position) < 0.01f, $"{bone} is off the wheel");
        // At the rate of the bike rider's look target, two seconds would bring it about 0.998 of a
        // unit across, so 0.9 leaves some room.
        Assert.True(ik.driverLookTarget.LocalPosition.X - start > 0.9f);
    }

    [Fact]
    public void A_cars_driver_sits_inside_with_the_helmet_under_the_roof_and_in_the_windows()
    {
        // Nothing is stepped, but the host still has to exist before the car is built. The test
        // measures the built model itself, not an active copy, hence includeInactive below.
        _ = new HeadlessHost();
        var car = Apex.Content.Cars.CarTemplate.Build(Apex.Content.Cars.CarSetup.Default, player: true).Transform;
        var driver = car.Find("Driver")!;
        var (top, side) = (float.MinValue, 0f);
        foreach (var filter in driver.SceneObject.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            // Meshes without an enabled renderer are not drawn, so they must not count toward the
            // driver's size.
            if (filter.SceneObject.GetComponent<MeshRenderer>() is not { Enabled: true }) continue;
            foreach (var v in filter.Mesh!.Vertices)
            {
                // Goes from mesh space through the world to the car's space, so that height and
                // side distance are relative to the car wherever it stands.
                var p = car.InverseTransformPoint(filter.Transform.TransformPoint(v));
                top = MathF.Max(top, p.Y);
                side = MathF.Max(side, MathF.Abs(p.X));
            }
        }
        Assert.True(top < Apex.Content.Cars.CarModel.RoofHeight, $"the driver reaches {top:F2} m, the roof is at {Apex.Content.Cars.CarModel.RoofHeight} m");
        Assert.True(side < 0.7f, $"the driver reaches {side:F2} m to the side, through the side glass");
        // The helmet's middle above the body's top line (about 0.98 m), so it shows through the side and rear windows.
        var helmet = car.InverseTransformPoint(driver.Find("Body/Head/Helmet")!.Position);
        Assert.InRange(helmet.Y, 1.0f, Apex.Content.Cars.CarModel.RoofHeight);
        // The driver's view starts ahead of the helmet, under the roof.
        var eyes = Apex.Content.Cars.CarModel.EyePosition;
        Assert.True(eyes.Y < Apex.Content.Cars.CarModel.RoofHeight && eyes.Z > helmet.Z + 0.1f, $"eyes at {eyes}, helmet at {helmet}");
    }
}
