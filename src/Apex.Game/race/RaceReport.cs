using System.Text.Json;
using System.Text.Json.Serialization;
using Apex.Engine;

namespace Apex;

/// <summary>
/// Watches a race from the outside, frame by frame, and says when it is over by its mode's rule; then
/// writes what happened: each racer's place, times, knockout and respawns, the coins paid and the levels
/// open after it. Headless runs, tests and benchmarks use it to ride whole races.
/// </summary>
public sealed class RaceReport
{
    /// <summary>Below this speed (the bike's display unit) a racer counts as standing still.</summary>
    public const float CrawlSpeed = 3f;

    readonly RaceManager race;
    readonly List<Statistics> racers = [];
    readonly List<Motorbike_Controller?> bikes = [];
    readonly List<Car_Controller?> cars = [];
    float[] slowFor = [];
    float[] longestSlow = [];
    // When each racer was done, in frames since "GO!": the order racers cross the line or drop out in is their standing.
    long[] doneAt = [];
    long frames;

    public RaceReport(RaceManager race) => this.race = race;

    public IReadOnlyList<Statistics> Racers => racers;

    /// <summary>Seconds since "GO!" as this report saw them.</summary>
    public float RaceSeconds { get; private set; }

    /// <summary>The longest stretch, in seconds, that a racer (in <see cref="Racers"/> order) spent racing below <see cref="CrawlSpeed"/>.</summary>
    public IReadOnlyList<float> LongestSlow => longestSlow;

    /// <summary>Call once a frame after the frame ran.</summary>
    public void Observe()
    {
        if (racers.Count == 0)
        {
            if (!race.raceStarted) return;
            foreach (var record in SceneObject.FindComponents<Statistics>())
            {
                racers.Add(record);
                bikes.Add(record.GetComponent<Motorbike_Controller>());
                cars.Add(record.GetComponent<Car_Controller>());
            }
            slowFor = new float[racers.Count];
            longestSlow = new float[racers.Count];
            doneAt = new long[racers.Count];
        }
        var dt = GameTime.Delta;
        RaceSeconds += dt;
        frames++;
        for (var k = 0; k < racers.Count; k++)
        {
            var record = racers[k];
            if ((record.finishedRace || record.knockedOut) && doneAt[k] == 0) doneAt[k] = frames;
            if (record.IsDestroyed || record.finishedRace || record.knockedOut) continue;
            if ((bikes[k]?.currentSpeed ?? cars[k]?.currentSpeed) is not { } speed) continue;
            slowFor[k] = speed < CrawlSpeed ? slowFor[k] + dt : 0f;
            if (slowFor[k] > longestSlow[k]) longestSlow[k] = slowFor[k];
        }
    }

    /// <summary>
    /// The race is over when the player's race is over and no other racer is still riding for a place: every
    /// one has finished or is out, or, in an elimination, at most one is left.
    /// </summary>
    public bool IsOver
    {
        get
        {
            if (racers.Count == 0) return false;
            // The end panels come 2 s after the player's finish or knockout.
            if (Player is not null && race._raceState is not (RaceManager.RaceState.Complete or RaceManager.RaceState.KnockedOut)) return false;
            var riding = 0;
            foreach (var r in racers)
                if (!r.finishedRace && !r.knockedOut) riding++;
            return riding == 0 || (race._raceType == RaceManager.RaceType.Elimination && riding <= 1);
        }
    }

    Statistics? Player
    {
        get
        {
            foreach (var r in racers)
                if (r.SceneObject.Tag == RaceManager.PlayerTag) return r;
            return null;
        }
    }

    public sealed record RacerLine(
        string Name, bool Player, int Rank, string TotalTime, string BestLap, bool KnockedOut, bool Finished, int Respawns, float LongestSlowSeconds, int Laps,
        float DriftPoints);

    public sealed record Summary(
        int Level, string RaceType, float RaceSeconds, bool Over, IReadOnlyList<RacerLine> Racers, int CoinsPaid, [property: JsonPropertyName("UnlockedLevels")] int UnlockedLevels);

    public Summary Summarise()
    {
        var order = new List<int>();
        for (var k = 0; k < racers.Count; k++) order.Add(k);
        order.Sort(CompareStanding);
        var lines = new List<RacerLine>();
        for (var place = 0; place < order.Count; place++)
        {
            var k = order[place];
            var r = racers[k];
            lines.Add(new RacerLine(r.racerDetails.racerName, r.SceneObject.Tag == RaceManager.PlayerTag, place + 1, r.totalRaceTime,
                r.bestLapTime, r.knockedOut, r.finishedRace, r.respawns, longestSlow[k], r.lap - 1,
                r.GetComponent<DriftPointController>()?.totalDriftPoints ?? 0f));
        }
        return new Summary(MenuManager.CurrentLevel, race._raceType.ToString(), RaceSeconds, IsOver, lines, race.rewardPaid,
            KeyValueStore.GetInt(StoredKeys.UnlockedLevels, 0));
    }

    /// <summary>
    /// Finishers in the order they crossed the line (by trap speeds in a speed-trap race), then racers still riding by their position, then those
    /// knocked out, the last one out first. The live positions are no guide after the line: finished racers
    /// all stand at 100 % and keep being re-sorted.
    /// </summary>
    int CompareStanding(int a, int b)
    {
        var (ga, gb) = (Group(racers[a]), Group(racers[b]));
        if (ga != gb) return ga.CompareTo(gb);
        return ga switch
        {
            // Speed traps rank by the summed trap speeds, not by who crossed the line first.
            0 when race._raceType == RaceManager.RaceType.SpeedTrap => racers[b].speedRecord.CompareTo(racers[a].speedRecord),
            0 => doneAt[a].CompareTo(doneAt[b]),
            1 => racers[a].rank.CompareTo(racers[b].rank),
            _ => doneAt[b].CompareTo(doneAt[a]),
        };
    }

    static int Group(Statistics r) => r.finishedRace && !r.knockedOut ? 0 : r.knockedOut ? 2 : 1;

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// Runs the loaded race frame by frame until it is over or <paramref name="maxSeconds"/> of game time have
    /// passed; <see cref="Summary.Over"/> tells which.
    /// </summary>
    public static Summary RideToEnd(HeadlessHost host, float maxSeconds)
    {
        if (RaceManager.instance is not { } race) throw new InvalidOperationException("No race is loaded.");
        var report = new RaceReport(race);
        var start = GameTime.Elapsed;
        while (!report.IsOver && GameTime.Elapsed - start < maxSeconds && !Runtime.QuitRequested)
        {
            host.Step();
            report.Observe();
        }
        return report.Summarise();
    }

    public static string ToJson(Summary summary) => JsonSerializer.Serialize(summary, Json);
}
