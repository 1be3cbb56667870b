using Apex.Engine;

namespace Apex;

/// <summary>Turns every racer's progress into a race position: sorted every frame, written twice a second.</summary>
public class RankManager : Component
{
    const int MaxRacers = 100;

    public static RankManager? instance;
    public List<Ranker> racerRanks = NewEntries();
    public List<ProgressTracker> racerStats = [];
    public int totalRacers;
    public int currentRacers;

    static readonly Ranker Comparer = new();

    static List<Ranker> NewEntries()
    {
        var list = new List<Ranker>(MaxRacers);
        for (var k = 0; k < MaxRacers; k++) list.Add(new Ranker());
        return list;
    }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void BeforeFirstFrame() => CallRepeating(SetCarRank, 0.1f, 0.5f);

    /// <summary>Recounts the racers after spawning and after every knockout.</summary>
    public void RefreshRacerCount()
    {
        var records = SceneObject.FindComponents<Statistics>();
        totalRacers = records.Count;
        Log.Info("totalRacers " + totalRacers);
        foreach (var record in records)
        {
            var tracker = record.GetComponent<ProgressTracker>();
            if (tracker is null) continue;
            if (record.knockedOut) racerStats.Remove(tracker);
            else if (!racerStats.Contains(tracker)) racerStats.Add(tracker);
        }
        if (racerRanks.Count > totalRacers) racerRanks.RemoveRange(totalRacers, racerRanks.Count - totalRacers);
        currentRacers = racerStats.Count;
        foreach (var record in records) Bind(record.SceneObject);
    }

    /// <summary>Gives a racer an entry of its own, once: an entry stays with its racer, so a knockout never shows one racer twice.</summary>
    void Bind(SceneObject racer)
    {
        Ranker? free = null;
        foreach (var entry in racerRanks)
        {
            if (entry is null) continue;
            if (entry.racer == racer) return;
            if (free is null && entry.racer is null) free = entry;
        }
        if (free is not null) free.racer = racer;
    }

    protected override void EveryFrame()
    {
        for (var k = 0; k < racerRanks.Count; k++)
        {
            var entry = racerRanks[k];
            if (entry?.racer is not { IsDestroyed: false } racer || racer.GetComponent<ProgressTracker>() is not { } tracker) continue;
            var record = tracker._statistics ?? racer.GetComponent<Statistics>();
            // Out of the race, the entry keeps the values it last had, below every racer still in it.
            entry.knockedOut = record is { knockedOut: true };
            if (entry.knockedOut) continue;
            // A tenth of a thousandth per place keeps the racer who held the better place ahead on a tie.
            entry.raceCompletion = tracker.raceCompletion - (record?.rank ?? 0) / 10000f;
            entry.speedRecord = record?.speedRecord ?? 0f;
            // Finished racers all stand at 100 %, and one still short of the line can read past that: the place taken at the line holds.
            entry.finishPlace = record is { finishedRace: true, knockedOut: false } && PlacedByLine(RaceManager.instance) ? record.rank : 0;
        }
        SortBestFirst();
    }

    // Insertion sort: the order barely changes between frames, so this is close to one pass, and it allocates nothing.
    void SortBestFirst()
    {
        for (var k = 1; k < racerRanks.Count; k++)
        {
            var entry = racerRanks[k];
            var j = k;
            for (; j > 0 && Comparer.Compare(racerRanks[j - 1], entry) < 0; j--) racerRanks[j] = racerRanks[j - 1];
            racerRanks[j] = entry;
        }
    }

    public void SetCarRank()
    {
        var race = RaceManager.instance;
        var drift = race is { _raceType: RaceManager.RaceType.Drift };
        for (var k = 0; k < currentRacers && k < racerRanks.Count; k++)
        {
            var racer = racerRanks[k]?.racer;
            if (racer is null || racer.IsDestroyed) continue;
            var record = racer.GetComponent<Statistics>();
            if (record is null || racerRanks[k].finishPlace > 0) continue;
            record.rank = drift ? DriftTier(DriftPoints(record), race!) : k + 1;
        }
    }

    /// <summary>Speed traps place by trap speeds and drifts by medal tier; every other race by the order racers cross the line.</summary>
    static bool PlacedByLine(RaceManager? race) => race is not { _raceType: RaceManager.RaceType.SpeedTrap or RaceManager.RaceType.Drift };

    /// <summary>
    /// The place of a racer crossing the line now: behind every live racer that crossed before it. In races
    /// not placed by the line, the racer's current rank.
    /// </summary>
    public int PlaceAtLine(Statistics record)
    {
        // A drift medal is read from the points as they stand now, not as they were at the last twice-a-second refresh.
        if (RaceManager.instance is { _raceType: RaceManager.RaceType.Drift } race) return DriftTier(DriftPoints(record), race);
        if (!PlacedByLine(RaceManager.instance)) return record.rank;
        var place = 1;
        foreach (var tracker in racerStats)
            if (tracker._statistics is { finishedRace: true, knockedOut: false } other && other != record) place++;
        return place;
    }

    /// <summary>The racer's banked drift points; a racer without a drift scorer scores 0.</summary>
    static float DriftPoints(Statistics record) => record.GetComponent<DriftPointController>()?.totalDriftPoints ?? 0f;

    /// <summary>The medal tier of a drift score: 1 gold, 2 silver, 3 bronze, 4 none.</summary>
    internal static int DriftTier(float points, RaceManager race) =>
        points >= race.goldDriftPoints ? 1
        : points >= race.silverDriftPoints ? 2
        : points >= race.bronzeDriftPoints ? 3
        : 4;
}
