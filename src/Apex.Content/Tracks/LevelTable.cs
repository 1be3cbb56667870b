using RaceType = Apex.RaceManager.RaceType;

namespace Apex.Content.Tracks;

/// <summary>
/// One level as the designer set it: the race it holds (the difficulty as the text the menu stores), its
/// price and reward, the bike it asks for, and the circuit, theme and direction it is raced on.
/// </summary>
public sealed record LevelDefinition(
    int Number, string Name, RaceType RaceType, int Laps, int Opponents, string Difficulty, int Price, int RequiredBike,
    TrackLayout Layout, TrackTheme Theme, bool Reversed = false)
{
    /// <summary>Coins the level pays for first place; it equals the price to open it.</summary>
    public int Reward => Price;
}

/// <summary>The twenty levels, in menu order.</summary>
public static class LevelTable
{
    public static readonly IReadOnlyList<LevelDefinition> Levels =
    [
        new(1, "Harbour Loop", RaceType.Circuit, 2, 3, "Easy", 400, 1, TrackLayouts.Harbour, TrackThemes.Harbour),
        new(2, "Pinewood", RaceType.Circuit, 3, 3, "Easy", 600, 1, TrackLayouts.Pinewood, TrackThemes.Pinewood),
        new(3, "Dockside Dash", RaceType.SpeedTrap, 2, 3, "EasyMedium", 800, 2, TrackLayouts.Dockside, TrackThemes.Docks),
        new(4, "Red Canyon", RaceType.Checkpoints, 2, 3, "EasyMedium", 1000, 2, TrackLayouts.Canyon, TrackThemes.RedCanyon),
        new(5, "Old Town", RaceType.LapKnockout, 3, 3, "Meduim", 1200, 3, TrackLayouts.OldTown, TrackThemes.OldTown),
        new(6, "Lakeside", RaceType.Elimination, 3, 4, "Meduim", 1600, 3, TrackLayouts.Lakeside, TrackThemes.Lakeside),
        new(7, "Dune Sea", RaceType.Circuit, 3, 5, "Meduim", 2000, 4, TrackLayouts.Dunes, TrackThemes.DuneSea),
        new(8, "Glacier Pass", RaceType.Checkpoints, 3, 4, "Hard", 2400, 4, TrackLayouts.Glacier, TrackThemes.GlacierPass),
        new(9, "Night Avenue", RaceType.SpeedTrap, 3, 5, "Hard", 2800, 5, TrackLayouts.Avenue, TrackThemes.NightAvenue),
        new(10, "Quarry", RaceType.LapKnockout, 5, 5, "Hard", 3200, 5, TrackLayouts.Quarry, TrackThemes.Quarry),
        new(11, "Riverside", RaceType.Elimination, 3, 5, "veryHard1", 3600, 6, TrackLayouts.Lakeside, TrackThemes.Riverside, Reversed: true),
        new(12, "Highland Ring", RaceType.Circuit, 4, 5, "veryHard1", 4000, 6, TrackLayouts.Highland, TrackThemes.Highland),
        new(13, "Salt Flats", RaceType.Checkpoints, 3, 5, "extremHard2", 4800, 7, TrackLayouts.Dockside, TrackThemes.SaltFlats, Reversed: true),
        new(14, "Neon Docks", RaceType.SpeedTrap, 3, 5, "extremHard2", 5600, 7, TrackLayouts.Avenue, TrackThemes.NeonDocks, Reversed: true),
        new(15, "Cliffside", RaceType.LapKnockout, 5, 5, "TooHard3", 6400, 8, TrackLayouts.Coast, TrackThemes.Cliffside),
        new(16, "Frozen Lake", RaceType.Elimination, 3, 5, "TooHard4", 7200, 9, TrackLayouts.Pinewood, TrackThemes.FrozenLake, Reversed: true),
        new(17, "Sunset Coast", RaceType.Circuit, 4, 5, "TooHard5", 8000, 10, TrackLayouts.Canyon, TrackThemes.SunsetCoast, Reversed: true),
        new(18, "Volcano Rim", RaceType.Checkpoints, 3, 5, "TooHard5", 8800, 10, TrackLayouts.Glacier, TrackThemes.VolcanoRim, Reversed: true),
        new(19, "Metro Grand", RaceType.LapKnockout, 5, 5, "TooHard6", 9600, 11, TrackLayouts.OldTown, TrackThemes.Metro, Reversed: true),
        new(20, "Apex Championship", RaceType.Circuit, 5, 5, "TooHard7", 10000, 12, TrackLayouts.Serpentine, TrackThemes.Championship),
    ];

    /// <summary>The level with a 1-based number; a clear error for any other number.</summary>
    public static LevelDefinition Level(int number) =>
        number >= 1 && number <= Levels.Count
            ? Levels[number - 1]
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"Levels run from 1 to {Levels.Count}.");
}
