using Apex.Engine;

namespace Apex;

/// <summary>One ranking entry, and the comparer that orders entries by their key.</summary>
[Serializable]
public class Ranker : IComparer<Ranker>
{
    public SceneObject? racer;
    public float raceCompletion;
    public float speedRecord;

    /// <summary>Ascending by trap speed in speed-trap races, else by completion; NaN sorts below every number.</summary>
    public int Compare(Ranker? x, Ranker? y)
    {
        if (x is null || y is null) return (x is null ? 0 : 1) - (y is null ? 0 : 1);
        return RaceManager.instance is { _raceType: RaceManager.RaceType.SpeedTrap }
            ? x.speedRecord.CompareTo(y.speedRecord)
            : x.raceCompletion.CompareTo(y.raceCompletion);
    }
}
