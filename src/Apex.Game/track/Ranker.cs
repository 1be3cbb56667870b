using Apex.Engine;

namespace Apex;

/// <summary>One ranking entry, and the comparer that orders entries by their key.</summary>
[Serializable]
public class Ranker : IComparer<Ranker>
{
    public SceneObject? racer;
    public float raceCompletion;
    public float speedRecord;
    /// <summary>The place the racer crossed the line in; 0 while it rides, and in races not placed by the line.</summary>
    public int finishPlace;
    /// <summary>The racer is out of the race: its entry sorts below every racer still in it.</summary>
    public bool knockedOut;

    /// <summary>
    /// Finishers above racers still riding, the earlier place above; otherwise ascending by trap speed in
    /// speed-trap races, else by completion; NaN sorts below every number.
    /// </summary>
    public int Compare(Ranker? x, Ranker? y)
    {
        if (x is null || y is null) return (x is null ? 0 : 1) - (y is null ? 0 : 1);
        if (x.knockedOut != y.knockedOut) return x.knockedOut ? -1 : 1;
        if (x.finishPlace > 0 || y.finishPlace > 0)
            return x.finishPlace == 0 ? -1 : y.finishPlace == 0 ? 1 : y.finishPlace.CompareTo(x.finishPlace);
        return RaceManager.instance is { _raceType: RaceManager.RaceType.SpeedTrap }
            ? x.speedRecord.CompareTo(y.speedRecord)
            : x.raceCompletion.CompareTo(y.raceCompletion);
    }
}
