using System.Numerics;

namespace Apex.Engine;

/// <summary>Queries and settings of the running scene's physics world.</summary>
public static class Physics
{
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>The closest collider a ray meets within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>. Triggers are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, null, out hit);

    /// <summary>As above, passing through the colliders of <paramref name="ignore"/> (a vehicle looking ahead from inside itself).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignore) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, ignore, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, null, out _);

    /// <summary>Makes objects on two layers pass through each other (or collide again); takes effect at the next step.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => PhysicsWorld.Current.Layers.Ignore(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !PhysicsWorld.Current.Layers.Collide(layerA, layerB);
}
