/*
 * Checks how RankManager orders racers and when the places reach their Statistics. The nested
 * Field builds a race manager, a rank manager and racers whose completion the tests set by hand,
 * so nothing but the ranking changes between steps. There are two results to keep apart:
 * racerRanks is the sorted list, while Statistics.rank is written from it only at intervals. Tests
 * therefore change a completion, let time pass and then compare.
 */
using Apex;
using Apex.Engine;
using static Apex.RaceManager;

namespace Apex.Tests.Race;

public class RankingTests
{
    /// <summary>A rank manager over racers whose completions the test sets (their trackers stay still).</summary>
    sealed class Field
    {
        /// <summary>
        /// A field initializer runs before the constructor body, so the host exists before the
        /// first scene object is made.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly RaceManager Race;
        public readonly RankManager Ranks;
        public readonly List<Statistics> Racers = [];

        public Field(RaceType type, params (float Completion, int Rank)[] racers)
        {
            Log.Echo = false;
            var manager = new SceneObject("Race manager");
            // The object stays inactive until the race type is set and the component is disabled,
            // so it does not come alive with half its settings. The racers below are built the
            // same way.
            manager.SetActive(false);
            Race = manager.AddComponent<RaceManager>();
            Race.Enabled = false;
            Race._raceType = type;
            manager.SetActive(true);
            Ranks = new SceneObject("Ranks").AddComponent<RankManager>();

            for (var k = 0; k < racers.Length; k++)
            {
                var racer = new SceneObject("Racer " + k);
                racer.SetActive(false);
                var record = racer.AddComponent<Statistics>();
                record.Enabled = false;
                record.rank = racers[k].Rank;
                var tracker = racer.AddComponent<ProgressTracker>();
                tracker.Enabled = false;
                tracker.raceCompletion = racers[k].Completion;
                // A knockout changes the layer of the racer's child, so each racer needs one for
                // that test to read.
                new SceneObject("Body").Transform.SetParent(racer.Transform);
                racer.SetActive(true);
                Racers.Add(record);
            }
            // The rank manager was created before the racers, so its counts have to be brought up
            // to date by hand.
            Ranks.RefreshRacerCount();
        }

        /// <summary>
        /// Lists live racers only: knocked-out ones sit behind the first currentRacers entries.
        /// </summary>
        public IEnumerable<string> Order => Ranks.racerRanks.Take(Ranks.currentRacers).Select(r => r.racer!.Name);
    }

    [Fact]
    public void Equal_completions_keep_the_racer_who_held_the_better_place_ahead()
    {
        // Racer 1 is created second but already holds place 1, so the tie at 40.10 has to be
        // settled by the earlier place and not by creation order.
        var field = new Field(RaceType.Circuit, (40.10f, 2), (40.10f, 1), (12.00f, 3));
        field.Host.Step();
        Assert.Equal(["Racer 1", "Racer 0", "Racer 2"], field.Order);

        field.Host.RunSeconds(0.2f);
        Assert.Equal([2, 1, 3], field.Racers.Select(r => r.rank));
    }

    [Fact]
    public void Positions_are_written_first_after_a_tenth_of_a_second_then_twice_a_second()
    {
        var field = new Field(RaceType.Circuit, (10f, 0), (20f, 0));
        // Five steps end before the first write and two more pass it. The next write follows half
        // a second later, so the new completion is still unseen after 0.3 s and shows after 0.6 s.
        field.Host.Step(5);
        Assert.Equal([0, 0], field.Racers.Select(r => r.rank));
        field.Host.Step(2);
        Assert.Equal([2, 1], field.Racers.Select(r => r.rank));

        field.Racers[0].GetComponent<ProgressTracker>()!.raceCompletion = 30f;
        field.Host.RunSeconds(0.3f);
        Assert.Equal([2, 1], field.Racers.Select(r => r.rank));
        field.Host.RunSeconds(0.3f);
        Assert.Equal([1, 2], field.Racers.Select(r => r.rank));
    }

    [Fact]
    public void A_speed_trap_race_ranks_by_summed_trap_speed_whatever_the_completion()
    {
        // The trap speeds rank the field 3, 1, 2, while completion would give 1, 3, 2, so the two
        // rules cannot be confused.
        var field = new Field(RaceType.SpeedTrap, (90f, 0), (10f, 0), (50f, 0));
        field.Racers[0].speedRecord = 100f;
        field.Racers[1].speedRecord = 300f;
        field.Racers[2].speedRecord = 200f;
        field.Host.RunSeconds(0.2f);
        Assert.Equal([3, 1, 2], field.Racers.Select(r => r.rank));
    }

