using System.Numerics;
using Apex.Content.Garage;
using Apex.Engine;

namespace Apex.Tests.Vehicles;

/// <summary>The rider of a garage bike (kinematic, no race): its IK to grips, pegs and look target.</summary>
public class RiderIKTests
{
    sealed record Rig(HeadlessHost Host, SceneObject Bike, Motorbike_Controller Controller, Animator Animator, IKRacer IK)
    {
        public Vector3 Bone(HumanBone bone) => Animator.GetBoneTransform(bone)!.Position;
    }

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
        var start = look.LocalPosition;
        r.Controller.steerInput = 1f;
        r.Host.Step();
        // Each frame closes the fraction 3 x 1/60 of the gap to one unit right of where it began.
        Assert.Equal(start.X + 0.05f, look.LocalPosition.X, 4);
        r.Host.Step(59);
        Assert.Equal(start.X + 1f - MathF.Pow(0.95f, 60f), look.LocalPosition.X, 3);
        Assert.Equal(start.Y, look.LocalPosition.Y, 5);
        Assert.Equal(start.Z, look.LocalPosition.Z, 5);
        r.Controller.steerInput = -1f;
        r.Host.RunSeconds(4f);
        Assert.Equal(start.X - 1f, look.LocalPosition.X, 2);
        // The head follows it: looking left now.
        var head = r.Animator.GetBoneTransform(HumanBone.Head)!;
        Assert.True(Vector3.Dot(head.Forward, r.Bike.Transform.Right) < -0.2f, $"head faces {head.Forward}");
    }

    [Fact]
    public void A_copy_of_a_riding_bike_looks_back_to_the_same_centre()
    {
        var r = Ride();
        var start = r.IK.driverLookTarget!.LocalPosition.X;
        r.Controller.steerInput = 1f;
        r.Host.RunSeconds(2f);
        // A lap ghost is copied from the live bike, its look target swung to one side.
        var copy = SceneObject.Copy(r.Bike);
        var copied = copy.GetComponent<Motorbike_Controller>()!;
        copied.steerInput = 0f;
        r.Host.RunSeconds(4f);
        Assert.Equal(start, copied.MyANim!.SceneObject.GetComponent<IKRacer>()!.driverLookTarget!.LocalPosition.X, 2);
    }

    [Fact]
    public void Hands_stay_on_the_grips_as_the_bars_turn_and_close_round_them()
    {
        var r = Ride();
        var bars = r.Controller.handlebars!.Transform;
        foreach (var steer in new[] { 0f, 12f, -12f })
        {
            bars.LocalRotation = Rotation.Euler(0f, steer, 0f);
            r.Host.Step();
            foreach (var (bone, target) in new[] { (HumanBone.LeftHand, r.IK.leftHandTarget!), (HumanBone.RightHand, r.IK.rightHandTarget!) })
            {
                var off = Vector3.Distance(r.Bone(bone), target.Position);
                Assert.True(off < 0.01f, $"{bone} is {off:F3} m off its grip with the bars at {steer} degrees");
                Assert.True(Rotation.Angle(r.Animator.GetBoneTransform(bone)!.WorldRotation, target.WorldRotation) < 1f);
            }
        }
        foreach (var (bone, reference) in new[] { (HumanBone.LeftHand, r.IK.leftHandRef!), (HumanBone.RightHand, r.IK.rightHandRef!) })
        {
            var fingers = r.Animator.GetBoneTransform(bone)!.Find("Fingers")!;
            Assert.Equal(reference.Find("Fingers")!.LocalRotation, fingers.LocalRotation);
            Assert.True(Rotation.Angle(fingers.LocalRotation, Quaternion.Identity) > 45f, "the fingers close round the grip");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // one foot target only: neither foot is pinned
    public void Feet_follow_their_pegs_only_when_both_pegs_are_set(bool bothPegs)
    {
        var r = Ride();
        r.Host.Step();
        var rest = r.Bone(HumanBone.LeftFoot);
        if (!bothPegs) r.IK.rightFootTarget = null;
        var peg = r.IK.leftFootTarget!;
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
        var shift = new Vector3(0f, 0.05f, -0.04f);
        r.IK.leftHandTarget!.Position += shift;
        r.IK.rightHandTarget!.Position += shift;
        r.Host.Step();
        r.IK.enableIK = false;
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
        Assert.Null(ik.leftFootTarget);
        var start = ik.driverLookTarget!.LocalPosition.X;
        controller.steerInput = 1f;
        controller.steeringWheel!.LocalRotation = Rotation.Combine(controller.steeringWheel.LocalRotation, Rotation.Euler(0f, 0f, -40f));
        host.RunSeconds(2f);
        foreach (var (bone, target) in new[] { (HumanBone.LeftHand, ik.leftHandTarget!), (HumanBone.RightHand, ik.rightHandTarget!) })
            Assert.True(Vector3.Distance(driver.GetBoneTransform(bone)!.Position, target.Position) < 0.01f, $"{bone} is off the wheel");
        Assert.True(ik.driverLookTarget.LocalPosition.X - start > 0.9f);
    }
}
