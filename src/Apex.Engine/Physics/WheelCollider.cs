using System.Numerics;
using Jitter2.LinearMath;

namespace Apex.Engine;

/// <summary>
/// A wheel on a ray: suspension, a spinning wheel driven by motor and brake torque, and tyre grip from friction
/// curves. It sits on an object below a <see cref="RigidBody"/>; its object's position is the top of the
/// suspension and its axes are the wheel's (forward rolls, right is the axle). Slips are dimensionless.
/// </summary>
public sealed class WheelCollider : Component
{
    // Below this ground speed slips are measured against it, so a wheel at rest has finite slip.
    const float SlipReferenceSpeed = 1f;

    // Bumps of a rough ground per metre: about 2.5 m from one crest to the next.
    const float BumpsPerMetre = 0.4f;

    float radius = 0.5f, suspensionDistance = 0.3f, mass = 20f, wheelDampingRate = 0.25f;
    Vector3 center;

    public JointSpring SuspensionSpring = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque on the wheel, newton-metres; positive drives forward.</summary>
    public float MotorTorque;

    /// <summary>Brake torque, newton-metres, always against the spin.</summary>
    public float BrakeTorque;

    /// <summary>Steering angle in degrees about the wheel's up axis; positive steers right.</summary>
    public float SteerAngle;

    [NonSerialized] internal RigidBody? attached;
    [NonSerialized] float spin, spinAngle, travel;
    [NonSerialized] bool grounded, keptContact;
    [NonSerialized] WheelHit hit;

    public float Radius
    {
        get => radius;
        set => radius = Positive(value, nameof(Radius));
    }

