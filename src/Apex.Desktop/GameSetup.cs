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
        ["ride"] = Content.Demos.RideDemo.Build,
    };

    public static IEnumerable<string> Demos => DemoScenes.Keys;

    /// <summary>The level asked for on the command line, 1-based.</summary>
    public static int Level { get; set; } = 1;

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
        // After every scene is registered: the launch scene opens the menu by its build index.
        else SceneLoader.LoadNow(LaunchScene.Name);
    }
}
