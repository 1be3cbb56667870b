using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Apex.Engine;

/// <summary>
/// Moves its object by physics: gravity, contacts, forces and torques. The colliders on its object and below
/// it are its shape. Its transform follows the body after every step; moving the transform by hand teleports
/// the body. Bodies never fall asleep.
/// </summary>
public sealed class RigidBody : Component
{
    const float SnapDistance = 1f;
    const float NudgeDistance = 0.05f;
    // A turn of up to 5 degrees: the dot of two rotations is the cosine of half the angle between them.
    const float NudgeTurnCosine = 0.99905f;

    float mass = 1f, drag, angularDrag = 0.05f, maxAngularVelocity = 7f;
    bool isKinematic, useGravity = true, continuous, interpolate;
    RigidBodyConstraints constraints;
    Vector3 centerOfMass;
    bool customCenterOfMass;

    [NonSerialized] internal JBody? body;
    [NonSerialized] internal readonly List<Collider> colliders = [];
    [NonSerialized] internal readonly List<WheelCollider> wheels = [];
    [NonSerialized] internal readonly List<ColliderShape> shapes = [];
    [NonSerialized] internal long syncedVersion = -1;
    [NonSerialized] internal Vector3 stepStart;
    [NonSerialized] Vector3 com;
    [NonSerialized] int layerStamp;
    [NonSerialized] float dampingStep;
    [NonSerialized] Vector3 heldVelocity, heldAngularVelocity;
    [NonSerialized] Vector3 impulse, velocityChange, angularImpulse, angularVelocityChange;
    [NonSerialized] Vector3 lastPosition, stepPosition;
    [NonSerialized] Quaternion lastRotation = Quaternion.Identity, stepRotation = Quaternion.Identity;
    [NonSerialized] Vector3? movePosition;
    [NonSerialized] Quaternion? moveRotation;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            if (mass == value) return;
            mass = value;
            RefreshMass();
        }
    }

    /// <summary>Linear drag per second: 0 none, 1 loses about a hundredth of the speed per step at 100 steps per second.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); RefreshDamping(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); RefreshDamping(); }
    }

    /// <summary>Cap on the angular speed, in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>A kinematic body stays where it is put (or moves only by <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (!value) RefreshMass();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>Continuous collision detection against fast moves (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (body is not null) body.EnableCcd = value; }
    }

    /// <summary>
    /// Draws the body smoothly between steps: each frame its transform is placed between the last two step poses
    /// by how far time has run into the next step (so it lags the body by less than a step). Physics reads the true pose.
    /// </summary>
    public bool Interpolate
    {
        get => interpolate;
        set => interpolate = value;
    }

    /// <summary>Rotation axes, in the body's own frame, that physics does not turn (torques and contacts included).</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            RefreshMass();
        }
    }

    /// <summary>Centre of mass in the object's local axes (not scaled). Until set it is the centre of the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => com;
        set
        {
            customCenterOfMass = true;
            centerOfMass = value;
            if (com == value) return;
            SetCom(value);
        }
    }

    /// <summary>Goes back to the centre of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        MarkShapesDirty();
    }

    public Vector3 WorldCenterOfMass => body is null ? Transform.TransformPoint(com) : (Vector3)body.Position;

    public Vector3 Velocity
    {
        get => body is null ? heldVelocity : body.Velocity;
        set { if (body is null) heldVelocity = value; else body.Velocity = value; }
    }

    /// <summary>Angular velocity in world axes, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? heldAngularVelocity : body.AngularVelocity;
        set { if (body is null) heldAngularVelocity = value; else body.AngularVelocity = value; }
    }

    /// <summary>The body's position (its object's origin, not its centre of mass).</summary>
    public Vector3 Position
    {
        get => body is null ? Transform.Position : (Vector3)body.Position - Vector3.Transform(com, Rotation);
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => body is null ? Transform.WorldRotation : Quaternion.Normalize(body.Orientation);
        set => Transform.WorldRotation = value;
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // ---- Forces: gathered and applied at the next physics step ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: impulse += force * GameTime.FixedDelta; break;
            case ForceMode.Acceleration: velocityChange += force * GameTime.FixedDelta; break;
            case ForceMode.Impulse: impulse += force; break;
            default: velocityChange += force; break;
        }
    }

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: it pushes and turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>A torque in world axes (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: angularImpulse += torque * GameTime.FixedDelta; break;
            case ForceMode.Acceleration: angularVelocityChange += torque * GameTime.FixedDelta; break;
            case ForceMode.Impulse: angularImpulse += torque; break;
            default: angularVelocityChange += torque; break;
        }
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Moves the body to a position over the next step: a kinematic body sweeps there and pushes what it meets; triggers on the way notice it.</summary>
    public void MovePosition(Vector3 position) => movePosition = position;

    public void MoveRotation(Quaternion rotation) => moveRotation = Quaternion.Normalize(rotation);

    // ---- Life in the world ----

    protected override void OnEnabled() => PhysicsWorld.Current.AddBody(this);

    protected override void OnDisabled() => PhysicsWorld.Current.RemoveBody(this);

    internal void Create(Jitter2.World world)
    {
        body = world.CreateRigidBody();
        body.Tag = this;
        // A sleeping body is no longer swept through trigger volumes: racers stay awake.
        body.DeactivationTime = TimeSpan.MaxValue;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        body.EnableCcd = continuous;
        body.Velocity = heldVelocity;
        body.AngularVelocity = heldAngularVelocity;
        RefreshDamping();
    }

    internal void Release(Jitter2.World world)
    {
        if (body is null) return;
        heldVelocity = body.Velocity;
        heldAngularVelocity = body.AngularVelocity;
        world.Remove(body);
        body = null;
        shapes.Clear();
        syncedVersion = -1;
    }

    internal void MarkShapesDirty()
    {
        if (body is not null) PhysicsWorld.Current.MarkDirty(this);
    }

    /// <summary>Rebuilds the Jitter shapes from the colliders and places the body at its transform.</summary>
    internal void RebuildShapes(PhysicsWorld world)
    {
        if (body is null) return;
        foreach (var s in shapes) world.ForgetShape(s);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        shapes.Clear();
        var position = Transform.Position;
        var rotation = Transform.WorldRotation;
        var built = new List<Jitter2.Collision.Shapes.RigidBodyShape>();
        foreach (var c in colliders)
        {
            if (c.IsTrigger) continue;
            if (!c.CanBeDynamic)
            {
                Log.Warning($"'{c.Name}': a triangle mesh collider cannot move with a rigid body; make it convex");
                continue;
            }
            c.AddShapes(body, position, rotation, built);
        }
        foreach (var s in built) shapes.Add((ColliderShape)s);

        var centre = customCenterOfMass ? centerOfMass : CentreOfShapes();
        com = centre;
        foreach (var s in shapes) s.Translation = s.Offset - centre;
        foreach (var s in shapes)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            world.RememberShape(s);
        }
        var material = colliders.Find(c => c.Material is not null)?.Material ?? Collider.DefaultMaterial;
        body.Friction = material.Friction;
        body.Restitution = material.Bounciness;
        RefreshMass();
        PlaceAtTransform();
    }

    Vector3 CentreOfShapes()
    {
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var s in shapes)
        {
            s.Translation = s.Offset;
            s.CalculateMassInertia(out _, out var c, out var m);
            sum += (Vector3)c * m;
            total += m;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    void SetCom(Vector3 centre)
    {
        com = centre;
        if (body is null) return;
        foreach (var s in shapes) s.Translation = s.Offset - centre;
        RefreshMass();
        body.Position = Transform.Position + Vector3.Transform(centre, Transform.WorldRotation);
        PhysicsWorld.Current.BodyMoved();
    }

    void RefreshMass()
    {
        if (body is null || isKinematic) return;
        body.SetMassInertia(mass);
        if (constraints == RigidBodyConstraints.None) return;
        // A frozen axis has infinite inertia: zero its row and column of the inverse tensor.
        var inverse = body.InverseInertia;
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) inverse.M11 = inverse.M12 = inverse.M13 = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) inverse.M12 = inverse.M22 = inverse.M23 = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) inverse.M13 = inverse.M23 = inverse.M33 = 0f;
        body.SetMassInertia(in inverse, 1f / mass, setAsInverse: true);
    }

    void RefreshDamping()
    {
        if (body is null) return;
        var dt = dampingStep = GameTime.FixedDelta;
        body.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    void PlaceAtTransform(bool mayNudge = false)
    {
        var rotation = Transform.WorldRotation;
        var position = Transform.Position;
        var centre = position + Vector3.Transform(com, rotation);
        if (mayNudge && IsNudge(position, rotation))
        {
            // A controller levelling its bike every step: setting the pose in place keeps the contacts and
            // spares Jitter2 a broadphase re-insert per step; the world step refits the tree's bounds itself.
            ref var data = ref body!.Data;
            data.Position = centre;
            data.Orientation = rotation;
            foreach (var s in shapes) s.UpdateWorldBoundingBox();
        }
        else
        {
            body!.Position = centre;
            body.Orientation = rotation;
        }
        // A small correction (a controller levelling the bike) keeps the in-between poses; a jump starts afresh.
        if (Vector3.DistanceSquared(position, stepPosition) > SnapDistance * SnapDistance)
        {
            lastPosition = position;
            lastRotation = rotation;
        }
        stepPosition = position;
        stepRotation = rotation;
        syncedVersion = Transform.Version;
    }

    /// <summary>A small change from where the last step left the body, rather than a teleport.</summary>
    bool IsNudge(Vector3 position, Quaternion rotation) =>
        Vector3.DistanceSquared(position, stepPosition) <= NudgeDistance * NudgeDistance &&
        MathF.Abs(Quaternion.Dot(rotation, stepRotation)) >= NudgeTurnCosine;

    // ---- The step ----

    /// <summary>Takes over a transform moved by hand (a teleport) and the pending moves, before the wheels and the world step.</summary>
    internal void BeginStep(float dt)
    {
        var b = body!;
        if (Transform.Version != syncedVersion) PlaceAtTransform(mayNudge: true);
        if (dt != dampingStep) RefreshDamping();
        FollowMovedColliders();
        var layers = LayerStamp();
        if (layers != layerStamp)
        {
            // Contacts kept from before would still hold a body that now passes through.
            layerStamp = layers;
            b.ClearContactCache();
        }
        stepStart = b.Position;
        if (isKinematic)
        {
            // A kinematic body moves only where it is sent, at the speed that gets it there in one step.
            var target = movePosition is { } p ? p + Vector3.Transform(com, moveRotation ?? Rotation) : (Vector3)b.Position;
            b.Velocity = (target - (Vector3)b.Position) / dt;
            b.AngularVelocity = moveRotation is { } r ? AngularStep(Rotation, r, dt) : Vector3.Zero;
        }
        else
        {
            if (moveRotation is { } r) b.Orientation = r;
            if (movePosition is { } p) b.Position = p + Vector3.Transform(com, Rotation);
        }
        movePosition = null;
        moveRotation = null;
    }

    /// <summary>Applies the gathered forces and keeps the angular limits; after the wheels, just before the world steps.</summary>
    internal void ApplyForces()
    {
        var b = body!;
        if (!isKinematic)
        {
            Vector3 v = b.Velocity, w = b.AngularVelocity;
            v += impulse / mass + velocityChange;
            var inverseWorld = b.Data.InverseInertiaWorld;
            w += (Vector3)JVector.Transform(angularImpulse, inverseWorld) + angularVelocityChange;
            b.Velocity = v;
            b.AngularVelocity = LimitSpin(w);
        }
        impulse = velocityChange = angularImpulse = angularVelocityChange = Vector3.Zero;
    }

    /// <summary>Brings the transform to the body after the world stepped.</summary>
    internal void EndStep()
    {
        var b = body!;
        if (!isKinematic) b.AngularVelocity = LimitSpin(b.AngularVelocity);
        lastPosition = stepPosition;
        lastRotation = stepRotation;
        stepRotation = Quaternion.Normalize(b.Orientation);
        stepPosition = (Vector3)b.Position - Vector3.Transform(com, stepRotation);
        ShowStepPose();
    }

    /// <summary>Before the steps of a frame an interpolated body goes back to its true pose, so step code reads and corrects that.</summary>
    internal void ShowTruePose()
    {
        if (interpolate && body is not null && Transform.Version == syncedVersion) ShowStepPose();
    }

    /// <summary>After the steps of a frame an interpolated body shows a pose between its last two steps.</summary>
    internal void ShowInBetween(float fraction)
    {
        if (!interpolate) return;
        Transform.SetPositionAndRotation(Vector3.Lerp(lastPosition, stepPosition, fraction), Quaternion.Slerp(lastRotation, stepRotation, fraction));
        syncedVersion = Transform.Version;
    }

    void ShowStepPose()
    {
        Transform.SetPositionAndRotation(stepPosition, stepRotation);
        syncedVersion = Transform.Version;
    }

    Vector3 LimitSpin(Vector3 w)
    {
        if (constraints != RigidBodyConstraints.None)
        {
            var rotation = Quaternion.Normalize(body!.Orientation);
            var local = Vector3.Transform(w, Quaternion.Conjugate(rotation));
            if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) local.X = 0f;
            if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) local.Y = 0f;
            if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) local.Z = 0f;
            w = Vector3.Transform(local, rotation);
        }
        var speed = w.Length();
        return speed > maxAngularVelocity && speed > 0f ? w * (maxAngularVelocity / speed) : w;
    }

    /// <summary>A collider on a child that moved relative to the body (a leaning chassis) takes the body's shape along.</summary>
    void FollowMovedColliders()
    {
        var position = Transform.Position;
        var rotation = Transform.WorldRotation;
        foreach (var s in shapes)
        {
            if (s.Collider.Transform == Transform) continue;
            s.Collider.PoseIn(position, rotation, out var offset, out var turn);
            if (Vector3.DistanceSquared(offset, s.Offset) > 1e-10f || MathF.Abs(Quaternion.Dot(turn, s.Turn)) < 0.9999999f)
                s.Place(offset, turn, com);
        }
    }

    int LayerStamp()
    {
        var stamp = 17;
        foreach (var c in colliders) stamp = stamp * 31 + c.SceneObject.Layer;
        return stamp;
    }

    static Vector3 AngularStep(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0f) delta = -delta;
        var sin = new Vector3(delta.X, delta.Y, delta.Z);
        var length = sin.Length();
        if (length < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(length, delta.W);
        return sin / length * (angle / dt);
    }
}
