/*
 * Checks the animator's state machine and pose blending on a figure of two parts, Body and Arm.
 * Rider builds the figure and gives it a controller; tests then set triggers, bools or floats,
 * step the host and read the angles back from the transforms. Parameters take effect in the next
 * step, so each change is followed by one before the state is checked. Frame counts assume 60
 * frames a second, and a frame that enters a state does not yet advance it.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Animation;

/// <summary>A small rider: a body that leans (roll about z) and an arm that swings (yaw), under a root.</summary>
public class AnimatorTests
{
    /// <summary>
    /// Parts are named by their path below the animator's object. The arm hangs under the body, and
    /// since its yaw is a local angle, Roll and Yaw can be read independently.
    /// </summary>
    static Pose Lean(float bodyRoll, float armYaw = 0f) => new Pose().Rotate("Body", 0f, 0f, bodyRoll).Rotate("Body/Arm", 0f, armYaw, 0f);

    /// <summary>
    /// Each triggered state is entered by a trigger of its own name. The figure begins in
    /// driveloopanim, the state added first. The wave has no blend time, so its arm angle depends
    /// on the motion's clock alone: 90 degrees in one second, without looping.
    /// </summary>
    static AnimatorController RiderController() =>
        new AnimatorController()
            .AddTriggeredState("driveloopanim", PoseAnimation.Still("drive", Lean(0f)), blendSeconds: 0.5f)
            .AddTriggeredState("leanleftAnim", PoseAnimation.Still("lean", Lean(30f)), blendSeconds: 0.5f)
            .AddTriggeredState("actA", new PoseAnimation("wave", loop: false)
                .Key(0f, Lean(0f, 0f)).Key(1f, Lean(0f, 90f)), blendSeconds: 0f);

    static (HeadlessHost Host, Animator Animator, Transform Body, Transform Arm) Rider(AnimatorController? controller = null)
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Rider");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(body.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller ?? RiderController();
        return (host, animator, body.Transform, arm.Transform);
    }

    static float Roll(Transform t) => Mathx.WrapAngle(t.LocalEulerAngles.Z);
    static float Yaw(Transform t) => Mathx.WrapAngle(t.LocalEulerAngles.Y);

    [Fact]
    public void A_trigger_blends_from_the_shown_pose_to_the_new_state_over_the_transition_time()
    {
        var (host, animator, body, _) = Rider();
        host.Step();
        Assert.Equal("driveloopanim", animator.CurrentState);

        animator.SetTrigger("leanleftAnim");
        // Fourteen frames of progress are about 0.233 s, or 47 percent of the blend, which puts
        // the roll near 14 of its 30 degrees. The 16 frames below complete the 30 that the blend
        // needs.
        host.Step(15); // 0.25 s of a 0.5 s blend (the first frame only starts it)
        Assert.Equal("leanleftAnim", animator.CurrentState);
        Assert.True(animator.IsInTransition);
        Assert.InRange(Roll(body), 13f, 16f);
        host.Step(16);
        Assert.False(animator.IsInTransition);
        Assert.Equal(30f, Roll(body), 2);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.LocalPosition); // positions no state names stay put
        Assert.False(animator.GetBool("leanleftAnim"));
    }

    [Fact]
    public void A_new_trigger_during_a_blend_starts_from_where_the_figure_is_now()
    {
        var (host, animator, body, _) = Rider();
        host.Step();
        animator.SetTrigger("leanleftAnim");
        host.Step(16);
        // About 15 degrees, a pose that belongs to neither state. Blending back from the lean
        // state's own 30 degrees would jump upwards and fall outside the narrow range checked
        // after the next step.
        var halfway = Roll(body);

        animator.SetTrigger("driveloopanim");
        host.Step();
        Assert.InRange(Roll(body), halfway - 1.5f, halfway + 0.01f);
        host.Step(40);
        Assert.Equal(0f, Roll(body), 2);
    }

    /// <summary>
    /// Speed times frames gives the motion's time: 30 frames at 1, 60 at 0.5 and 15 at 2 all come
    /// to 0.5 s, halfway to 90 degrees. The row with 120 frames reaches 2 s, a full second past the
    /// last key.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 45f)]
    [InlineData(0.5f, 60, 45f)]
    [InlineData(2f, 15, 45f)]
    [InlineData(1f, 120, 90f)] // a motion that does not loop holds its last pose
    [InlineData(0f, 60, 0f)]   // speed 0 freezes the figure
    public void Keys_are_blended_in_time_at_the_playback_speed(float speed, int frames, float armYaw)
    {
        var (host, animator, _, arm) = Rider();
        host.Step();
        animator.SetTrigger("actA");
        host.Step();
        // The speed is changed after the step that takes the trigger, so the wave has been entered
        // and each row counts its frames from the same start.
        animator.Speed = speed;
        host.Step(frames);
        Assert.Equal(armYaw, Yaw(arm), 0);
    }

    [Fact]
    public void A_looping_motion_wraps_and_the_game_pause_freezes_it()
    {
        var motion = new PoseAnimation("swing").Key(0f, Lean(0f, 0f)).Key(0.5f, Lean(0f, 40f)).Key(1f, Lean(0f, 0f));
        var (host, animator, _, arm) = Rider(new AnimatorController().AddState("swing", motion));
        host.Step(75); // 1.25 s: a quarter into the second cycle
        // A quarter second into the cycle is halfway between the keys at 0 and 0.5 s, hence half
        // of 40 degrees.
        Assert.Equal(20f, Yaw(arm), 0);
        GameTime.Scale = 0f;
        host.Step(30);
        Assert.Equal(20f, Yaw(arm), 0);
    }

    [Fact]
    public void Triggers_wait_until_used_and_one_for_the_playing_state_does_not_restart_it()
    {
        var controller = RiderController()
            .AddParameter("gate", AnimatorParameterType.Trigger)
            .AddParameter("hold", AnimatorParameterType.Bool);
        // Both conditions must hold. A trigger whose transition is blocked by another condition
        // stays set, so gate is still true after five frames and fires as soon as hold is set.
        controller.AddTransition("driveloopanim", "leanleftAnim", 0f, AnimatorCondition.Trigger("gate"), AnimatorCondition.IsTrue("hold"));
        var (host, animator, _, _) = Rider(controller);
        host.Step();

        animator.SetTrigger("gate");
        host.Step(5);
        Assert.Equal("driveloopanim", animator.CurrentState);
        Assert.True(animator.GetBool("gate"));
        animator.SetBool("hold", true);
        host.Step();
        Assert.Equal("leanleftAnim", animator.CurrentState);
        Assert.False(animator.GetBool("gate"));

        host.Step(10);
        var time = animator.StateTime;
        // A trigger for the state already playing is used up, yet the state's clock runs on; a
        // restart would put StateTime back below the value noted before.
        animator.SetTrigger("leanleftAnim");
        host.Step();
        Assert.True(animator.StateTime > time);
        Assert.False(animator.GetBool("leanleftAnim"));

        animator.SetTrigger("actA");
        // Withdrawn before a step could see it, so the trigger leaves no trace and the state
        // stays.
        animator.ResetTrigger("actA");
        host.Step();
        Assert.Equal("leanleftAnim", animator.CurrentState);
    }

    [Fact]
    public void Bool_and_float_conditions_and_exit_times_choose_transitions()
    {
        var controller = new AnimatorController()
            .AddParameter("grounded", AnimatorParameterType.Bool)
            .AddParameter("speed", AnimatorParameterType.Float)
            .AddState("idle", PoseAnimation.Still("idle", Lean(0f)))
            .AddState("start", new PoseAnimation("start", loop: false).Key(0f, Lean(0f)).Key(0.5f, Lean(10f)))
            .AddState("drive", PoseAnimation.Still("drive", Lean(20f)));
        controller.AddTransition("idle", "start", 0f, AnimatorCondition.IsTrue("grounded"), AnimatorCondition.Above("speed", 3f))
            .AddTransitionAfter("start", "drive", 0f)
            .AddTransition(null, "idle", 0f, AnimatorCondition.Below("speed", 1f));
        var (host, animator, body, _) = Rider(controller);

        // Speed alone satisfies one of the two conditions, so idle must hold until grounded is set
        // as well.
        animator.SetFloat("speed", 5f);
        host.Step(5);
        Assert.Equal("idle", animator.CurrentState);
        animator.SetBool("grounded", true);
        host.Step();
        Assert.Equal("start", animator.CurrentState);
        // The start motion lasts 0.5 s, or 30 frames. After 29 it is at about 0.483 s and must
        // still play; two more carry it past the end, where the exit transition takes it to drive.
        host.Step(29);
        Assert.Equal("start", animator.CurrentState);
        host.Step(2);
        Assert.Equal("drive", animator.CurrentState);
        Assert.Equal(20f, Roll(body), 2);
        animator.SetFloat("speed", 0.5f);
        host.Step();
        Assert.Equal("idle", animator.CurrentState);
    }

    [Fact]
    public void Mistakes_in_content_are_reported_and_skipped()
    {
        var (host, animator, _, _) = Rider(new AnimatorController()
            .AddState("wave", PoseAnimation.Still("w", new Pose().Rotate("Body/Hand", 0f, 10f, 0f)))
            .AddParameter("speed", AnimatorParameterType.Float));
        using var log = Log.Record();

        host.Step();
        animator.SetTrigger("BackWardAnim");
        animator.SetTrigger("speed");
        animator.Play("nowhere");
        host.Step();

        // The whole log is compared, so order and number count too: the missing part is reported
        // once although two frames ran. Mistakes made at run time give a warning and playback goes
        // on.
        Assert.Equal(
            [
                "Animator on 'Rider' finds no part \"Body/Hand\" to pose",
                "Animator on 'Rider' has no parameter \"BackWardAnim\"",
                "Animator on 'Rider' parameter \"speed\" is a Float, not a Trigger",
                "Animator on 'Rider' has no state \"nowhere\"",
            ],
            log.Lines.Select(l => l.Message));
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        var controller = new AnimatorController().AddParameter("speed", AnimatorParameterType.Float).AddState("a", PoseAnimation.Still("a", new Pose()));
        // Mistakes made while building a controller throw instead: testing a Float as if it were a
        // Bool, or adding a parameter or state name that already exists.
        Assert.Throws<ArgumentException>(() => controller.AddTransition(null, "a", 0f, AnimatorCondition.IsTrue("speed")));
        Assert.Throws<ArgumentException>(() => controller.AddParameter("speed", AnimatorParameterType.Bool));
        Assert.Throws<ArgumentException>(() => controller.AddState("a", PoseAnimation.Still("a", new Pose())));
    }

    [Fact]
    public void A_copied_figure_poses_its_own_parts()
    {
        var (host, animator, body, _) = Rider();
        host.Step();
        // The copy is taken after the original has run a frame, so its animator must find its
        // parts under its own root and not keep those the original has already found.
        var copy = SceneObject.Copy(animator.SceneObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyBody = copy.Transform.Find("Body")!;

        copyAnimator.SetTrigger("leanleftAnim");
        host.Step(40);

        Assert.Equal(30f, Roll(copyBody), 2);
        Assert.Equal(0f, Roll(body), 2);
    }
}
