using Apex.Engine;

namespace Apex.Content;

/// <summary>The first scene of the build: the advert glue, kept across loads, and the launch screen it shows while it starts.</summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    public static void Build(Scene scene)
    {
        var glue = new SceneObject("AdManager");
        glue.AddComponent<AdManager>();
        glue.AddComponent<DontDestroyOnLoad>();
    }
}
