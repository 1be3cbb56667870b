using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Apex.Engine;

/// <summary>
/// The running scene's Jitter2 world as a runtime system. Each fixed step: take over moved transforms, run the
/// wheels, apply gathered forces, step the world single-threaded, bring transforms along, then tell trigger
/// entries and new contacts. Bodies of the scene kept across loads live in the same world.
/// </summary>
sealed class PhysicsWorld : IRuntimeSystem
{
    readonly World world = new();
    readonly List<RigidBody> bodies = [];
    readonly List<Collider> statics = [];
    readonly List<Collider> dirtyColliders = [];
    readonly List<RigidBody> dirtyBodies = [];
    readonly Dictionary<ulong, Collider> shapeOwners = [];
    readonly TriggerVolumes triggers = new();
    readonly ContactEvents contacts;
    readonly StaticRayIndex staticRays = new();
    readonly MovingRayTargets movingRays = new();
    readonly PairTableFit pairTableFit = new();
    // Flush runs before every ray, and static colliders almost never move between two rays.
    int staticsCheckedAt = -1;

    PhysicsWorld()
    {
        contacts = new ContactEvents(this);
        // Sleep stays on so the static ground rests (20,000 awake triangles cost most of a step); bodies refuse it themselves.
        world.BroadPhaseFilter = new PairFilter(Layers);
        // Jitter2 makes contacts in the order of its pair table, hashed with a seed of each process; solved in
        // that order a race came out differently in every process. This mode solves them sorted by shape ids.
        world.SolveMode = SolveMode.Deterministic;
        world.DynamicTree.Filter = MayTouch;
        // The tree's steady reshuffling cost a tenth of a step and bought nothing: the ground is inserted once, in
        // balance, and the few moving shapes are reinserted as they move anyway.
        world.DynamicTree.EnableAutomaticOptimization = false;
    }

