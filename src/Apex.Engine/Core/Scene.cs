namespace Apex.Engine;

/// <summary>A loaded scene: its root objects and its own seeded randomness.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex, int seed)
    {
        Name = name;
        BuildIndex = buildIndex;
        Random = new SceneRandom(seed);
    }

    public string Name { get; }

    /// <summary>Position in the scene registry; -1 for scenes made outside it.</summary>
    public int BuildIndex { get; }

    public SceneRandom Random { get; }

    /// <summary>True once the scene runs: its objects get their moments.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void DestroyAll()
    {
        foreach (var root in roots.ToArray()) root.DestroyNow();
        roots.Clear();
    }

    public override string ToString() => Name;
}
