namespace Apex.Engine;

/// <summary>Progress of an asynchronous scene load; the new scene runs once it is done and activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>0 to 1 while building; 1 when the scene runs.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false a fully built scene waits at progress 0.9 (the loading bar shows it full first).</summary>
    public bool AllowActivation { get; set; } = true;
}

/// <summary>
/// The scenes in build order (index 0 the launch scene). A builder fills a fresh scene with objects; a
/// step-wise builder yields its progress so an asynchronous load builds a little every frame.
/// Loads take effect at the end of the frame that asked for them; objects kept across loads and statics survive.
/// </summary>
public static class SceneLoader
{
    sealed record Entry(string Name, Func<Scene, IEnumerable<float>> Build);

    static readonly List<Entry> Registry = [];
    static Entry? requested;
    static (Entry Entry, SceneLoad Load, IEnumerator<float> Steps, Scene Scene)? loading;

    public static int Count => Registry.Count;

    public static string NameOf(int index) => Registry[index].Name;

    public static int IndexOf(string name) => Registry.FindIndex(e => e.Name == name);

    public static void Clear() => Registry.Clear();

    public static void Register(string name, Action<Scene> build) => Register(name, scene => BuildAtOnce(build, scene));

    /// <summary>An iterator, so an asynchronous load runs the builder inside the new scene and not in the one still showing.</summary>
    static IEnumerable<float> BuildAtOnce(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    /// <summary>Registers a builder that yields its progress (0 to 1) between pieces of work.</summary>
    public static void Register(string name, Func<Scene, IEnumerable<float>> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"scene '{name}' is registered twice");
        Registry.Add(new Entry(name, build));
    }

    public static void Load(int index)
    {
        if (index < 0 || index >= Registry.Count)
        {
            Log.Error($"Scene index {index} is not in the build ({Registry.Count} scenes)");
            return;
        }
        requested = Registry[index];
    }

    public static void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0) Log.Error($"Scene '{name}' is not in the build");
        else Load(index);
    }

    /// <summary>Builds the scene over the coming frames while the current one runs on.</summary>
    public static SceneLoad? LoadAsync(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the build");
            return null;
        }
        var entry = Registry[index];
        var load = new SceneLoad(name);
        var scene = Runtime.BeginBuilding(name, index);
        Runtime.EndBuilding();
        loading = (entry, load, entry.Build(scene).GetEnumerator(), scene);
        return load;
    }

    /// <summary>Loads at once, outside the frame loop (a host's first scene, tests).</summary>
    public static void LoadNow(string name)
    {
        Load(name);
        Advance();
    }

    internal static void Advance()
    {
        if (requested is { } entry)
        {
            requested = null;
            loading = null;
            var scene = Runtime.BeginBuilding(entry.Name, IndexOf(entry.Name));
            try
            {
                foreach (var _ in entry.Build(scene)) { }
            }
            finally
            {
                Runtime.EndBuilding();
            }
            Runtime.ActivateScene(scene);
            return;
        }
        if (loading is not { } l) return;
        if (!l.Load.IsDone && l.Load.Progress < 0.9f)
        {
            Runtime.BeginBuilding(l.Scene);
            try
            {
                l.Load.Progress = l.Steps.MoveNext() ? Math.Clamp(l.Steps.Current, 0f, 0.89f) : 0.9f;
            }
            finally
            {
                Runtime.EndBuilding();
            }
        }
        if (l.Load.Progress >= 0.9f && l.Load.AllowActivation)
        {
            loading = null;
            Runtime.ActivateScene(l.Scene);
            l.Load.Progress = 1f;
            l.Load.IsDone = true;
        }
    }

    internal static void Reset()
    {
        requested = null;
        loading = null;
    }
}
