using Apex.Engine;

namespace Apex.Desktop;

/// <summary>What both hosts do once the loop exists: the scenes of the build and the first scene.</summary>
static class GameSetup
{
    public static readonly string[] Demos = ["gallery", "ride"];

    public static void Boot(string? demo = null)
    {
        Log.Info("Apex Moto starting");
        if (demo == "gallery") Content.Demos.Gallery.Build();
        if (demo == "ride") Content.Demos.RideDemo.Build();
    }
}
