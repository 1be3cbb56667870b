/*
 * Tests game time: how frames turn into physics steps, what the time scale freezes, and how waits,
 * delayed calls and routines are scheduled. HeadlessHost advances a fixed frame time per step, so
 * expected counts follow from arithmetic, with a physics step of 0.01 s. Probe counts its
 * callbacks and logs what its routines reach. GameTime is static, so the tests create a host
 * before they change the scale or the clock.
 */
using System.Collections;
using Apex.Engine;

namespace Apex.Tests.Core;

public class TimeTests
{
    sealed class Probe : Component
    {
        public int steps, frames, calls, repeats;
        public readonly List<string> routineLog = [];

        protected override void EveryPhysicsStep() => steps++;
        protected override void EveryFrame() => frames++;
        public void Once() => calls++;
        public void Tick() => repeats++;

        public IEnumerator Scaled()
        {
            yield return Wait.Seconds(1f);
            routineLog.Add("scaled");
        }

        public IEnumerator Unscaled()
        {
            yield return Wait.RealSeconds(1f);
            routineLog.Add("unscaled");
        }

        public IEnumerator Counting()
        {
            // Has no end of its own, so it logs once per frame until something stops it.
            for (var i = 0; ; i++)
            {
                routineLog.Add("count" + i);
                yield return null;
            }
        }
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_scale_zero()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var p = new SceneObject().AddComponent<Probe>();
        host.Step(50); // one second
        // 50 frames of 0.02 s make 1 s, or 100 steps. One either way is allowed for float
        // rounding.
        Assert.InRange(p.steps, 99, 101);
        Assert.Equal(50, p.frames);

        GameTime.Scale = 0f;
        var stepsBefore = p.steps;
        host.Step(50);
        Assert.Equal(stepsBefore, p.steps);
        Assert.Equal(100, p.frames);
        Assert.Equal(0f, GameTime.Delta);
        // Real time goes on at scale zero: 100 frames of 0.02 s are 2 s, less a margin for
        // rounding.
        Assert.True(GameTime.UnscaledElapsed > 1.99);
    }

    [Fact]
    public void A_slow_frame_runs_at_most_the_step_cap_and_game_time_slows_instead()
    {
        var host = new HeadlessHost(frameTime: 1f);
        var p = new SceneObject().AddComponent<Probe>();
        host.Step(3);
        // A frame of 1 s would need 100 steps, so each of the three frames hits the cap. Game time
        // grows by 0.2 s a frame, to about 0.6 s.
        Assert.Equal(3 * GameTime.MaxStepsPerFrame, p.steps);
        Assert.True(GameTime.Elapsed < 1.0);
    }

