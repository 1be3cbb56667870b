using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// Keeps the rider (or a car's driver) on the seat with hands on the grips and feet on the pegs, turns the head toward a
/// point that swings with the steering, and gives the hands the finger pose of the reference hands.
/// Everything it moves is named by the figure's bones and the targets, so a new body keeps working.
/// </summary>
public class IKRacer : Component, IAnimatorIK
{
    const float LookFollowRate = 3f;

    Animator? animator;
    public bool enableIK = true;
    Car_Controller? car_controller;
    Motorbike_Controller? bike_controller;
    public Transform? rightHandTarget, leftHandTarget, leftFootTarget, rightFootTarget;
    public Transform? driverLookTarget;
    public Vector3 seatPosition;
    public Transform? leftHandRef, rightHandRef;
    float initialDriverLookX;
    // A copy of a riding bike (a lap ghost) keeps the centre its original found, not where the target had swung to.
    bool lookCentreKnown;
    public float steer;

    // The hands' and references' trees, gathered once: the figure does not change shape during a race.
    Transform[]? leftHand, rightHand, leftReference, rightReference;

    protected override void OnCreated()
    {
        animator = GetComponent<Animator>();
        car_controller = Transform.Root.SceneObject.GetComponent<Car_Controller>();
        bike_controller = Transform.Root.SceneObject.GetComponent<Motorbike_Controller>();
        if (driverLookTarget is null || lookCentreKnown) return;
        initialDriverLookX = driverLookTarget.LocalPosition.X;
        lookCentreKnown = true;
    }

    protected override void EveryFrame()
    {
        // Seat, gaze and fingers are only for the eye.
        if (!Runtime.DrawsFrames) return;
        Transform.LocalPosition = seatPosition;
        if (car_controller is not null) steer = car_controller.steerInput;
        if (bike_controller is not null) steer = bike_controller.steerInput;
        if (driverLookTarget is not { } look) return;
        var at = look.LocalPosition;
        look.LocalPosition = Vector3.Lerp(at, new Vector3(initialDriverLookX + steer, at.Y, at.Z), Mathx.Clamp01(GameTime.Delta * LookFollowRate));
    }

    /// <summary>Copies the reference hands' finger rotations onto the figure's hands, after the animator has posed them.</summary>
    protected override void AfterFrameUpdates()
    {
        if (leftHandRef is null || rightHandRef is null || animator is null || !Runtime.DrawsFrames) return;
        if (leftHand is null)
        {
            if (animator.GetBoneTransform(HumanBone.LeftHand) is not { } left || animator.GetBoneTransform(HumanBone.RightHand) is not { } right) return;
            leftHand = Tree(left);
            rightHand = Tree(right);
            leftReference = Tree(leftHandRef);
            rightReference = Tree(rightHandRef);
        }
        // The references must have at least the left hand's tree, in the same order.
        var n = Math.Min(leftHand.Length, Math.Min(rightHand!.Length, Math.Min(leftReference!.Length, rightReference!.Length)));
        for (var i = 1; i < n; i++)
        {
            leftHand[i].LocalRotation = leftReference[i].LocalRotation;
            rightHand[i].LocalRotation = rightReference[i].LocalRotation;
        }
    }

    /// <summary>A hand and everything under it, the hand first, in hierarchy order.</summary>
    static Transform[] Tree(Transform hand)
    {
        var list = new List<Transform>();
        void Walk(Transform t)
        {
            list.Add(t);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(hand);
        return [.. list];
    }

    public void OnAnimatorIK(Animator figure)
    {
        if (!enableIK)
        {
            // Only the right hand and the gaze let go; the left hand and the feet keep what they had.
            figure.SetIKPositionWeight(IKGoal.RightHand, 0f);
            figure.SetIKRotationWeight(IKGoal.RightHand, 0f);
            figure.SetLookAtWeight(0f);
            return;
        }
        if (driverLookTarget is not null)
        {
            figure.SetLookAtWeight(1f);
            figure.SetLookAtPosition(driverLookTarget.Position);
        }
        if (rightHandTarget is not null && leftHandTarget is not null)
        {
            Pin(figure, IKGoal.RightHand, rightHandTarget);
            Pin(figure, IKGoal.LeftHand, leftHandTarget);
        }
        if (leftFootTarget is not null && rightFootTarget is not null)
        {
            Pin(figure, IKGoal.LeftFoot, leftFootTarget);
            Pin(figure, IKGoal.RightFoot, rightFootTarget);
        }
    }

    static void Pin(Animator figure, IKGoal goal, Transform target)
    {
        figure.SetIKPositionWeight(goal, 1f);
        figure.SetIKRotationWeight(goal, 1f);
        figure.SetIKPosition(goal, target.Position);
        figure.SetIKRotation(goal, target.WorldRotation);
    }
}
