using Apex.Engine;

namespace Apex.Content;

/// <summary>The scenes of the build, in build order: the launch scene is index 0 and the menu index 1, as the game loads them by index.</summary>
public static class BuildOrder
{
    public static void Register()
    {
        SceneLoader.Clear();
        Texts.RacerNames.Register();
        SceneLoader.Register(LaunchScene.Name, LaunchScene.Build);
        SceneLoader.Register(MenuScene.Name, MenuScene.Build);
        SceneLoader.Register(KestrelScene.Name, KestrelScene.Build);
        // The music takes a moment to make: it is made on worker threads while the launch screen shows.
        Music.Songs.Prepare();
    }
}
