/*
 * Checks tweens of values, positions, scales and rotations by running frames on a headless host. A
 * test starts tweens on its box, lets time pass with RunSeconds or Step, and then reads the box or
 * the values handed to a callback. Time moves only in those calls, at 60 frames a second, so a
 * moment in a tween can be worked out from the seconds run. Values in mid-flight are compared with
 * a tolerance, while end values have to match exactly.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, and fields are set in the order they are written,
    /// so the host is there before the box is created.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly SceneObject box = new("Box");

    /// <summary>The knockout hint: fills over 0.5 s, holds, drains after 1 s, and hides when it reaches 0.</summary>
    sealed class FailHint : Component
    {
        public readonly List<float> values = [];
        /// <summary>
        /// Stays -1 until a value of exactly 0 arrives.
        /// </summary>
        public double hiddenAt = -1;

        public void Show() => Tween.ValueTo(SceneObject, 0.1f, 1f, ChangeVal).SetTime(0.5f);

        void ChangeVal(float newValue)
        {
            values.Add(newValue);
            // The exact comparison is the point: a last update of 0.9999999 would never start the
            // drain. The drain starts from 0.92, not 1, so it cannot set itself off again.
            if (newValue == 1f) Tween.ValueTo(SceneObject, 0.92f, 0f, ChangeVal).SetDelay(1f).SetTime(0.5f);
            if (newValue == 0f) hiddenAt = GameTime.Elapsed;
        }
    }

    [Fact]
    public void A_value_tween_eases_by_default_and_its_last_update_is_exactly_the_end_value()
    {
        var values = new List<float>();
        var completed = 0;
        Tween.ValueTo(box, 0.1f, 1f, values.Add).SetTime(0.5f).OnComplete(() => completed++);

        host.RunSeconds(0.45f);
        // 0.45 s is about 27 frames, three short of the 30 that the whole tween takes.
        Assert.True(values.Count is > 20 and < 28);
        Assert.All(values, v => Assert.True(v < 1f));
        // The first update already carries one frame of progress, (1/60) / 0.5 = 1/30, so the
        // start value 0.1 itself is not reported.
        Assert.Equal(0.1f + 0.9f * Easing.Evaluate(Tween.DefaultEase, GameTime.FrameDelta / 0.5f), values[0], 0.0001f);

        host.RunSeconds(0.1f);
        Assert.Equal(1f, values[^1]);
        Assert.InRange(values.Count, 29, 31);
        Assert.Equal(1, completed);
        Assert.False(Tween.IsTweening(box));
    }

    [Fact]
    public void A_chain_started_from_the_exact_end_value_runs_to_its_own_exact_end()
    {
        var hint = box.AddComponent<FailHint>();
        hint.Show();

        host.RunSeconds(2.2f);

        Assert.Contains(1f, hint.values);
        Assert.Equal(0f, hint.values[^1]);
        // 0.5 s of filling, 1 s of delay and 0.5 s of draining put the end at about 2.0 s.
        Assert.InRange(hint.hiddenAt, 1.95, 2.05);
    }

    public static TheoryData<EaseType> AllEases => new(Enum.GetValues<EaseType>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_move_lands_bit_for_bit_on_its_target_whatever_the_ease(EaseType ease)
    {
        // With floats, start + (target - start) need not give back the target, and coordinates of
        // such different sizes bring that out. The last frame has to set the target itself.
        box.Transform.Position = new Vector3(3.3f, 1e-3f, -8f);
        var target = new Vector3(0.3f, -7.1f, 1e-3f);
        Tween.MoveTo(box, target).SetTime(0.3f).SetEase(ease);

        host.RunSeconds(0.4f);

        Assert.Equal(ease == EaseType.punch ? new Vector3(3.3f, 1e-3f, -8f) : target, box.Transform.Position);
    }

    [Fact]
    public void A_delayed_move_waits_and_then_starts_from_where_the_object_is_by_then()
    {
        Tween.MoveTo(box, new Vector3(0f, -15f, 0f), local: true).SetDelay(1f).SetTime(0.5f).SetEase(EaseType.linear);
        host.RunSeconds(0.5f);
        box.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        host.RunSeconds(0.45f);
        // After 0.95 s the delay is still running, so the position set by hand has to be
        // untouched.
        Assert.Equal(5f, box.Transform.LocalPosition.Y);

        host.RunSeconds(0.3f);
        // At 1.25 s the move is halfway from 5 to -15, which is -5. Had it kept the position from
        // when it was created, 0, it would be at -7.5.
        Assert.Equal(-5f, box.Transform.LocalPosition.Y, 0.5f);
        host.RunSeconds(0.3f);
        Assert.Equal(-15f, box.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_from_tween_jumps_to_its_start_at_once_and_returns_to_where_the_object_was()
    {
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        box.Transform.Position = new Vector3(1f, 2f, 3f);

        Tween.ScaleFrom(box, Vector3.Zero).SetEase(EaseType.easeOutBack);
        Tween.MoveFrom(box, new Vector3(1f, 502f, 3f)).SetDelay(1f).SetTime(0.5f);
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale);
        // The move has a delay of 1 s, yet the jump to its start has already happened: the delay
        // holds back only the way home.
        Assert.Equal(502f, box.Transform.Position.Y);

        host.RunSeconds(1.6f);
        Assert.Equal(new Vector3(2f, 2f, 2f), box.Transform.LocalScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.Transform.Position);
    }

    [Fact]
    public void Rotations_tween_euler_angles_as_numbers()
    {
        var turns = new List<float>();
        // As plain numbers, 0 to -360 is a full turn; treated as orientations, the two ends would
        // be the same and nothing would move.
        Tween.ValueTo(box, 0f, -360f, turns.Add).SetTime(15f).SetEase(EaseType.linear);
        Tween.RotateTo(box, new Vector3(0f, 90f, 0f)).SetTime(0.5f);

        host.RunSeconds(0.6f);
        Assert.Equal(90f, box.Transform.EulerAngles.Y, 0.01f);
        host.RunSeconds(15f);
        Assert.Equal(-360f, turns[^1]);
        // The middle entry of a linear run is half the way, within a degree, as one frame turns
        // 360 / 900 = 0.4 degrees.
        Assert.Equal(-180f, turns[turns.Count / 2], 1f);
    }

    [Fact]
    public void Ping_pong_runs_back_and_forth_and_loop_starts_over_without_ending()
    {
        var looped = new List<float>();
        box.Transform.LocalScale = Vector3.One;
        Tween.ScaleFrom(box, new Vector3(0.9f, 0.9f, 1f)).SetTime(1f).SetEase(EaseType.linear).SetLoop(LoopType.pingPong);
        Tween.ValueTo(box, 0f, 1f, looped.Add).SetTime(1f).SetEase(EaseType.linear).SetLoop(LoopType.loop);

        // One entry for each half second. The scale goes 0.9 to 1 and back, a second each way,
        // while the loop reads 0 at each full second because it has already started over.
        float[] expectedScale = [0.95f, 1f, 0.95f, 0.9f, 0.95f];
        float[] expectedLoop = [0.5f, 0f, 0.5f, 0f, 0.5f];
        for (var i = 0; i < expectedScale.Length; i++)
        {
            host.Step(30);
            Assert.Equal(expectedScale[i], box.Transform.LocalScale.X, 0.005f);
            Assert.Equal(1f, box.Transform.LocalScale.Z);
            Assert.Equal(expectedLoop[i], looped[^1], 0.005f);
        }
        host.RunSeconds(10f);
        Assert.True(Tween.IsTweening(box));
    }

    [Fact]
    public void Stopped_tweens_freeze_where_they_are_and_a_destroyed_object_ends_its_tweens()
    {
        var completed = false;
        var tween = Tween.MoveTo(box, new Vector3(10f, 0f, 0f)).SetEase(EaseType.linear).OnComplete(() => completed = true);
        var other = new SceneObject("Other");
        Tween.ScaleTo(other, Vector3.Zero);

        host.RunSeconds(0.5f);
        // Stopping leaves the box where it is and does not call OnComplete, which the last check
        // relies on.
        Tween.StopAll(box);
        var stoppedAt = box.Transform.Position;
        SceneObject.Destroy(other);
        host.RunSeconds(1f);

        Assert.Equal(stoppedAt, box.Transform.Position);
        // No time was set, so the default of 1 s applies, and half of it covers about 5 of the 10
        // units.
        Assert.InRange(stoppedAt.X, 4f, 6f);
        Assert.False(completed || tween.IsRunning || Tween.IsTweening(box) || Tween.IsTweening(other));
    }

    [Fact]
    public void A_pause_at_time_scale_0_freezes_scaled_tweens_but_not_unscaled_ones()
    {
        float scaled = 0f, unscaled = 0f;
        Tween.ValueTo(box, 0f, 1f, v => scaled = v).SetEase(EaseType.linear);
        Tween.ValueTo(box, 0f, 1f, v => unscaled = v).SetEase(EaseType.linear).SetUnscaledTime();
        host.RunSeconds(0.25f);

        GameTime.Scale = 0f;
        host.RunSeconds(0.5f);
        // Only the first 0.25 s counted for the scaled tween, while the unscaled one also went
        // through the 0.5 s of pause.
        Assert.Equal(0.25f, scaled, 0.02f);
        Assert.Equal(0.75f, unscaled, 0.02f);

        GameTime.Scale = 1f;
        host.RunSeconds(0.5f);
        Assert.Equal(0.75f, scaled, 0.02f);
        Assert.Equal(1f, unscaled);
    }

    [Fact]
    public void The_tweens_of_an_inactive_object_wait_until_it_is_active_again()
    {
        float value = 0f;
        Tween.ValueTo(box, 0f, 1f, v => value = v).SetEase(EaseType.linear);
        host.RunSeconds(0.25f);
        box.SetActive(false);
        host.RunSeconds(1f);
        // The second spent inactive does not count, so the tween goes on from 0.25 and not from
        // its end.
        Assert.Equal(0.25f, value, 0.02f);

        box.SetActive(true);
        host.RunSeconds(0.5f);
        Assert.Equal(0.75f, value, 0.02f);
    }

    [Fact]
    public void A_move_that_begins_takes_over_from_the_one_moving_but_not_before_its_delay()
    {
        Tween.MoveTo(box, new Vector3(10f, 0f, 0f)).SetEase(EaseType.linear);
        // Begins at 0.5 s, when the first move is halfway, and ends at 1.0 s. If the first one
        // kept running beside it, X would be pulled on towards 10.
        Tween.MoveTo(box, new Vector3(0f, 0f, -4f)).SetDelay(0.5f).SetTime(0.5f);

        host.RunSeconds(0.4f);
        Assert.Equal(4f, box.Transform.Position.X, 0.2f);
        host.RunSeconds(1.2f);
        Assert.Equal(new Vector3(0f, 0f, -4f), box.Transform.Position);
    }

    [Fact]
    public void A_pop_in_that_interrupts_the_last_one_still_ends_at_full_size()
    {
        box.Transform.LocalScale = Vector3.One;
        for (var i = 0; i < 3; i++)
        {
            // From the second round on, the box is still in the middle of a pop. The tween has to
            // aim for the full size that the interrupted one was heading for; taking the size of
            // that moment as its end would leave the box wrong for good.
            Tween.ScaleFrom(box, Vector3.Zero).SetEase(EaseType.easeOutBack);
            host.RunSeconds(0.4f);
        }
        host.RunSeconds(1f);

        Assert.Equal(Vector3.One, box.Transform.LocalScale);
    }
}