    /// <summary>
    /// Each limit belongs to the better tier: 10000 points give tier 1 and 9999 give tier 2. The
    /// limits are read from the race manager passed in.
    /// </summary>
    [Theory]
    [InlineData(10000f, 1)]
    [InlineData(9999f, 2)]
    [InlineData(5000f, 2)]
    [InlineData(4999f, 3)]
    [InlineData(1000f, 3)]
    [InlineData(999f, 4)]
    public void Drift_points_give_the_medal_tier(float points, int tier)
    {
        var field = new Field(RaceType.Drift);
        Assert.Equal(tier, RankManager.DriftTier(points, field.Race));
    }

    [Fact]
    public void A_knockout_leaves_the_count_of_racers_but_not_of_live_ones()
    {
        var field = new Field(RaceType.LapKnockout, (40f, 0), (30f, 0), (20f, 0), (10f, 0));
        field.Host.RunSeconds(0.2f);
        Assert.Equal([1, 2, 3, 4], field.Racers.Select(r => r.rank));

        Assert.Same(field.Racers[3], field.Race.GetLastPlace());
        field.Race.KnockoutRacer(field.Racers[3]);
        Assert.Equal(4, field.Ranks.totalRacers);
        Assert.Equal(3, field.Ranks.currentRacers);
        Assert.Equal(4, field.Ranks.racerRanks.Count);
        Assert.Equal(Layers.IgnoreCollision, field.Racers[3].Transform.GetChild(0).SceneObject.Layer);

        // The last live racer now leads; the knocked-out one keeps the place it had.
        field.Racers[2].GetComponent<ProgressTracker>()!.raceCompletion = 50f;
        // Longer than the half second between writes, so the new places are certain to have been
        // written.
        field.Host.RunSeconds(0.6f);
        Assert.Equal([2, 3, 1, 4], field.Racers.Select(r => r.rank));
        Assert.Same(field.Racers[1], field.Race.GetLastPlace());

        // A recount must not bring the knocked-out racer back among the live ones.
        field.Ranks.RefreshRacerCount();
        Assert.Equal((4, 3), (field.Ranks.totalRacers, field.Ranks.currentRacers));
    }

    [Fact]
    public void Each_entry_stays_with_its_racer_when_one_who_is_not_last_is_knocked_out()
    {
        var field = new Field(RaceType.Checkpoints, (40f, 0), (30f, 0), (20f, 0), (10f, 0));
        field.Host.RunSeconds(0.2f);
        field.Race.KnockoutRacer(field.Racers[1]);
        field.Racers[3].GetComponent<ProgressTracker>()!.raceCompletion = 45f;
        field.Host.RunSeconds(0.6f);

        var all = field.Ranks.racerRanks.Select(r => r.racer!.Name).ToList();
        Assert.Equal(["Racer 3", "Racer 0", "Racer 2", "Racer 1"], all);
        // Place 2 appears twice. Racer 1 keeps the place it held when it was knocked out, while
        // the live racers are numbered afresh: Racer 3 with 45, Racer 0 with 40, Racer 2 with 20.
        Assert.Equal([2, 2, 3, 1], field.Racers.Select(r => r.rank));
        Assert.Same(field.Racers[2], field.Race.GetLastPlace());
    }

    [Fact]
    public void Finishers_keep_the_place_they_crossed_the_line_in()
    {
        var field = new Field(RaceType.Circuit, (99.90f, 0), (99.50f, 0), (99.00f, 0));
        field.Host.RunSeconds(0.2f);
        // Its completion stays at 99.90, below what the others reach next, so only the finish can
        // keep it first.
        field.Racers[0].FinishRace();

        // Racers short of the line can read past 100 %; they still ride behind the winner.
        field.Racers[1].GetComponent<ProgressTracker>()!.raceCompletion = 100.01f;
        field.Racers[2].GetComponent<ProgressTracker>()!.raceCompletion = 100.02f;
        field.Host.RunSeconds(0.6f);
        Assert.Equal([1, 3, 2], field.Racers.Select(r => r.rank));

        // The third racer crosses next, before the rank written every half second has caught up.
        field.Racers[1].GetComponent<ProgressTracker>()!.raceCompletion = 100.05f;
        field.Host.Step();
        // The order of these two calls decides the places: Racer 2 finishes first, although Racer
        // 1 has the higher completion by now.
        field.Racers[2].FinishRace();
        field.Racers[1].FinishRace();
        field.Host.RunSeconds(0.6f);
        Assert.Equal([1, 3, 2], field.Racers.Select(r => r.rank));
        Assert.Equal(["Racer 0", "Racer 2", "Racer 1"], field.Order);
    }
}