    /// <summary>How far the wheel travels from fully compressed to fully extended, metres.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = MathF.Max(0f, value);
    }

    public float Mass
    {
        get => mass;
        set => mass = Positive(value, nameof(Mass));
    }

    /// <summary>Torque per radian per second that slows a free wheel.</summary>
    public float WheelDampingRate
    {
        get => wheelDampingRate;
        set => wheelDampingRate = MathF.Max(0f, value);
    }

    /// <summary>Top of the suspension in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => center = value;
    }

    public RigidBody? AttachedRigidBody => attached;

    /// <summary>Spin in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => spin * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded;

    /// <summary>How far the suspension is pushed in, metres (0 in the air).</summary>
    public float Compression => grounded ? travel : 0f;

    /// <summary>The ground contact of the last step; false (and an empty hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>Where the visual wheel goes: its centre and its rotation with steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var up = Transform.Up;
        var extension = grounded ? suspensionDistance - travel : suspensionDistance;
        position = Transform.TransformPoint(center) - up * extension;
        rotation = Quaternion.Normalize(Transform.WorldRotation * Rotation.Euler(0f, SteerAngle, 0f) * Rotation.Euler(spinAngle * Mathx.Rad2Deg, 0f, 0f));
    }

    protected override void OnEnabled() => PhysicsWorld.Current.AddWheel(this);

    protected override void OnDisabled()
    {
        PhysicsWorld.Current.RemoveWheel(this);
        grounded = false;
    }

    /// <summary>One physics step: cast, push the suspension, spin the wheel and grip the ground.</summary>
    internal void Step(PhysicsWorld world, RigidBody owner, float dt)
    {
        var body = owner.body!;
        var up = Transform.Up;
        var anchor = Transform.TransformPoint(center);
        var reach = suspensionDistance + radius;
        var inertia = MathF.Max(0.5f * mass * radius * radius, 1e-4f);

        spin += MotorTorque / inertia * dt;
        spin *= MathF.Max(0f, 1f - wheelDampingRate / inertia * dt);

        if (!FindGround(world, owner, anchor, -up, reach, out var ground))
        {
            grounded = false;
            travel = 0f;
            Brake(inertia, dt);
            spinAngle = WrapAngle(spinAngle + spin * dt);
            return;
        }

        grounded = true;
        var material = ground.Collider.Material;
        var compression = reach - ground.Distance;
        // Rough ground: the wheel rides over a smooth noise of bumps as if the ground stood that much higher.
        if (material is { Bumpiness: > 0f } rough)
            compression += rough.Bumpiness * Perlin.Noise(ground.Point.X * BumpsPerMetre, ground.Point.Z * BumpsPerMetre);
        travel = Math.Clamp(compression, 0f, suspensionDistance);
        var point = ground.Point;
        var normal = ground.Normal;
        var com = (Vector3)body.Position;
        var r = point - com;

        // Suspension along the wheel's up axis: spring about the rest point plus damper, never pulling.
        var pointVelocity = PointVelocity(owner, point) - GroundVelocity(ground.Collider, point);
        var closing = -Vector3.Dot(pointVelocity, up);
        var spring = SuspensionSpring;
        var load = MathF.Max(0f, spring.Spring * (travel - spring.TargetPosition * suspensionDistance) + spring.Damper * closing);
        var push = load * dt;
        if (compression > suspensionDistance)
        {
            // Bottomed out: stop the closing motion at once and ease the overlap out.
            push += EffectiveMass(owner, r, up) * (MathF.Max(0f, closing) + 0.2f * (compression - suspensionDistance) / dt);
        }
        Push(owner, ground.Collider, up * push, point);
        load = push / dt;

        // Tyre directions on the ground plane.
        var steered = Transform.WorldRotation * Rotation.Euler(0f, SteerAngle, 0f);
        var along = Vector3.Transform(Vector3.UnitZ, steered);
        var forward = Mathx.Normalized(along - normal * Vector3.Dot(along, normal));
        if (forward == Vector3.Zero) forward = Vector3.Transform(Vector3.UnitZ, steered);
        var side = Vector3.Cross(normal, forward);

        pointVelocity = PointVelocity(owner, point) - GroundVelocity(ground.Collider, point);
        var vLong = Vector3.Dot(pointVelocity, forward);
        var vLat = Vector3.Dot(pointVelocity, side);
        var reference = MathF.Max(MathF.Abs(vLong), SlipReferenceSpeed);
        var rim = spin * radius;
        var forwardSlip = (rim - vLong) / reference;
        var sideSlip = vLat / reference;

        // Each direction takes what its curve allows, but never more than would cancel the slip in this step.
        var massForward = EffectiveMass(owner, r, forward);
        var toRoll = (rim - vLong) / (1f / massForward + radius * radius / inertia);
        var maxForward = ForwardFriction.Evaluate(forwardSlip) * load * dt;
        var jx = Math.Clamp(toRoll, -maxForward, maxForward);
        var toGrip = -vLat * EffectiveMass(owner, r, side);
        var maxSide = SidewaysFriction.Evaluate(sideSlip) * load * dt;
        var jy = Math.Clamp(toGrip, -maxSide, maxSide);

        // Together they cannot exceed the tyre's peak grip (friction ellipse).
        var peakForward = ForwardFriction.Peak * load * dt;
        var peakSide = SidewaysFriction.Peak * load * dt;
        if (peakForward > 0f && peakSide > 0f)
        {
            var use = jx * jx / (peakForward * peakForward) + jy * jy / (peakSide * peakSide);
            if (use > 1f)
            {
                var scale = 1f / MathF.Sqrt(use);
                jx *= scale;
                jy *= scale;
            }
        }
        Push(owner, ground.Collider, forward * jx + side * jy, point);
        spin -= jx * radius / inertia;
        if (material is { } soft && (soft.RollingResistance > 0f || soft.RollingResistancePerSpeed > 0f))
        {
            // Soft ground holds the wheel back, never past a standstill.
            var share = soft.RollingResistance + soft.RollingResistancePerSpeed * MathF.Abs(vLong);
            var hold = MathF.Min(share * load * dt, MathF.Abs(vLong - jx / massForward) * massForward);
            Push(owner, ground.Collider, -forward * MathF.CopySign(hold, vLong), point);
        }
        Brake(inertia, dt);
        spinAngle = WrapAngle(spinAngle + spin * dt);

        hit = new WheelHit
        {
            Point = point,
            Normal = normal,
            ForwardDir = forward,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sideSlip,
            Collider = ground.Collider,
        };
    }

    /// <summary>The ground below; a cast that misses right after a contact (a ray through a shared triangle edge) keeps that contact's plane for one step.</summary>
    bool FindGround(PhysicsWorld world, RigidBody owner, Vector3 anchor, Vector3 down, float reach, out RaycastHit ground)
    {
        if (world.Raycast(anchor, down, reach, world.CollisionMaskOf(SceneObject.Layer), owner, out ground))
        {
            keptContact = false;
            return true;
        }
        if (grounded && !keptContact)
        {
            keptContact = true;
            var facing = Vector3.Dot(down, hit.Normal);
            if (facing < -1e-3f)
            {
                var distance = Vector3.Dot(hit.Point - anchor, hit.Normal) / facing;
                if (distance >= 0f && distance <= reach)
                {
                    ground = new RaycastHit { Point = anchor + down * distance, Normal = hit.Normal, Distance = distance, Collider = hit.Collider };
                    return true;
                }
            }
        }
        keptContact = false;
        return false;
    }

    void Brake(float inertia, float dt)
    {
        var stop = BrakeTorque / inertia * dt;
        spin = MathF.Abs(spin) <= stop ? 0f : spin - MathF.CopySign(stop, spin);
    }

    static Vector3 PointVelocity(RigidBody owner, Vector3 point)
    {
        var b = owner.body!;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, point - (Vector3)b.Position);
    }

    static Vector3 GroundVelocity(Collider ground, Vector3 point) =>
        ground.AttachedRigidBody is { body: not null } other ? PointVelocity(other, point) : Vector3.Zero;

    static float EffectiveMass(RigidBody owner, Vector3 r, Vector3 direction)
    {
        var b = owner.body!;
        var arm = Vector3.Cross(r, direction);
        var inverseWorld = b.Data.InverseInertiaWorld;
        var angular = Vector3.Dot(arm, JVector.Transform(arm, inverseWorld));
        return 1f / (1f / owner.Mass + angular);
    }

    /// <summary>Applies an impulse at the contact, and its reaction on a ground that moves.</summary>
    static void Push(RigidBody owner, Collider ground, Vector3 impulse, Vector3 point)
    {
        JVector j = impulse, p = point;
        owner.body!.ApplyImpulse(in j, in p, true);
        if (ground.AttachedRigidBody is { body: { } other, IsKinematic: false })
        {
            var back = -j;
            other.ApplyImpulse(in back, in p, true);
        }
    }

    static float WrapAngle(float radians) => radians % (2f * MathF.PI);

    static float Positive(float value, string name) =>
        value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, $"{name} must be positive");
}
