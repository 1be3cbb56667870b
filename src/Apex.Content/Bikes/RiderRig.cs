using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>
/// Makes a built rider ride: the animator with the rider's moves and its bones named, and the IK that keeps
/// the hands on the grips (targets on the turning bars), the feet on the pegs and the eyes on a point ahead
/// that swings with the steering. The reference hands are copies of the rider's own, curled round a grip.
/// Everything is found from the figure's bones, so a rider of another shape is wired the same way.
/// </summary>
static class RiderRig
{
    /// <summary>How far ahead of the eyes the rider looks: a unit of steering then turns the head about 18 degrees.</summary>
    const float LookAhead = 3f;

    /// <summary>How far the fingers close round the grip, degrees.</summary>
    const float FingerCurl = 75f;
    const float ThumbCurl = 40f;

    public static Animator Wire(RiderFigure rider, SceneObject chassis, SceneObject handlebars)
    {
        var figure = rider.Figure;
        var animator = figure.AddComponent<Animator>();
        animator.Controller = RiderMoves.Controller;
        foreach (var (bone, part) in rider.Bones) animator.SetBone(bone, part);

        var ik = figure.AddComponent<IKRacer>();
        ik.seatPosition = figure.Transform.LocalPosition;
        ik.leftHandTarget = Target("Left grip target", handlebars, rider.LeftHand);
        ik.rightHandTarget = Target("Right grip target", handlebars, rider.RightHand);
        ik.leftFootTarget = Target("Left peg target", chassis, rider.LeftFoot);
        ik.rightFootTarget = Target("Right peg target", chassis, rider.RightFoot);
        var look = BikeTemplate.Child(figure, "Look target", Vector3.Zero);
        look.Transform.Position = chassis.Transform.TransformPoint(rider.Eyes + new Vector3(0f, 0f, LookAhead));
        ik.driverLookTarget = look.Transform;
        ik.leftHandRef = GripPose(rider.LeftHand, figure);
        ik.rightHandRef = GripPose(rider.RightHand, figure);
        return animator;
    }

    /// <summary>An empty object exactly where the limb's end sits in the built pose, under the part it must follow.</summary>
    static Transform Target(string name, SceneObject parent, Transform end)
    {
        var target = new SceneObject(name);
        target.Transform.SetParent(parent.Transform, keepWorld: false);
        target.Transform.SetPositionAndRotation(end.Position, end.WorldRotation);
        return target.Transform;
    }

    /// <summary>A copy of a hand without its meshes, the fingers and thumb closed: only its joints' rotations are read.</summary>
    static Transform GripPose(Transform hand, SceneObject figure)
    {
        var copy = SceneObject.Copy(hand.SceneObject, figure.Transform);
        copy.Name = hand.SceneObject.Name + " grip pose";
        foreach (var renderer in copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.Enabled = false;
        copy.Transform.Find("Fingers")?.Rotate(new Vector3(FingerCurl, 0f, 0f));
        copy.Transform.Find("Thumb")?.Rotate(new Vector3(ThumbCurl, 0f, 0f));
        return copy.Transform;
    }
}
