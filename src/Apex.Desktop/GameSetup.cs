using Apex.Content;
using Apex.Engine;

namespace Apex.Desktop;

/// <summary>What both hosts do once the loop exists: the scenes of the build and the first scene.</summary>
static class GameSetup
{
    // One line per demo scene; the option's help and its check read the names from here.
    static readonly Dictionary<string, Action> DemoScenes = new()
    {
        ["gallery"] = Content.Demos.Gallery.Build,
        ["track"] = () => Content.Demos.TrackPreview.Build(Level),
        ["adverts"] = Content.Demos.AdvertsDemo.Build,
        ["ride"] = () => Content.Demos.RideDemo.Build(),
        ["ride-auto"] = () => Content.Demos.RideDemo.Build(testRider: true),
        ["rider"] = () => Content.Demos.RideDemo.Build(closeUp: true),
        ["ride-car"] = Content.Demos.RideDemo.BuildWithCar,
        ["hud"] = () => Content.Demos.HudDemo.Build(RaceManager.RaceType.Circuit),
        ["hud-checkpoints"] = () => Content.Demos.HudDemo.Build(RaceManager.RaceType.Checkpoints),
        ["hud-elimination"] = () => Content.Demos.HudDemo.Build(RaceManager.RaceType.Elimination),
        ["bikes"] = () => Content.Demos.BikeLineup.Build(),
        ["bikes-poses"] = () => Content.Demos.BikeLineup.Build(poses: true),
        ["bikes-paint"] = () => Content.Demos.BikeLineup.Build(paint: true),
    };

    public static IEnumerable<string> Demos => DemoScenes.Keys;

    /// <summary>The level asked for on the command line, 1-based.</summary>
    public static int Level { get; set; } = 1;

    /// <summary>The race to start directly instead of the launch scene, if the command line asked for one.</summary>
    public static DirectRace? Race { get; set; }

    public static int ParseLevel(int? level) => level switch
    {
        null => 1,
        >= 1 and <= 20 => level.Value,
        _ => throw new CommandLineException($"'--level' wants a level from 1 to 20, not {level}"),
    };

    public static void Boot(string? demo = null)
    {
        Log.Info("Apex Moto starting");
        Runtime.AddSystem(new DesktopUrlOpener());
        BuildOrder.Register();
        if (demo is not null) DemoScenes[demo]();
        else if (Race is { } race) DirectStart.Race(race.Level, race.Bike, race.Autopilot, race.Cars, race.Mode);
        // After every scene is registered: the launch scene opens the menu by its build index.
        else SceneLoader.LoadNow(LaunchScene.Name);
    }
}

/// <summary>A level started from the command line.</summary>
sealed record DirectRace(int Level, int Bike, bool Autopilot, bool Cars, RaceManager.RaceType? Mode = null)
{
    public static DirectRace? From(CommandLine options)
    {
        var bike = options.GetInt("bike");
        if (!options.Has("level"))
        {
            if (bike is not null || options.Has("race-report") || options.Has("vehicle") || options.Has("race-type"))
                throw new CommandLineException("'--bike', '--vehicle', '--race-type' and '--race-report' go with '--level'");
            // Without a level the game starts as usual and the computer rides every race started from the menu.
            KestrelScene.Autopilot = options.Has("autopilot");
            return null;
        }
        if (bike < 1 || bike > Content.Garage.BikeCatalogue.Count)
            throw new CommandLineException($"'--bike' wants a bike from 1 to {Content.Garage.BikeCatalogue.Count}, not {bike}");
        var cars = options.Get("vehicle") switch
        {
            null or "bike" => false,
            "car" => true,
            var other => throw new CommandLineException($"'--vehicle' wants 'bike' or 'car', not '{other}'"),
        };
        if (cars && bike is not null) throw new CommandLineException("'--bike' chooses a garage bike; a race with '--vehicle car' has none");
        RaceManager.RaceType? mode = options.Get("race-type") switch
        {
            null => null,
            nameof(RaceManager.RaceType.TimeTrial) => RaceManager.RaceType.TimeTrial,
            nameof(RaceManager.RaceType.Drift) => RaceManager.RaceType.Drift,
            var other => throw new CommandLineException($"'--race-type' wants 'TimeTrial' or 'Drift', not '{other}'"),
        };
        // A drift race is driven in the car.
        if (mode == RaceManager.RaceType.Drift && bike is not null) throw new CommandLineException("'--bike' chooses a garage bike; a drift race is driven in the car");
        return new DirectRace(GameSetup.ParseLevel(options.GetInt("level")), bike ?? 1, options.Has("autopilot"), cars, mode);
    }
}
