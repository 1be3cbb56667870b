using System.Numerics;

namespace Apex.Engine;

/// <summary>A named object in a scene: a transform, a tag, a layer, an active flag and its components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = [];
    bool activeSelf = true;
    bool liveCache;

    /// <summary>Creates an object at the root of the scene being built (or the active scene).</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
        Scene = Runtime.CreationTarget;
        Scene.AddRoot(this);
        liveCache = IsLive;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Index of a named layer (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    /// <summary>Active in the hierarchy of a scene that is running (not one still being loaded).</summary>
    internal bool IsLive => !IsDestroyed && Scene.IsLive && ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshTree();
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type) => Attach((Component)Activator.CreateInstance(type)!);

    Component Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.SceneObject = this;
        components.Add(component);
        component.RefreshState();
        return component;
    }

    /// <summary>Adds an already built component without running its moments; copies use it before they go live.</summary>
    internal void AttachQuiet(Component component)
    {
        component.SceneObject = this;
        components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of this type on this object or below it, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of this type on this object and below it, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Sets the layer of this object and every object below it.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var child in Transform.Children) child.SceneObject.SetLayerRecursively(layer);
    }

    /// <summary>Keeps this object's tree alive when another scene loads.</summary>
    public void KeepAcrossLoads()
    {
        var root = Transform.Root.SceneObject;
        if (root.Scene == Runtime.PersistentScene) return;
        root.Scene.RemoveRoot(root);
        Runtime.PersistentScene.AddRoot(root);
        root.SetSceneRecursively(Runtime.PersistentScene);
        // An object made while a scene is still loading wakes now: the persistent scene already runs.
        root.RefreshTree();
    }

    internal void SetSceneRecursively(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursively(scene);
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            if (!Scene.Roots.Contains(this)) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            if (parent.SceneObject.Scene != Scene) SetSceneRecursively(parent.SceneObject.Scene);
        }
        RefreshTree();
    }

    /// <summary>Brings every component of the tree in line with its object's activity.</summary>
    internal void RefreshTree()
    {
        var live = IsLive;
        // Below an object that was and stays asleep nothing can change.
        if (!live && !liveCache) return;
        liveCache = live;
        if (!live) Runtime.Routines.StopOwnedBy(this);
        for (var i = 0; i < components.Count; i++) components[i].RefreshState();
        RefreshChildren();
    }

    void RefreshChildren()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].SceneObject.RefreshTree();
    }

    // ---- Finding, copying, destroying ----

    /// <summary>An active object by name in the running scenes, in hierarchy order.</summary>
    public static SceneObject? Find(string name) => Runtime.FindObject(o => o.Name == name);

    public static SceneObject? FindWithTag(string tag) => Runtime.FindObject(o => o.Tag == tag);

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        Runtime.ForEachObject(false, o => { if (o.Tag == tag) list.Add(o); });
        return list;
    }

    public static T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        T? result = null;
        Runtime.ForEachObject(includeInactive, o => result ??= o.GetComponent<T>());
        return result;
    }

    public static List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Runtime.ForEachObject(includeInactive, o =>
        {
            foreach (var c in o.components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        });
        return list;
    }

    /// <summary>A copy of the whole tree, with component values copied and references into the tree re-pointed to the copy.</summary>
    public static SceneObject Copy(SceneObject template, Transform? parent = null) =>
        ObjectCopier.Copy(template, parent, null, null);

    public static SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Copy(template, parent, position, rotation);

    /// <summary>Destroys the object's tree at the end of this frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(SceneObject target, float delay = 0f) => Runtime.ScheduleDestroy(target, delay);

    public static void Destroy(Component target, float delay = 0f) => Runtime.ScheduleDestroy(target, delay);

    /// <summary>Destroys at once, with the usual moments; for scene unloads and tests.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroyNow();
        foreach (var c in components.ToArray()) c.DestroyNow();
        IsDestroyed = true;
        liveCache = false;
        Transform.DetachFromParent();
        Scene.RemoveRoot(this);
    }

    public override string ToString() => Name;
}
