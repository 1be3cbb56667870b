namespace Apex.Content.Tracks;

/// <summary>
/// How fast the riders of a level go: the computer riders' top speed (MPH) and the share of it they keep in
/// the sharpest bends, as their difficulty rows give them, but never faster than the bike the level asks
/// for, which is what the player rides. Checkpoint times are cut to this pace.
/// </summary>
public static class RiderPace
{
    public const float MetresPerSecondPerMph = 1f / 2.237f;

    /// <summary>The difficulties a level may name: every one of the computer riders' table but the designer's own.</summary>
    public static IReadOnlyCollection<string> Difficulties { get; } =
        [.. Enum.GetNames<OpponentControl.AiDifficulty>().Where(n => n != nameof(OpponentControl.AiDifficulty.Custom))];

    /// <summary>Metres per second the level's riders reach at most.</summary>
    public static float TopSpeed(LevelDefinition level) =>
        MathF.Min(Row(level.Difficulty).TopSpeed, Garage.BikeCatalogue.At(level.RequiredBike - 1).BikeMaxSpeed) * MetresPerSecondPerMph;

    public static SpeedProfile Profile(TrackPath path, LevelDefinition level) =>
        new(path, TopSpeed(level), Row(level.Difficulty).Caution);

    // The pace is read from the riders' own table, so checkpoint times follow any change to it.
    static OpponentControl.DifficultyRow Row(string difficulty) =>
        Difficulties.Contains(difficulty)
            ? OpponentControl.DifficultyRow.Of(Enum.Parse<OpponentControl.AiDifficulty>(difficulty))
            : throw new ArgumentException($"Unknown difficulty '{difficulty}'.", nameof(difficulty));
}
