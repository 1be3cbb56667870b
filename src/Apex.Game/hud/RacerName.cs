using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// A name tag floating over an opponent: its place, its name and how far it is from the player. It shows
/// while the race is on and the opponent is close in front of the player, by default only for the rider
/// one place ahead in the standings.
/// </summary>
public class RacerName : Component
{
    public enum DisplayMode { OnlyRankAhead = 0, AlwaysDisplay = 1 }

    public DisplayMode displayMode = DisplayMode.OnlyRankAhead;
    public Transform? target;
    Statistics? target_stats;
    public TextMesh? racerPosition, racerName, racerDistance;
    public Vector3 positionOffset = new(0f, 1.5f, 0.5f);
    public float visibleDistance = 30f;
    SceneObject? player;

    // The tag's lines change every metre; each text is built once and kept, so a shown tag allocates nothing.
    static readonly List<string> DistanceTexts = [], NumberTexts = [];

    /// <summary>Seats the tag over its racer, turned to the racer's heading, and makes it ride along.</summary>
    public void Initialize()
    {
        if (target is null) return;
        Transform.Position = target.Position + positionOffset;
        var own = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(own.X, target.EulerAngles.Y, own.Z);
        Transform.SetParent(target, keepWorld: true);
        target_stats = target.SceneObject.GetComponent<Statistics>();
        player = SceneObject.FindWithTag(RaceManager.PlayerTag);
        // Every place a scene can hold and every distance the tag shows, written now rather than mid-race.
        Cached(NumberTexts, MaxRacers, "");
        Cached(DistanceTexts, (int)MathF.Min(visibleDistance, MaxCachedNumber), "M");
    }

    const int MaxRacers = 100, MaxCachedNumber = 10_000;

    public float GetDistanceFromPlayer() => player is null ? float.PositiveInfinity : Vector3.Distance(Transform.Position, player.Transform.Position);

    /// <summary>True when the racer is behind the player: behind the player's own forward direction.</summary>
    public bool IsPlayerAhead() =>
        player is not null && target is not null && player.Transform.InverseTransformPoint(target.Position).Z < 0f;

    public void Display()
    {
        if (target_stats is null) return;
        if (racerPosition is not null) racerPosition.Text = Cached(NumberTexts, target_stats.rank, "");
        if (racerName is not null) racerName.Text = target_stats.racerDetails.racerName;
        if (racerDistance is not null) racerDistance.Text = Cached(DistanceTexts, (int)GetDistanceFromPlayer(), "M");
    }

    protected override void EveryFrame()
    {
        if (player is null || target is null) return;
        var visible = NearAhead() && (displayMode == DisplayMode.AlwaysDisplay || IsRankAhead());
        if (visible) Display();
        ShowChildren(visible && RaceManager.instance is { _raceState: RaceManager.RaceState.Racing });
    }

    bool NearAhead() => GetDistanceFromPlayer() <= visibleDistance && !IsPlayerAhead();

    bool IsRankAhead() =>
        target_stats is not null && player!.GetComponent<Statistics>() is { } own && target_stats.rank == own.rank - 1;

    void ShowChildren(bool show)
    {
        foreach (var child in Transform.Children) child.SceneObject.SetActive(show);
    }

    static string Cached(List<string> texts, int n, string suffix)
    {
        if (n < 0 || n > MaxCachedNumber) return n.ToString(System.Globalization.CultureInfo.CurrentCulture) + suffix;
        while (texts.Count <= n) texts.Add(texts.Count.ToString(System.Globalization.CultureInfo.CurrentCulture) + suffix);
        return texts[n];
    }
}
