using System.Numerics;

namespace Apex.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent; world values are cached until something above changes.</summary>
public sealed class Transform
{
    readonly List<Transform> children = [];
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    bool worldDirty = true;
    // Children whose cached world values are fresh: a change above walks down only while there are some.
    int freshChildren;
    // Euler angles read back from the rotations, kept until the rotation changes: controllers read them several
    // times a step, and each reading costs inverse trigonometry.
    Vector3 localEuler, worldEuler;
    bool localEulerKnown, worldEulerKnown;
    // Changes are stamped from one clock, so a transform's version (the latest stamp on its way up) never repeats.
    static long clock;
    long changedAt;
    bool watched;
    int watchedBelow;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public Transform Root => Parent?.Root ?? this;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in order; a foreach over them allocates nothing.</summary>
    public ChildList Children => new(children);

    /// <summary>A read-only view of the children whose enumerator is a struct.</summary>
    public readonly struct ChildList(List<Transform> children) : IReadOnlyList<Transform>
    {
        public int Count => children.Count;

        public Transform this[int index] => children[index];

        public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

        IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => children.GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => children.GetEnumerator();
    }

    /// <summary>Grows on every change of this transform or one above it; physics uses it to notice teleports.</summary>
    public long Version => Parent is null ? changedAt : Math.Max(changedAt, Parent.Version);

    /// <summary>Grows on every change of a watched transform: a cheap way to know that none of them moved since a look.</summary>
    internal static int WatchedVersion { get; private set; }

    /// <summary>Set on transforms whose moves <see cref="WatchedVersion"/> counts (those of static colliders).</summary>
    internal bool Watched
    {
        get => watched;
        set
        {
            if (watched == value) return;
            watched = value;
            for (var p = Parent; p is not null; p = p.Parent) p.watchedBelow += value ? 1 : -1;
        }
    }

    // Setting the value a transform already has changes nothing: layouts and controllers rewrite poses every frame.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            value = Quaternion.Normalize(value);
            if (value == localRotation) return;
            localRotation = value;
            localEulerKnown = false;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get
        {
            if (!localEulerKnown)
            {
                localEuler = Rotation.ToEuler(localRotation);
                localEulerKnown = true;
            }
            return localEuler;
        }
        set => LocalRotation = Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get => World.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = Parent is null ? value : Rotation.Combine(Quaternion.Inverse(Parent.WorldRotation), value);
    }

    public Vector3 EulerAngles
    {
        get
        {
            Refresh();
            if (!worldEulerKnown)
            {
                worldEuler = Rotation.ToEuler(worldRotation);
                worldEulerKnown = true;
            }
            return worldEuler;
        }
        set => WorldRotation = Rotation.Euler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 World
    {
        get { Refresh(); return world; }
    }

    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        WorldRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(World, out var inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) =>
        Vector3.Transform(worldDirection, Quaternion.Inverse(WorldRotation));

    /// <summary>Turns so that forward points at the target.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        if (direction.LengthSquared() > 1e-12f) WorldRotation = Rotation.LookRotation(direction, up);
    }

    /// <summary>Turns by Euler degrees about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Rotation.Combine(localRotation, Rotation.Euler(eulerDegrees));

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world pose stays where it is.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant");
        var position = Position;
        var rotation = WorldRotation;
        var scale = LossyScale;
        MoveUnder(parent);
        SceneObject.OnParentChanged();
        if (keepWorld)
        {
            Position = position;
            WorldRotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Safe(scale.X, parentScale.X), Safe(scale.Y, parentScale.Y), Safe(scale.Z, parentScale.Z));
        }
        MarkDirty();
    }

    /// <summary>Parents keeping local values and without waking components; the caller refreshes the tree.</summary>
    internal void SetParentQuiet(Transform parent)
    {
        SceneObject.Scene.RemoveRoot(SceneObject);
        MoveUnder(parent);
        SceneObject.SetSceneRecursively(parent.SceneObject.Scene);
        MarkDirty();
    }

    internal void DetachFromParent()
    {
        MoveUnder(null);
        MarkDirty();
    }

    /// <summary>Changes the parent, carrying the count of watched transforms along.</summary>
    void MoveUnder(Transform? parent)
    {
        var carried = watchedBelow + (watched ? 1 : 0);
        for (var p = Parent; p is not null; p = p.Parent) p.watchedBelow -= carried;
        var fresh = worldDirty ? 0 : 1;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent.freshChildren -= fresh;
        }
        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
            parent.freshChildren += fresh;
        }
        for (var p = Parent; p is not null; p = p.Parent) p.watchedBelow += carried;
    }

    static float Safe(float a, float b) => b == 0f ? a : a / b;

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? -1;

    /// <summary>A descendant by a path of child names separated by '/', e.g. "Body/Wheel".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
                if (child.SceneObject.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        changedAt = ++clock;
        if (watched || watchedBelow > 0) WatchedVersion++;
        Invalidate();
    }

    // Below a transform whose cache is stale every cache is stale (a refresh starts at the top), so the walk
    // stops there: moving a bike twice in a step walks its parts once. Nor does it visit stale children: the
    // parts of a bike nobody draws are never refreshed, and a leaning chassis passed over them every step.
    void Invalidate()
    {
        if (worldDirty) return;
        worldDirty = true;
        if (Parent is not null) Parent.freshChildren--;
        for (var i = 0; i < children.Count && freshChildren > 0; i++) children[i].Invalidate();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        // Scale, then rotation, then translation, written out: the same matrix as their product, without two products.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X; local.M12 *= localScale.X; local.M13 *= localScale.X;
        local.M21 *= localScale.Y; local.M22 *= localScale.Y; local.M23 *= localScale.Y;
        local.M31 *= localScale.Z; local.M32 *= localScale.Z; local.M33 *= localScale.Z;
        local.Translation = localPosition;
        var rotation = localRotation;
        if (Parent is null) world = local;
        else
        {
            world = local * Parent.World;
            rotation = Quaternion.Normalize(Rotation.Combine(Parent.WorldRotation, localRotation));
        }
        // A move that only carries the object along keeps the angles read before.
        if (rotation != worldRotation) worldEulerKnown = false;
        worldRotation = rotation;
        worldDirty = false;
        if (Parent is not null) Parent.freshChildren++;
    }
}
