namespace Apex.Engine;

/// <summary>The enabled things the renderer draws, kept by their components so a frame walks lists instead of the scene.</summary>
static class RenderRegistry
{
    public static readonly List<Camera> Cameras = [];
    public static readonly List<MeshRenderer> Renderers = [];
    public static readonly List<Light> Lights = [];
    public static readonly List<ParticleSystem> ParticleSystems = [];
    public static readonly List<TextMesh> Texts = [];

    public static void Add<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
