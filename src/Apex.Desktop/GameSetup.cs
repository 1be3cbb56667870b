using Apex.Engine;

namespace Apex.Desktop;

/// <summary>What both hosts do once the loop exists: the scenes of the build and the first scene.</summary>
static class GameSetup
{
    public static void Boot()
    {
        Log.Info("Apex Moto starting");
    }
}
