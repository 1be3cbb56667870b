using System.Numerics;

namespace Apex.Engine;

/// <summary>How a force or torque is read: per second or at once, scaled by mass or not.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres), applied over the step.</summary>
    Force,
    /// <summary>Metres per second squared, whatever the mass.</summary>
    Acceleration,
    /// <summary>Newton-seconds, applied at once.</summary>
    Impulse,
    /// <summary>Metres per second, applied at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Rotation axes, in the body's own frame, that physics may not turn.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezeRotationX = 1,
    FreezeRotationY = 2,
    FreezeRotationZ = 4,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
}

/// <summary>Surface properties of a collider; wheels report the material they stand on.</summary>
public sealed class PhysicMaterial(string name = "Default")
{
    public string Name { get; set; } = name;

    /// <summary>Coulomb friction of contacts with this collider.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Restitution, 0 (dead) to 1 (elastic).</summary>
    public float Bounciness { get; set; }

    /// <summary>
    /// Drag on a wheel rolling over this ground, as a share of the wheel's load: soft ground (grass, sand)
    /// holds a wheel back where asphalt (0) does not.
    /// </summary>
    public float RollingResistance { get; set; }

    /// <summary>Share of the load added to <see cref="RollingResistance"/> per m/s of rolling speed: soft ground ploughs harder the faster it is crossed.</summary>
    public float RollingResistancePerSpeed { get; set; }

    /// <summary>Height in metres of the bumps a wheel rides over on this ground (a smooth noise about 2.5 m across); 0 is flat.</summary>
    public float Bumpiness { get; set; }

    public override string ToString() => Name;
}

/// <summary>The closest hit of a ray.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>The body the collider belongs to; null for static colliders.</summary>
    public readonly RigidBody? RigidBody => Collider.AttachedRigidBody;

    public readonly Transform Transform => Collider.Transform;
}

/// <summary>One point of a contact: where it is and the surface normal, pointing toward the receiving object.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
}

/// <summary>A new contact as the receiving object sees it. The engine reuses the record between calls.</summary>
public sealed class Collision
{
    readonly ContactPoint[] contacts = new ContactPoint[4];

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other object's body; null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of this object relative to the other one just before they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    internal void SetContact(int index, Vector3 point, Vector3 normal) => contacts[index] = new ContactPoint { Point = point, Normal = normal };
}
