using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>
/// The rider's moves, one triggered state per animation the bike asks for: riding tucked in, leaning into
/// either side, a foot down at a standstill, pulling away and paddling backwards.
/// </summary>
static class RiderMoves
{
    public const string Body = "Body", LeftLeg = "Left leg", RightLeg = "Right leg";

    static AnimatorController? controller;

    public static AnimatorController Controller => controller ??= Build();

    static Pose Stance(float bodyPitch = 0f, float bodyRoll = 0f, float leftLeg = 0f, float rightLeg = 0f, float rightLegOut = 0f) =>
        new Pose()
            .Rotate(Body, bodyPitch, 0f, bodyRoll)
            .Rotate(LeftLeg, leftLeg, 0f, 0f)
            .Rotate(RightLeg, rightLeg, 0f, rightLegOut);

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
                .Key(1f, Stance(bodyPitch: -15f, leftLeg: 30f, rightLeg: 10f)), blendSeconds: 0.3f);
}
