using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>
/// The rider's moves, one triggered state per animation the bike asks for: riding tucked in, leaning into
/// either side, a foot down at a standstill, pulling away, paddling backwards and three ways of celebrating
/// a win (a fist pump, both arms up, a wave to the crowd).
/// </summary>
static class RiderMoves
{
    public const string Body = "Body", LeftLeg = "Left leg", RightLeg = "Right leg";
    public const string LeftArmName = "Left arm", RightArmName = "Right arm";
    public const string LeftArm = Body + "/" + LeftArmName, RightArm = Body + "/" + RightArmName;

    public static readonly string[] Triggers =
        ["driveloopanim", "leanleftAnim", "leanrightAnim", "OneLegControlAnim", "startfromzeroAnim", "BackWardAnim", "actA", "actB", "actC"];

    static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= Build();

    static Pose Stance(float bodyPitch = 0f, float bodyRoll = 0f, float leftLeg = 0f, float rightLeg = 0f, float rightLegOut = 0f) =>
        new Pose()
            .Rotate(Body, bodyPitch, 0f, bodyRoll)
            .Rotate(LeftLeg, leftLeg, 0f, 0f)
            .Rotate(RightLeg, rightLeg, 0f, rightLegOut);

    // The arms hang forward and down to the grips at rest; a pitch below zero swings them up, about -80 to the vertical with the rider sat up.
    static Pose Cheer(float bodyPitch, float bodyRoll = 0f, float leftArm = 0f, float rightArm = 0f, float leftArmOut = 0f, float rightArmOut = 0f) =>
        Stance(bodyPitch, bodyRoll)
            .Rotate(LeftArm, leftArm, 0f, leftArmOut)
            .Rotate(RightArm, rightArm, 0f, -rightArmOut);

    static AnimatorController Build() =>
        new AnimatorController()
            .AddTriggeredState("driveloopanim", new PoseAnimation("drive")
                .Key(0f, Stance()).Key(0.6f, Stance(bodyPitch: 3f)).Key(1.2f, Stance()), blendSeconds: 0.3f)
            .AddTriggeredState("leanleftAnim", PoseAnimation.Still("lean left", Stance(bodyRoll: 14f, leftLeg: -8f)), blendSeconds: 0.3f)
            .AddTriggeredState("leanrightAnim", PoseAnimation.Still("lean right", Stance(bodyRoll: -14f, rightLeg: -8f)), blendSeconds: 0.3f)
            .AddTriggeredState("OneLegControlAnim", PoseAnimation.Still("foot down", Stance(bodyPitch: -12f, rightLeg: 25f, rightLegOut: -12f)), blendSeconds: 0.4f)
            .AddTriggeredState("startfromzeroAnim", new PoseAnimation("pull away", loop: false)
                .Key(0f, Stance(bodyPitch: -12f, rightLeg: 25f, rightLegOut: -12f)).Key(0.5f, Stance()), blendSeconds: 0.2f)
            .AddTriggeredState("BackWardAnim", new PoseAnimation("paddle back")
                .Key(0f, Stance(bodyPitch: -15f, leftLeg: 30f, rightLeg: 10f)).Key(0.5f, Stance(bodyPitch: -15f, leftLeg: 10f, rightLeg: 30f))
                .Key(1f, Stance(bodyPitch: -15f, leftLeg: 30f, rightLeg: 10f)), blendSeconds: 0.3f)
            .AddTriggeredState("actA", new PoseAnimation("fist pump")
                .Key(0f, Cheer(-25f, rightArm: -65f, rightArmOut: 10f)).Key(0.3f, Cheer(-28f, rightArm: -100f, rightArmOut: 15f))
                .Key(0.6f, Cheer(-25f, rightArm: -65f, rightArmOut: 10f)), blendSeconds: 0.3f)
            .AddTriggeredState("actB", new PoseAnimation("arms up")
                .Key(0f, Cheer(-35f, bodyRoll: -6f, leftArm: -85f, rightArm: -85f, leftArmOut: 20f, rightArmOut: 20f))
                .Key(0.5f, Cheer(-35f, bodyRoll: 6f, leftArm: -95f, rightArm: -95f, leftArmOut: 30f, rightArmOut: 30f))
                .Key(1f, Cheer(-35f, bodyRoll: -6f, leftArm: -85f, rightArm: -85f, leftArmOut: 20f, rightArmOut: 20f)), blendSeconds: 0.3f)
            .AddTriggeredState("actC", new PoseAnimation("wave")
                .Key(0f, Cheer(-30f, bodyRoll: 4f, leftArm: -95f, leftArmOut: 10f)).Key(0.35f, Cheer(-30f, bodyRoll: 4f, leftArm: -95f, leftArmOut: 45f))
                .Key(0.7f, Cheer(-30f, bodyRoll: 4f, leftArm: -95f, leftArmOut: 10f)), blendSeconds: 0.3f)
            // The moves that take a foot off its peg or a hand off its grip do so against the rider's IK.
            .FreeFromIK("OneLegControlAnim", IKGoal.RightFoot)
            .FreeFromIK("startfromzeroAnim", IKGoal.RightFoot)
            .FreeFromIK("BackWardAnim", IKGoal.LeftFoot, IKGoal.RightFoot)
            .FreeFromIK("actA", IKGoal.RightHand)
            .FreeFromIK("actB", IKGoal.LeftHand, IKGoal.RightHand)
            .FreeFromIK("actC", IKGoal.LeftHand);
}
