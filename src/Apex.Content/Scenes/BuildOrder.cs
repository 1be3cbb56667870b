using Apex.Engine;

namespace Apex.Content;

/// <summary>The scenes of the build, in build order: the launch scene is index 0 and the menu index 1, as the game loads them by index.</summary>
public static class BuildOrder
{
    public static void Register()
    {
        SceneLoader.Clear();
        SceneLoader.Register(LaunchScene.Name, LaunchScene.Build);
    }
}
