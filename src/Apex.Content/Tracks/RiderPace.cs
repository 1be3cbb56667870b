namespace Apex.Content.Tracks;

/// <summary>
/// How fast the riders of a level go: the computer riders' top speed (MPH) and the share of it they keep in
/// the sharpest bends, as their difficulty rows give them, but never faster than the bike the level asks
/// for, which is what the player rides. Checkpoint times are cut to this pace.
/// </summary>
public static class RiderPace
{
    public const float MetresPerSecondPerMph = 1f / 2.237f;

    static readonly Dictionary<string, (float TopSpeedMph, float Caution)> Rows = new()
    {
        ["Easy"] = (130f, 0.6f),
        ["EasyMedium"] = (140f, 0.7f),
        ["Meduim"] = (140f, 0.6f),
        ["Hard"] = (148f, 0.75f),
        ["veryHard1"] = (160f, 0.9f),
        ["extremHard2"] = (180f, 0.9f),
        ["TooHard3"] = (195f, 0.9f),
        ["TooHard4"] = (215f, 0.9f),
        ["TooHard5"] = (230f, 0.9f),
        ["TooHard6"] = (245f, 0.9f),
        ["TooHard7"] = (260f, 0.9f),
    };

    /// <summary>Top speed (MPH) of bikes 1 to 12 in the garage's order.</summary>
    public static readonly IReadOnlyList<int> BikeTopSpeedMph = [135, 145, 152, 160, 168, 178, 192, 206, 220, 236, 250, 265];

    public static IReadOnlyCollection<string> Difficulties => Rows.Keys;

    /// <summary>Metres per second the level's riders reach at most.</summary>
    public static float TopSpeed(LevelDefinition level) =>
        MathF.Min(Row(level.Difficulty).TopSpeedMph, BikeTopSpeedMph[level.RequiredBike - 1]) * MetresPerSecondPerMph;

    public static SpeedProfile Profile(TrackPath path, LevelDefinition level) =>
        new(path, TopSpeed(level), Row(level.Difficulty).Caution);

    static (float TopSpeedMph, float Caution) Row(string difficulty) =>
        Rows.TryGetValue(difficulty, out var row) ? row : throw new ArgumentException($"Unknown difficulty '{difficulty}'.", nameof(difficulty));
}
