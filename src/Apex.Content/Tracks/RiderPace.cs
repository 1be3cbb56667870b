namespace Apex.Content.Tracks;

/// <summary>
/// How fast the computer riders of each difficulty go: their top speed (MPH) and the share of it they keep
/// in the sharpest bends. These mirror the opponent driver's difficulty rows; checkpoint times are cut to them.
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

    public static IReadOnlyCollection<string> Difficulties => Rows.Keys;

    public static SpeedProfile Profile(TrackPath path, string difficulty) =>
        Rows.TryGetValue(difficulty, out var row)
            ? new SpeedProfile(path, row.TopSpeedMph * MetresPerSecondPerMph, row.Caution)
            : throw new ArgumentException($"Unknown difficulty '{difficulty}'.", nameof(difficulty));
}
