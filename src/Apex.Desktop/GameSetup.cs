using Apex.Content;
using Apex.Engine;

namespace Apex.Desktop;

/// <summary>What both hosts do once the loop exists: the scenes of the build and the first scene.</summary>
static class GameSetup
{
    public static void Boot()
    {
        Log.Info("Apex Moto starting");
        Runtime.AddSystem(new DesktopUrlOpener());
        SceneLoader.Register(LaunchScene.Name, LaunchScene.Build);
        // After every scene is registered: the launch scene opens the menu by its build index.
        SceneLoader.LoadNow(LaunchScene.Name);
    }
}