    /// <summary>The world of the running runtime, created with the first physics object after a reset.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var current = Runtime.GetSystem<PhysicsWorld>();
            if (current is not null) return current;
            current = new PhysicsWorld();
            Runtime.AddSystem(current);
            return current;
        }
    }

    public LayerMatrix Layers { get; } = new();

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    public int CollisionMaskOf(int layer) => Layers.MaskOf(layer);

    /// <summary>Slots and pairs of the broadphase's pair table.</summary>
    internal (int Slots, int Pairs) PairTable => world.DynamicTree.HashSetInfo;

    // ---- Membership ----

    public void AddBody(RigidBody rb)
    {
        rb.Create(world);
        contacts.Subscribe(rb.body!);
        bodies.Add(rb);
        ContactRoom.Reserve(world, rb.body!, bodies.Count);
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            if (c.registered && FindHost(c) == rb)
            {
                Detach(c);
                Attach(c);
            }
        foreach (var w in rb.GetComponentsInChildren<WheelCollider>())
            if (w.IsActiveAndEnabled && FindHost(w) == rb)
            {
                RemoveWheel(w);
                AddWheel(w);
            }
        MarkDirty(rb);
    }

    public void RemoveBody(RigidBody rb)
    {
        if (rb.body is null) return;
        triggers.Forget(rb);
        contacts.Unsubscribe(rb.body);
        foreach (var s in rb.shapes) ForgetShape(s);
        rb.Release(world);
        bodies.Remove(rb);
        movingRays.MarkStale();
        dirtyBodies.Remove(rb);
        var orphans = rb.colliders.ToArray();
        rb.colliders.Clear();
        foreach (var c in orphans)
        {
            c.attached = null;
            // Colliders of a tree that is going away need no new home.
            if (c.SceneObject.IsLive) Attach(c);
        }
        var wheels = rb.wheels.ToArray();
        rb.wheels.Clear();
        foreach (var w in wheels)
        {
            w.attached = null;
            if (w.SceneObject.IsLive) AddWheel(w);
        }
    }

    public void AddCollider(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        Attach(c);
    }

    public void RemoveCollider(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        triggers.Remove(c);
        dirtyColliders.Remove(c);
        c.registered = false;
    }

    public void AddWheel(WheelCollider w)
    {
        w.attached = FindHost(w);
        w.attached?.wheels.Add(w);
    }

    public void RemoveWheel(WheelCollider w)
    {
        w.attached?.wheels.Remove(w);
        w.attached = null;
    }

    public void MarkDirty(Collider c)
    {
        if (!dirtyColliders.Contains(c)) dirtyColliders.Add(c);
    }

    public void MarkDirty(RigidBody rb)
    {
        if (!dirtyBodies.Contains(rb)) dirtyBodies.Add(rb);
    }

    /// <summary>A body was placed outside the step (its centre of mass moved): rays must see it where it now is.</summary>
    public void BodyMoved() => movingRays.MarkStale();

    public void RememberShape(RigidBodyShape s) => shapeOwners[s.ShapeId] = ((IColliderShape)s).Collider;

    public void ForgetShape(RigidBodyShape s) => shapeOwners.Remove(s.ShapeId);

    public Collider? OwnerOf(ulong shapeId) => shapeOwners.GetValueOrDefault(shapeId);

    static RigidBody? FindHost(Component c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            foreach (var component in t.SceneObject.Components)
                if (component is RigidBody { body: not null, IsActiveAndEnabled: true } rb) return rb;
        return null;
    }

    void Attach(Collider c)
    {
        var host = FindHost(c);
        c.attached = host;
        if (c.IsTrigger) triggers.Add(c);
        if (host is not null)
        {
            host.colliders.Add(c);
            MarkDirty(host);
        }
        else if (!c.IsTrigger) BuildStatic(c);
    }

    void Detach(Collider c)
    {
        if (c.attached is { } host)
        {
            host.colliders.Remove(c);
            MarkDirty(host);
            c.attached = null;
        }
        if (c.staticBody is { } body)
        {
            contacts.Unsubscribe(body);
            foreach (var s in body.Shapes) ForgetShape(s);
            world.Remove(body);
            c.staticBody = null;
            statics.Remove(c);
            staticRays.MarkStale();
        }
        if (!c.IsTrigger) triggers.Remove(c);
    }

    void BuildStatic(Collider c)
    {
        var shapes = new List<RigidBodyShape>();
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c.AddShapes(body, Vector3.Zero, Quaternion.Identity, shapes);
        foreach (var s in shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            RememberShape(s);
        }
        var material = c.Material ?? Collider.DefaultMaterial;
        body.Friction = material.Friction;
        body.Restitution = material.Bounciness;
        contacts.Subscribe(body);
        ContactRoom.Reserve(world, body, bodies.Count);
        c.staticBody = body;
        c.staticVersion = c.Transform.Version;
        c.Transform.Watched = true;
        statics.Add(c);
        staticRays.MarkStale();
    }

    /// <summary>Brings shapes up to date with collider and body changes since the last step or query.</summary>
    void Flush()
    {
        if (staticsCheckedAt != Transform.WatchedVersion)
        {
            staticsCheckedAt = Transform.WatchedVersion;
            for (var i = 0; i < statics.Count; i++)
                if (statics[i].Transform.Version != statics[i].staticVersion) MarkDirty(statics[i]);
        }
        if (dirtyColliders.Count > 0)
        {
            var changed = dirtyColliders.ToArray();
            dirtyColliders.Clear();
            foreach (var c in changed)
                if (c.registered)
                {
                    Detach(c);
                    Attach(c);
                    triggers.Refresh(c);
                }
        }
        if (dirtyBodies.Count > 0)
        {
            var changed = dirtyBodies.ToArray();
            dirtyBodies.Clear();
            foreach (var rb in changed) rb.RebuildShapes(this);
            movingRays.MarkStale();
        }
    }

    // ---- The step ----

    public void PhysicsStep(float step)
    {
        Flush();
        foreach (var rb in bodies) rb.BeginStep(step);
        movingRays.MarkStale();
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic) continue;
            foreach (var w in rb.wheels) w.Step(this, rb, step);
        }
        foreach (var rb in bodies) rb.ApplyForces();
        world.Step(step, multiThread: false);
        pairTableFit.Fit(world.DynamicTree);
        movingRays.MarkStale();
        foreach (var rb in bodies) rb.EndStep();
        triggers.Update(bodies);
        contacts.Dispatch();
    }

    public void FrameStarted()
    {
        foreach (var rb in bodies) rb.ShowTruePose();
    }

    public void StepsDone(float stepFraction)
    {
        foreach (var rb in bodies) rb.ShowInBetween(stepFraction);
    }

    // ---- Queries ----

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, out RaycastHit hit) =>
        Cast(origin, direction, maxDistance, layerMask, ignore, withStatics: true, out hit);

    public bool RaycastBodies(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, out RaycastHit hit) =>
        Cast(origin, direction, maxDistance, layerMask, ignore, withStatics: false, out hit);

    bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RigidBody? ignore, bool withStatics, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(length)) return false;
        Flush();
        var dir = direction / length;
        var best = new ClosestHit(maxDistance);
        // Bodies first: a hit among them shortens the walk over the ground's columns.
        movingRays.Cast(bodies, origin, dir, layerMask, ignore, ref best);
        if (withStatics) staticRays.Cast(statics, origin, dir, layerMask, ref best);
        if (best.Collider is null) return false;
        hit = new RaycastHit { Point = origin + dir * best.Distance, Normal = best.Normal, Distance = best.Distance, Collider = best.Collider };
        return true;
    }

    /// <summary>
    /// Pairs the broadphase keeps track of. Shapes of one body never touch, nor do two static shapes: keeping
    /// the pairs of neighbouring ground triangles made every step scan a pair table hundreds of thousands long.
    /// </summary>
    static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var bodyA = sa.RigidBody;
        var bodyB = sb.RigidBody;
        return bodyA != bodyB && (bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static);
    }

    /// <summary>
    /// Skips shape pairs whose layers are set to ignore each other (read every step, so layer changes act at
    /// once) and shapes shown to be apart by a cheap test.
    /// </summary>
    sealed class PairFilter(LayerMatrix matrix) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            return matrix.Collide(a.Collider.SceneObject.Layer, b.Collider.SceneObject.Layer) && !QuickSeparation.Apart(proxyA, proxyB);
        }
    }
}
