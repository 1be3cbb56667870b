/*
 * Checks the animator's inverse kinematics on a small skeleton made of plain scene objects. Figure
 * builds the arm and head, registers them as bones and returns the transforms, so tests compare
 * positions before and after a host step. Goals are given either from an OnAnimatorIK callback,
 * through HandOnBar, or straight on the animator ahead of the step. The last test checks that a
 * copied animator refers to the copy's own bones.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Animation;

/// <summary>A figure with one right arm (shoulder at 1.5 m, two 0.3 m bones, slightly bent) and a head.</summary>
public class AnimatorIKTests
{
    /// <summary>
    /// Sets goal and weight again on each callback, as a rider holding a handlebar would, and
    /// counts the calls so that a test can require exactly one per frame.
    /// </summary>
    sealed class HandOnBar : Component, IAnimatorIK
    {
        public Vector3 bar;
        public int calls;

        public void OnAnimatorIK(Animator animator)
        {
            calls++;
            animator.SetIKPositionWeight(IKGoal.RightHand, 1f);
            animator.SetIKPosition(IKGoal.RightHand, bar);
        }
    }

    static (HeadlessHost Host, Animator Animator, Transform Shoulder, Transform Elbow, Transform Hand, Transform Head) Figure()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Rider");
        Transform Part(string name, Transform parent, Vector3 at)
        {
            // The parent is set before the local position, so the offset is measured from the
            // parent joint and not from the world's origin.
            var o = new SceneObject(name);
            o.Transform.SetParent(parent);
            o.Transform.LocalPosition = at;
            return o.Transform;
        }
        var shoulder = Part("Shoulder", root.Transform, new Vector3(0.2f, 1.5f, 0f));
        // The 2 cm offset in z keeps the arm from being perfectly straight, which gives the elbow
        // a plane to bend in. Each bone is about 0.3007 m long, so the arm reaches about 0.601 m.
        var elbow = Part("Elbow", shoulder, new Vector3(0.3f, 0f, 0.02f));
        var hand = Part("Hand", elbow, new Vector3(0.3f, 0f, -0.02f));
        var head = Part("Head", root.Transform, new Vector3(0f, 1.8f, 0f));
        var animator = root.AddComponent<Animator>();
        animator.SetBone(HumanBone.RightUpperArm, shoulder);
        animator.SetBone(HumanBone.RightLowerArm, elbow);
        animator.SetBone(HumanBone.RightHand, hand);
        animator.SetBone(HumanBone.Head, head);
        return (host, animator, shoulder, elbow, hand, head);
    }

    /// <summary>
    /// Measured from the shoulder at (0.2, 1.5, 0), the goals are about 0.47 m, 0.35 m and 1.8 m
    /// away, against a reach of about 0.601 m.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.3f, 0.3f, true)]  // within reach: the hand lands on the goal
    [InlineData(0.2f, 1.5f, 0.35f, true)] // a sharp bend in front of the shoulder
    [InlineData(2f, 1.5f, 0f, false)]     // out of reach: the arm stretches toward it
    public void A_limb_bends_to_put_its_end_on_the_goal_keeping_its_bone_lengths(float x, float y, float z, bool reachable)
    {
        var (host, animator, shoulder, elbow, hand, _) = Figure();
        var ik = animator.SceneObject.AddComponent<HandOnBar>();
        ik.bar = new Vector3(x, y, z);
        var upper = Vector3.Distance(shoulder.Position, elbow.Position);
        var lower = Vector3.Distance(elbow.Position, hand.Position);

        host.Step();

        Assert.Equal(1, ik.calls);
        Assert.Equal(upper, Vector3.Distance(shoulder.Position, elbow.Position), 4);
        Assert.Equal(lower, Vector3.Distance(elbow.Position, hand.Position), 4);
        if (reachable) Assert.True(Vector3.Distance(hand.Position, ik.bar) < 1e-3f, $"hand at {hand.Position}");
        else
        {
            var direction = Vector3.Normalize(ik.bar - shoulder.Position);
            // An arm that cannot reach must lie straight along the line to the goal, so the hand
            // is expected one full arm length from the shoulder.
            Assert.True(Vector3.Distance(hand.Position, shoulder.Position + direction * (upper + lower)) < 0.01f, $"hand at {hand.Position}");
        }
    }

    [Fact]
    public void Weights_blend_goals_and_zero_leaves_the_pose_alone()
    {
        var (host, animator, _, _, hand, head) = Figure();
        var start = hand.Position;
        // Goals are set while their weights are still zero, and the first step must ignore them.
        // They are not set again below, so raising the weights also shows that the goals are kept
        // from frame to frame.
        animator.SetIKPosition(IKGoal.RightHand, start + new Vector3(0f, -0.2f, 0f));
        animator.SetIKRotation(IKGoal.RightHand, Rotation.Euler(0f, 90f, 0f));
        animator.SetLookAtPosition(new Vector3(5f, 1.8f, 0f));
        host.Step();
        Assert.True(Vector3.Distance(start, hand.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, head.WorldRotation);

        animator.SetIKPositionWeight(IKGoal.RightHand, 0.5f);
        animator.SetIKRotationWeight(IKGoal.RightHand, 1f);
        animator.SetLookAtWeight(1f);
        host.Step();
        // Half weight on a goal 0.2 m lower asks for a drop of 0.1 m. That point is about 0.608 m
        // from the shoulder and the arm spans 0.601 m, so the hand stays some 7 mm short and needs
        // the 1 cm tolerance.
        Assert.True(Vector3.Distance(start + new Vector3(0f, -0.1f, 0f), hand.Position) < 0.01f, $"hand at {hand.Position}");
        Assert.True(Rotation.Angle(hand.WorldRotation, Rotation.Euler(0f, 90f, 0f)) < 0.1f);
        Assert.True(Vector3.Distance(head.Forward, Vector3.UnitX) < 1e-3f, $"head faces {head.Forward}");
    }

    [Fact]
    public void A_copied_figure_keeps_its_bones_pointing_into_the_copy()
    {
        var (_, animator, _, _, hand, _) = Figure();
        var copy = SceneObject.Copy(animator.SceneObject).GetComponent<Animator>()!;
        var copiedHand = copy.GetBoneTransform(HumanBone.RightHand)!;
        Assert.NotSame(hand, copiedHand);
        // Being a different object is not enough: the bone must also hang under the copy's root,
        // or posing the copy would move some other figure.
        Assert.True(copiedHand.IsChildOf(copy.Transform));
    }
}
