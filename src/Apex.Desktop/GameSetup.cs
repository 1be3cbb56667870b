using Apex.Content;
using Apex.Engine;

namespace Apex.Desktop;

/// <summary>What both hosts do once the loop exists: the scenes of the build and the first scene.</summary>
static class GameSetup
{
    public static readonly string[] Demos = ["gallery", "adverts"];

    public static void Boot(string? demo = null)
    {
        Log.Info("Apex Moto starting");
        Runtime.AddSystem(new DesktopUrlOpener());
        SceneLoader.Register(LaunchScene.Name, LaunchScene.Build);
        if (demo == "gallery") Content.Demos.Gallery.Build();
        else if (demo == "adverts") Content.Demos.AdvertsDemo.Build();
        // After every scene is registered: the launch scene opens the menu by its build index.
        else SceneLoader.LoadNow(LaunchScene.Name);
    }
}
