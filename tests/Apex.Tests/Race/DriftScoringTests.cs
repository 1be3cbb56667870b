/*
 * Checks drift scoring by running a real DriftPointController in a headless scene and reading its
 * totals after simulated time. Rig builds the scene and steps it once, so a test starts with its
 * components running. Slide and Quiet then only set the scorer's drifting flag and advance the
 * clock; the points, multiplier, banking and HUD text come from the scorer and the race objects.
 * Calls run in time order on one rig, so a slide's points stay in currentDriftPoints until enough
 * quiet time, a crash or the finish settles them.
 */
using System.Globalization;
using System.Numerics;
using Apex;
using Apex.Engine;
using Apex.Tests.Hud;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

/// <summary>Drift points: 500 a second of sliding, the multiplier, banking after a quiet spell, crashes and the finish.</summary>
public class DriftScoringTests
{
    /// <summary>A racing drift race with one player vehicle gliding at a set speed, its scorer, its record and the HUD's drift line.</summary>
    sealed class Rig
    {
        public readonly HeadlessHost Host;
        public readonly RaceManager Race;
        public readonly DriftPointController Drift;
        /// <summary>
        /// Feeds the scorer its wrong-way flag and takes the finish call; the medal is read back
        /// from its rank.
        /// </summary>
        public readonly Statistics Record;
        public readonly RigidBody Body;
        public readonly Text Status;

        /// <summary>
        /// The default 6 m/s is about 13.4 MPH, above the 10 MPH that sliding needs to score. With
        /// bike set, the motorbike controller is added before the scorer, so it is already on the
        /// car when the scorer starts.
        /// </summary>
        public Rig(float speed = 6f, bool bike = false)
        {
            Host = new HeadlessHost();
            Log.Echo = false;
            // Expected texts such as "+ 2,000" hold only with the invariant culture's comma
            // grouping.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // Switched off so it spawns nothing: the vehicle below is the player.
            Race = new SceneObject("Race").AddComponent<RaceManager>();
            Race.Enabled = false;
            Race._raceType = RaceType.Drift;
            Race._raceState = RaceState.Racing;
            new SceneObject("Ranks").AddComponent<RankManager>();
            var hud = HudFixture.Build();
            // The same label is given to the HUD and kept here, before the HUD is switched on, so
            // tests read exactly what the scorer wrote.
            Status = hud.driftUI.driftStatus = HudFixture.Label("Drift status");
            hud.SceneObject.SetActive(true);

            var car = new SceneObject("Car") { Tag = PlayerTag };
            car.AddComponent<BoxCollider>();
            Body = car.AddComponent<RigidBody>();
            // Without gravity or drag the body keeps its set speed, so a long slide cannot drop
            // below the scoring speed halfway through.
            Body.UseGravity = false;
            Body.Drag = 0f;
            Body.Velocity = new Vector3(0f, 0f, speed);
            Record = car.AddComponent<Statistics>();
            if (bike) car.AddComponent<Motorbike_Controller>().Enabled = false;
            Drift = car.AddComponent<DriftPointController>();
            // One frame lets the new components start before a test changes or reads them.
            Host.Step();
        }

        public void Slide(float seconds)
        {
            Drift.drifting = true;
            Host.RunSeconds(seconds);
        }

        /// <summary>
        /// Stops sliding but leaves the points unbanked. About 3 s of this in a row banks them, so
        /// tests use 3.1 s to get past the limit.
        /// </summary>
        public void Quiet(float seconds)
        {
            Drift.drifting = false;
            Host.RunSeconds(seconds);
        }
    }