    // Down to 5 frames a second game time keeps up with the clock; below, each frame adds 0.2 s.
    [Theory]
    [InlineData(1f / 60f, 1.0)]
    [InlineData(0.1f, 1.0)]
    [InlineData(0.2f, 1.0)]
    [InlineData(0.25f, 0.8)]
    [InlineData(0.5f, 0.4)]
    public void Game_time_keeps_up_with_the_clock_down_to_five_frames_a_second(float frameTime, double gamePerRealSecond)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var p = new SceneObject().AddComponent<Probe>();
        host.Step(20);
        var real = 20 * (double)frameTime;
        // At 0.25 s a frame, 20 frames are 5 s of clock but add only 20 x 0.2 = 4 s of game time,
        // which is 0.8 of it.
        Assert.Equal(gamePerRealSecond * real, GameTime.Elapsed, 3);
        // The two may differ by the remainder not yet stepped, which is less than one step.
        Assert.Equal(GameTime.Elapsed, GameTime.FixedElapsed, 0.011);
        Assert.InRange(p.steps, (int)(GameTime.Elapsed / GameTime.FixedDelta) - 1, (int)(GameTime.Elapsed / GameTime.FixedDelta) + 1);
    }

    [Fact]
    public void Steps_dearer_than_the_time_they_cover_are_cut_to_the_budget_without_snowballing()
    {
        var host = new HeadlessHost(frameTime: 0.2f);
        // Each step costs 30 ms of the clock: 20 steps would take 0.6 s, and the next frame would need 60.
        var clock = 0.0;
        // A clock that moves only when a step runs makes the cost exact and independent of the
        // machine.
        GameTime.WallClock = () => clock;
        var p = new SceneObject().AddComponent<CostlyStep>();
        p.cost = () => clock += 0.03;
        var perFrame = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            var before = p.steps;
            host.Step();
            perFrame.Add(p.steps - before);
        }
        // 0.1 s of budget: the fourth step passes it; the first frame also starts the component.
        Assert.All(perFrame.Skip(1), n => Assert.Equal(4, n));
        Assert.Equal(GameTime.FixedElapsed, GameTime.Elapsed, 0.011);
        // Five frames of about four steps cover some 0.2 s. Without cutting game time back it
        // would have reached 5 x 0.2 = 1 s.
        Assert.True(GameTime.Elapsed < 0.25, $"game time ran {GameTime.Elapsed} s ahead of its steps");
    }

    sealed class CostlyStep : Component
    {
        public int steps;
        /// <summary>
        /// Does nothing by default, so a step can run before a test sets a cost.
        /// </summary>
        public Action cost = () => { };

        protected override void EveryPhysicsStep()
        {
            steps++;
            cost();
        }
    }

    [Fact]
    public void Scaled_waits_and_calls_freeze_at_scale_zero_while_unscaled_waits_run_on()
    {
        var host = new HeadlessHost();
        var p = new SceneObject().AddComponent<Probe>();
        p.StartRoutine(p.Scaled);
        p.StartRoutine(p.Unscaled);
        p.CallLater(p.Once, 0.5f);
        // Set after everything is scheduled, so it shows that the scale counts while waiting and
        // not only when the wait begins.
        GameTime.Scale = 0f;
        host.RunSeconds(2f);
        Assert.Equal(["unscaled"], p.routineLog);
        Assert.Equal(0, p.calls);

        GameTime.Scale = 1f;
        host.RunSeconds(0.6f);
        Assert.Equal(1, p.calls);
        Assert.Equal(["unscaled"], p.routineLog);
        // Scaled time is now 0.6 + 0.5 = 1.1 s, past the routine's wait of 1 s, which the 0.6 s
        // before had not reached.
        host.RunSeconds(0.5f);
        Assert.Equal(["unscaled", "scaled"], p.routineLog);
    }

    [Fact]
    public void Repeating_calls_keep_their_rhythm_until_cancelled_by_name()
    {
        var host = new HeadlessHost(frameTime: 0.01f);
        var p = new SceneObject().AddComponent<Probe>();
        p.CallRepeating(p.Tick, 0.1f, 0.5f);
        // Stops midway between the third call at 1.1 s and the fourth at 1.6 s, so rounding cannot
        // change the count.
        host.RunSeconds(1.15f); // 0.1, 0.6, 1.1
        Assert.Equal(3, p.repeats);
        Assert.True(p.IsCallPending(nameof(Probe.Tick)));
        p.CancelCalls(nameof(Probe.Tick));
        Assert.False(p.IsCallPending(nameof(Probe.Tick)));
        host.RunSeconds(2f);
        Assert.Equal(3, p.repeats);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_stops_by_name()
    {
        var host = new HeadlessHost();
        var p = new SceneObject().AddComponent<Probe>();
        var routine = p.StartRoutine(p.Counting);
        // The first entry is there before any step, because StartRoutine itself runs the routine
        // up to its first yield.
        Assert.Equal(["count0"], p.routineLog);
        host.Step(2);
        Assert.Equal(["count0", "count1", "count2"], p.routineLog);
        p.StopRoutine(nameof(Probe.Counting));
        host.Step(3);
        Assert.Equal(3, p.routineLog.Count);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_and_destroying_it_cancels_its_calls()
    {
        var host = new HeadlessHost();
        var p = new SceneObject().AddComponent<Probe>();
        p.StartRoutine(p.Counting);
        // Switching the object off and on again does not resume the routine, so only the entry
        // made at its start remains.
        p.SceneObject.SetActive(false);
        p.SceneObject.SetActive(true);
        host.Step(3);
        Assert.Single(p.routineLog);

        p.CallLater(p.Once, 0.1f);
        // The destruction takes effect at the end of a frame, well before the call falls due at
        // 0.1 s.
        SceneObject.Destroy(p.SceneObject);
        host.RunSeconds(0.5f);
        Assert.Equal(0, p.calls);
    }

    [Fact]
    public void Routines_wait_for_nested_routines_and_for_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var p = new SceneObject().AddComponent<Probe>();
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner");
            yield return Wait.Seconds(0.1f);
            order.Add("inner done");
        }
        IEnumerator Outer()
        {
            // Yielding another enumerator runs it to its end, waits included, before this routine
            // goes on.
            yield return Inner();
            order.Add("outer after inner");
            yield return Wait.EndOfFrame;
            order.Add("end of frame " + GameTime.FrameCount);
        }
        p.StartRoutine(Outer());
        host.RunSeconds(0.2f);
        Assert.Equal(["inner", "inner done", "outer after inner"], order.Take(3));
        // Only the beginning is compared, since the frame number depends on how many frames the
        // waits took.
        Assert.StartsWith("end of frame", order[3]);
    }
}
