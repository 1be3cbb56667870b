using System.Numerics;

namespace Apex.Engine;

/// <summary>The bones of a humanoid figure that IK and callers can ask an <see cref="Animator"/> for.</summary>
public enum HumanBone
{
    Hips, Spine, Chest, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
}

/// <summary>A limb end that IK can pin to a goal.</summary>
public enum IKGoal { LeftHand, RightHand, LeftFoot, RightFoot }

/// <summary>A component beside an <see cref="Animator"/> that sets IK goals each frame, after the pose and before IK is solved.</summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(Animator animator);
}

/// <summary>
/// Inverse kinematics on top of the poses: each frame, after posing, the IK callbacks beside the animator
/// set goals, then every limb with a weight bends (upper and lower bone, in the plane it is already bent
/// in) so its end reaches toward its goal, and the head turns toward the look-at point.
/// Goals and weights stay as set until set again. A state may leave some limbs to its own motion
/// (<see cref="AnimatorController.FreeFromIK"/>); their weights then count for nothing while it plays.
/// Bones that no state poses start each IK pass from where they were named, so IK never builds on itself.
/// </summary>
public sealed partial class Animator
{
    readonly Transform?[] bones = new Transform?[Enum.GetValues<HumanBone>().Length];
    readonly Quaternion[] boneRest = new Quaternion[Enum.GetValues<HumanBone>().Length];
    readonly bool[] bonePosed = new bool[Enum.GetValues<HumanBone>().Length];
    // How much of each limb IK may move under the current state (1 unless the state frees the limb), and at its start.
    readonly float[] ikAllowed = [1f, 1f, 1f, 1f];
    readonly float[] ikAllowedFrom = [1f, 1f, 1f, 1f];
    readonly Vector3[] ikPosition = new Vector3[4];
    readonly Quaternion[] ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    readonly float[] ikPositionWeight = new float[4];
    readonly float[] ikRotationWeight = new float[4];
    Vector3 lookAtPosition;
    float lookAtWeight;

    /// <summary>Names a part of the figure as a humanoid bone (content does this when it builds the figure).</summary>
    public void SetBone(HumanBone bone, Transform? part)
    {
        bones[(int)bone] = part;
        boneRest[(int)bone] = part?.LocalRotation ?? Quaternion.Identity;
        FindPosedBones();
    }

    void FindPosedBones()
    {
        for (var b = 0; b < bones.Length; b++) bonePosed[b] = bones[b] is { } bone && Array.IndexOf(parts, bone) >= 0;
    }

    public Transform? GetBoneTransform(HumanBone bone) => bones[(int)bone];

    public void SetIKPositionWeight(IKGoal goal, float weight) => ikPositionWeight[(int)goal] = Mathx.Clamp01(weight);

    public void SetIKRotationWeight(IKGoal goal, float weight) => ikRotationWeight[(int)goal] = Mathx.Clamp01(weight);

    public float GetIKPositionWeight(IKGoal goal) => ikPositionWeight[(int)goal];

    public float GetIKRotationWeight(IKGoal goal) => ikRotationWeight[(int)goal];

    public void SetIKPosition(IKGoal goal, Vector3 worldPosition) => ikPosition[(int)goal] = worldPosition;

    public void SetIKRotation(IKGoal goal, Quaternion worldRotation) => ikRotation[(int)goal] = Quaternion.Normalize(worldRotation);

    public void SetLookAtWeight(float weight) => lookAtWeight = Mathx.Clamp01(weight);

    public void SetLookAtPosition(Vector3 worldPosition) => lookAtPosition = worldPosition;

    /// <summary>Runs the IK callbacks beside the animator, then bends the limbs and turns the head.</summary>
    public void ApplyIK()
    {
        for (var b = 0; b < bones.Length; b++)
            if (bones[b] is { } bone && !bonePosed[b]) bone.LocalRotation = boneRest[b];
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IAnimatorIK { } ik && components[i].IsActiveAndEnabled) ik.OnAnimatorIK(this);
        Limb(IKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand);
        Limb(IKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);
        Limb(IKGoal.LeftFoot, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot);
        Limb(IKGoal.RightFoot, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);
        LookAt();
    }

    void Limb(IKGoal goal, HumanBone upperBone, HumanBone lowerBone, HumanBone endBone)
    {
        var g = (int)goal;
        if (bones[(int)endBone] is not { } end) return;
        var positionWeight = ikPositionWeight[g] * ikAllowed[g];
        if (positionWeight > 0f && bones[(int)upperBone] is { } upper && bones[(int)lowerBone] is { } lower)
        {
            var target = Vector3.Lerp(end.Position, ikPosition[g], positionWeight);
            TwoBoneReach(upper, lower, end, target);
        }
        var rotationWeight = ikRotationWeight[g] * ikAllowed[g];
        if (rotationWeight > 0f)
            end.WorldRotation = Quaternion.Slerp(end.WorldRotation, ikRotation[g], rotationWeight);
    }

    /// <summary>Bends upper and lower bone so the end lands on the target, or as near as the limb reaches.</summary>
    static void TwoBoneReach(Transform upper, Transform lower, Transform end, Vector3 target)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        var upperLength = Vector3.Distance(a, b);
        var lowerLength = Vector3.Distance(b, c);
        var toTarget = target - a;
        var reach = Math.Clamp(toTarget.Length(), Math.Abs(upperLength - lowerLength) + 1e-4f, upperLength + lowerLength - 1e-4f);
        if (upperLength < 1e-5f || lowerLength < 1e-5f || toTarget.LengthSquared() < 1e-10f) return;
        var u = Vector3.Normalize(toTarget);
        // Keep the side the joint bends to; a straight limb bends the way the joint's parent faces up.
        var side = Mathx.ProjectOnPlane(b - a, u);
        if (side.LengthSquared() < 1e-8f) side = Mathx.ProjectOnPlane(upper.Up, u);
        if (side.LengthSquared() < 1e-8f) side = Mathx.ProjectOnPlane(upper.Forward, u);
        var v = Vector3.Normalize(side);
        var cosA = Math.Clamp((upperLength * upperLength + reach * reach - lowerLength * lowerLength) / (2f * upperLength * reach), -1f, 1f);
        var joint = a + upperLength * (cosA * u + MathF.Sqrt(1f - cosA * cosA) * v);
        upper.WorldRotation = Rotation.Combine(Rotation.FromToRotation(b - a, joint - a), upper.WorldRotation);
        lower.WorldRotation = Rotation.Combine(Rotation.FromToRotation(end.Position - lower.Position, target - lower.Position), lower.WorldRotation);
    }

    void LookAt()
    {
        if (lookAtWeight <= 0f || bones[(int)HumanBone.Head] is not { } head) return;
        var toTarget = lookAtPosition - head.Position;
        if (toTarget.LengthSquared() < 1e-10f) return;
        var facing = Rotation.Combine(Rotation.FromToRotation(head.Forward, toTarget), head.WorldRotation);
        head.WorldRotation = Quaternion.Slerp(head.WorldRotation, facing, lookAtWeight);
    }
}