    /// <summary>
    /// 4 s x 500 = 2000 points at x1. The ranges allow 10 points either way, which is 0.02 s of
    /// sliding, as the total is built up frame by frame.
    /// </summary>
    [Fact]
    public void Four_seconds_at_x1_bank_2000_points_three_seconds_after_the_slide()
    {
        var rig = new Rig();
        rig.Slide(4f);
        Assert.Equal(1, rig.Drift.driftMultiplier);
        Assert.InRange(rig.Drift.currentDriftPoints, 1990f, 2010f);

        // 2.9 s and then 0.2 s more bracket the 3 s wait: nothing is banked before it, everything
        // just after.
        rig.Quiet(2.9f);
        Assert.Equal(0f, rig.Drift.totalDriftPoints);
        rig.Quiet(0.2f);
        Assert.InRange(rig.Drift.totalDriftPoints, 1990f, 2010f);
        Assert.Equal(0f, rig.Drift.currentDriftPoints);
        Assert.Equal("+ 2,000", rig.Status.text);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), rig.Status.color);
        Assert.InRange(rig.Drift.longestDrift, 3.95f, 4.05f);

        // The line clears 2 s after it was written, and a banked drift is banked once.
        rig.Quiet(2f);
        Assert.Equal("", rig.Status.text);
        Assert.InRange(rig.Drift.totalDriftPoints, 1990f, 2010f);
    }

    /// <summary>
    /// Probes both sides of the first step: x1 at 4.9 s, x2 at 5.1 s, then x3 by 12 s. The
    /// multiplier applies only at banking: currentDriftPoints holds the plain 12 x 500 = 6000, and
    /// the total becomes 18000.
    /// </summary>
    [Fact]
    public void Twelve_seconds_of_sliding_reach_x3_and_bank_6000_times_3()
    {
        var rig = new Rig();
        rig.Slide(4.9f);
        Assert.Equal(1, rig.Drift.driftMultiplier);
        rig.Slide(0.2f);
        Assert.Equal(2, rig.Drift.driftMultiplier);
        rig.Slide(6.9f);
        Assert.Equal(3, rig.Drift.driftMultiplier);
        Assert.InRange(rig.Drift.currentDriftPoints, 5990f, 6010f);

        rig.Quiet(3.1f);
        Assert.InRange(rig.Drift.totalDriftPoints, 17970f, 18030f);
        Assert.InRange(rig.Drift.bestDrift, 17970f, 18030f);
        // Banking also resets the multiplier, so the next drift starts at x1 again.
        Assert.Equal(1, rig.Drift.driftMultiplier);
    }

    [Fact]
    public void The_multiplier_stops_at_its_highest_step()
    {
        var rig = new Rig();
        rig.Drift.maxMultiply = 2;
        rig.Slide(11f);
        Assert.Equal(2, rig.Drift.driftMultiplier);
    }

    /// <summary>
    /// The total alone would not prove this, as two separate drifts of 1000 also add up to 2000. A
    /// longest drift of 4 s and a best of 2000 can only come from one continued drift; the 2 s
    /// pause adds nothing to its time.
    /// </summary>
    [Fact]
    public void Sliding_again_within_the_quiet_spell_continues_the_same_drift()
    {
        var rig = new Rig();
        rig.Slide(2f);
        rig.Quiet(2f);
        rig.Slide(2f);
        rig.Quiet(3.1f);

        Assert.InRange(rig.Drift.totalDriftPoints, 1990f, 2010f);
        Assert.InRange(rig.Drift.longestDrift, 3.95f, 4.05f);
        Assert.InRange(rig.Drift.bestDrift, 1990f, 2010f);
    }

    [Theory]
    [InlineData(4f, false)]   // below 10 MPH
    [InlineData(6f, true)]    // 13 MPH, but against the route
    public void Slow_or_wrong_way_sliding_scores_nothing(float speed, bool wrongWay)
    {
        var rig = new Rig(speed);
        // The record's own wrong-way check is held, so the flag stays as set.
        rig.Record.Enabled = false;
        rig.Record.goingWrongway = wrongWay;
        rig.Slide(2f);
        Assert.Equal(0f, rig.Drift.currentDriftPoints);
        Assert.Equal(0f, rig.Drift.currentDriftTime);
    }

    /// <summary>
    /// A knock of 5 loses the drift and one of 4 does not, so the limit lies above 4 and no higher
    /// than 5. In the last row even the soft first knock starts the one-second pause that hides the
    /// hard one.
    /// </summary>
    public static TheoryData<float[], bool> Crashes => new()
    {
        // relative speeds of knocks half a second apart, 1 s after the slide; is the drift lost?
        { [6f], true },
        { [5f], true },
        { [4f], false },
        // The second knock comes within a second of the first and is not counted.
        { [4f, 6f], false },
    };

    [Theory, MemberData(nameof(Crashes))]
    public void A_hard_crash_before_banking_loses_the_drift_and_a_soft_one_does_not(float[] knocks, bool lost)
    {
        var rig = new Rig();
        rig.Host.RunSeconds(1.5f);
        rig.Slide(4f);
        rig.Quiet(1f);
        foreach (var speed in knocks)
        {
            rig.Drift.Crashed(speed);
            rig.Host.RunSeconds(0.5f);
        }
        // Read half a second after the knock, while the failure text is still up; the quiet spell
        // below outlasts it.
        if (lost)
        {
            Assert.Equal("Drift Failed!", rig.Status.text);
            Assert.Equal(new Color(1f, 0f, 0f, 1f), rig.Status.color);
        }
        // With the 1 s before the knocks this makes at least 4 s of quiet, so a drift that
        // survived has been banked by now.
        rig.Quiet(2.5f);
        if (lost) Assert.Equal(0f, rig.Drift.totalDriftPoints);
        else Assert.InRange(rig.Drift.totalDriftPoints, 1990f, 2010f);
    }

    /// <summary>
    /// The first 2 s slide is banked as 1000 before the second begins. The crash wipes only the
    /// second, so the total stays near 1000 and does not reach 2000.
    /// </summary>
    [Fact]
    public void A_crash_costs_only_the_drift_in_progress()
    {
        var rig = new Rig();
        rig.Host.RunSeconds(1.5f);
        rig.Slide(2f);
        rig.Quiet(3.1f);
        rig.Slide(2f);
        rig.Drift.Crashed(8f);
        rig.Quiet(3.1f);
        Assert.InRange(rig.Drift.totalDriftPoints, 990f, 1010f);
    }

    /// <summary>
    /// FinishRace must bank the 2000 points first and read the medal second: with the bronze mark
    /// at 1900, the opposite order would see 0 points and miss rank 3.
    /// </summary>
    [Fact]
    public void Finishing_mid_drift_banks_it_once_before_the_medal_is_read()
    {
        var rig = new Rig();
        rig.Race.bronzeDriftPoints = 1900f;
        rig.Slide(4f);
        rig.Record.FinishRace();

        Assert.InRange(rig.Drift.totalDriftPoints, 1990f, 2010f);
        Assert.Equal(3, rig.Record.rank);
        // Under the computer driver after the line, slides score nothing more.
        rig.Slide(4f);
        rig.Quiet(3.1f);
        Assert.InRange(rig.Drift.totalDriftPoints, 1990f, 2010f);
        Assert.Equal(0f, rig.Drift.currentDriftPoints);
    }

    /// <summary>
    /// Rank 4 stands for no medal while the total is 0; banking 1000 points passes the 500 mark and
    /// gives rank 3.
    /// </summary>
    [Fact]
    public void The_ranking_reads_the_medal_from_the_scorers_points()
    {
        var rig = new Rig();
        rig.Race.bronzeDriftPoints = 500f;
        rig.Record.SceneObject.AddComponent<ProgressTracker>();
        // The tracker joins the car after the rank manager was created, so the count is refreshed
        // by hand.
        RankManager.instance!.RefreshRacerCount();
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(4, rig.Record.rank);

        rig.Slide(2f);
        rig.Quiet(3.1f);
        rig.Host.RunSeconds(0.6f);
        Assert.Equal(3, rig.Record.rank);
    }

    [Fact]
    public void A_frame_of_sliding_with_the_points_on_the_hud_allocates_nothing()
    {
        var rig = new Rig();
        var drift = RaceUI.instance!.driftUI;
        (drift.totalDriftPoints, drift.currentDriftPoints, drift.driftMultiplier) = (HudFixture.Label("Total"), HudFixture.Label("Current"), HudFixture.Label("Multiplier"));
        // Gets past the step to x2 and lets first-use allocations happen before the measurement.
        // The 2 s measured below then hold no change of multiplier.
        rig.Slide(5.5f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Slide(2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Quiet for a frame, so the HUD shows the points as they stand.
        rig.Quiet(0.02f);
        Assert.Equal("+ " + rig.Drift.currentDriftPoints.ToString("N0") + " Pts", drift.currentDriftPoints.text);
        Assert.Equal("x 2", drift.driftMultiplier.text);
    }

    /// <summary>
    /// The finish is called as well, since it banks points by its own path and must leave the
    /// totals at 0 too.
    /// </summary>
    [Fact]
    public void On_a_motorbike_the_scorer_is_off_and_its_totals_stay_0()
    {
        var rig = new Rig(bike: true);
        Assert.False(rig.Drift.Enabled);
        rig.Slide(4f);
        rig.Quiet(3.1f);
        rig.Record.FinishRace();
        Assert.Equal(0f, rig.Drift.totalDriftPoints);
        Assert.Equal(0f, rig.Drift.currentDriftPoints);
        Assert.Equal(0f, rig.Drift.bestDrift);
    }
}
