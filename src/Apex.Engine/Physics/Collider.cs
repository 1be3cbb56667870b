using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Apex.Engine;

/// <summary>
/// The solid (or, as a trigger, the volume) of an object. A collider belongs to the nearest enabled
/// <see cref="RigidBody"/> on its object or above it; without one it is static. Its layer is its object's layer.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    Vector3 center;
    PhysicMaterial? material;

    [NonSerialized] internal RigidBody? attached;
    [NonSerialized] internal JBody? staticBody;
    [NonSerialized] internal bool registered;
    [NonSerialized] internal long staticVersion = -1;

    /// <summary>A trigger is not solid: bodies pass through it and tell when they enter.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Reshape(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; Reshape(); } }
    }

    public PhysicMaterial? Material
    {
        get => material;
        set { material = value; Reshape(); }
    }

    /// <summary>The body this collider moves with; null when it is static.</summary>
    public RigidBody? AttachedRigidBody => attached;

    /// <summary>Whether the shape can sit on a moving body (a plain triangle mesh cannot).</summary>
    internal virtual bool CanBeDynamic => true;

    /// <summary>The convex shape at the collider's centre, in its own axes and at its scale; null for triangle meshes.</summary>
    internal abstract RigidBodyShape? CreateConvexShape(Vector3 scale);

    /// <summary>Adds the collider's shapes to a Jitter body whose frame is (<paramref name="framePosition"/>, <paramref name="frameRotation"/>).</summary>
    internal virtual void AddShapes(JBody body, Vector3 framePosition, Quaternion frameRotation, List<RigidBodyShape> into)
    {
        var inner = CreateConvexShape(Transform.LossyScale);
        if (inner is null) return;
        PoseIn(framePosition, frameRotation, out var offset, out var rotation);
        into.Add(new ColliderShape(inner, this, offset, rotation));
    }

    /// <summary>The collider's centre and axes in a frame (a body's, or the world's).</summary>
    internal void PoseIn(Vector3 framePosition, Quaternion frameRotation, out Vector3 offset, out Quaternion rotation)
    {
        var inverse = Quaternion.Conjugate(frameRotation);
        offset = Vector3.Transform(Transform.TransformPoint(center) - framePosition, inverse);
        rotation = Quaternion.Normalize(inverse * Transform.WorldRotation);
    }

    protected void Reshape()
    {
        if (registered) PhysicsWorld.Current.MarkDirty(this);
    }

    protected override void OnEnabled() => PhysicsWorld.Current.AddCollider(this);

    protected override void OnDisabled() => PhysicsWorld.Current.RemoveCollider(this);

    /// <summary>Friction and bounce of a collider without a material.</summary>
    internal static readonly PhysicMaterial DefaultMaterial = new();
}

/// <summary>What the physics world needs to know of a shape it tests: whose it is.</summary>
interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex shape placed in its body's frame, which remembers its collider.</summary>
sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(RigidBodyShape inner, Collider collider, Vector3 offset, Quaternion rotation)
        : base(inner, offset, JMatrix.CreateFromQuaternion(rotation))
    {
        Collider = collider;
        Offset = offset;
        Turn = rotation;
    }

    public Collider Collider { get; }

    /// <summary>Position relative to the body's transform origin, before the centre of mass is taken off.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>Rotation relative to the body's axes.</summary>
    public Quaternion Turn { get; private set; }

    /// <summary>Follows a collider that moved on its body (a child object that leans or turns).</summary>
    public void Place(Vector3 offset, Quaternion rotation, Vector3 centreOfMass)
    {
        Offset = offset;
        Turn = rotation;
        Translation = offset - centreOfMass;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
    }
}

/// <summary>One triangle of a static mesh (built in world space), which remembers its collider.</summary>
sealed class ColliderTriangle(TriangleMesh mesh, int index, Collider collider) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
