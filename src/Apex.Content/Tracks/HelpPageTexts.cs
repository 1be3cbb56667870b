using RaceType = Apex.RaceManager.RaceType;

namespace Apex.Content.Tracks;

/// <summary>A help page's words: a title and its lines.</summary>
public sealed record HelpPageText(string Title, IReadOnlyList<string> Lines);

/// <summary>
/// What the help pages of the first levels say: the controls, then how the level's kind of race is won.
/// </summary>
public static class HelpPageTexts
{
    public const int Pages = 5;

    /// <summary>The controls with the keys the player has chosen.</summary>
    static string[] Controls()
    {
        KeyBindings.Load();
        static string Keys(KeyBindings.PlayerAction action) => KeyBindings.Describe(action);
        return
        [
            $"{Keys(KeyBindings.PlayerAction.Throttle)}: throttle    {Keys(KeyBindings.PlayerAction.Brake)}: brake, hold to reverse",
            $"{Keys(KeyBindings.PlayerAction.SteerLeft)}, {Keys(KeyBindings.PlayerAction.SteerRight)}: steer    {Keys(KeyBindings.PlayerAction.Nitro)}: nitro",
            $"{Keys(KeyBindings.PlayerAction.CameraView)}: camera    {Keys(KeyBindings.PlayerAction.LookLeft)} / {Keys(KeyBindings.PlayerAction.LookRight)} / {Keys(KeyBindings.PlayerAction.LookBack)}: look left, right, back",
            $"{Keys(KeyBindings.PlayerAction.Respawn)}: back on the road    {Keys(KeyBindings.PlayerAction.Pause)}: pause",
        ];
    }

    static readonly Dictionary<RaceType, (string Mode, string Rule)> Rules = new()
    {
        [RaceType.Circuit] = ("Circuit", "Ride every lap and be first across the line."),
        [RaceType.LapKnockout] = ("Lap knockout", "At the end of each lap the last rider is knocked out. Be the last one riding."),
        [RaceType.TimeTrial] = ("Time trial", "Beat your best lap: its ghost rides with you."),
        [RaceType.SpeedTrap] = ("Speed trap", "The speed traps clock you at the end of each straight. The highest total speed wins."),
        [RaceType.Checkpoints] = ("Checkpoints", "Your clock counts down. Every checkpoint adds time: reach the next before it runs out."),
        [RaceType.Elimination] = ("Elimination", "When the elimination clock runs out, the last rider is out. Stay ahead of it."),
        [RaceType.Drift] = ("Drift", "Slide the car for points: bronze 1,000, gold 10,000."),
    };

    /// <summary>The page shown before the level's race (or the time trial or drift race raced on it instead), for the first <see cref="Pages"/> levels.</summary>
    public static HelpPageText For(LevelDefinition level) => For(level, level.RaceType);

    public static HelpPageText For(LevelDefinition level, RaceType raced) =>
        level.Number > Pages
            ? throw new ArgumentOutOfRangeException(nameof(level), level.Number, $"Only levels 1 to {Pages} have a help page.")
            : new HelpPageText($"{level.Name}: {Rules[raced].Mode}", [.. Controls(), "", Rules[raced].Rule]);
}
