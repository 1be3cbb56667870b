using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>
/// Makes a built rider (or a car's driver) ride: the animator with the figure's moves and its bones named, and
/// the IK that keeps the hands on the grips (targets on the turning bars or wheel), the feet on the pegs and the
/// eyes on a point ahead that swings with the steering. The reference hands are copies of the figure's own,
/// curled round a grip. Everything is found from the figure's bones, so a figure of another shape is wired the same way.
/// </summary>
static class RiderRig
{
    /// <summary>How far ahead of the eyes the rider looks: a unit of steering then turns the head about 18 degrees.</summary>
    const float LookAhead = 3f;

    /// <param name="body">What the figure sits on and its feet rest on (the chassis or the car).</param>
    /// <param name="grips">What the hands hold and follow as it turns (the handlebars or the steering wheel).</param>
    /// <param name="moves">The figure's moves; a driver without any is posed by IK alone.</param>
    public static Animator Wire(RiderFigure rider, SceneObject body, SceneObject grips, AnimatorController? moves)
    {
        var figure = rider.Figure;
        var animator = figure.AddComponent<Animator>();
        animator.Controller = moves;
        foreach (var (bone, part) in rider.Bones) animator.SetBone(bone, part);

        var ik = figure.AddComponent<IKRacer>();
        ik.seatPosition = figure.Transform.LocalPosition;
        ik.leftHandTarget = Target("Left grip target", grips, rider.LeftHand);
        ik.rightHandTarget = Target("Right grip target", grips, rider.RightHand);
        if (rider.LeftFoot is { } leftFoot && rider.RightFoot is { } rightFoot)
        {
            ik.leftFootTarget = Target("Left peg target", body, leftFoot);
            ik.rightFootTarget = Target("Right peg target", body, rightFoot);
        }
        var look = BikeTemplate.Child(figure, "Look target", Vector3.Zero);
        look.Transform.Position = body.Transform.TransformPoint(rider.Eyes + new Vector3(0f, 0f, LookAhead));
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
        copy.Transform.Find("Fingers")?.Rotate(new Vector3(Glove.FingerCurl, 0f, 0f));
        copy.Transform.Find("Thumb")?.Rotate(new Vector3(Glove.ThumbCurl, 0f, 0f));
        return copy.Transform;
    }
}
