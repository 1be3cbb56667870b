/*
 * Builds the objects that the physics tests share, so each test states only the values it cares
 * about. Floor turns the arrays from Grid into a static mesh collider, Box makes a dynamic body,
 * and Rig assembles a chassis and two wheels under one body. Everything is created directly in the
 * current scene, so the tests create their HeadlessHost before calling in here.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Physics;

/// <summary>Small scenes for the physics tests: a triangle-mesh floor, boxes, a two-wheeled rig.</summary>
static class PhysicsFixtures
{
    /// <summary>A flat square of triangles, <paramref name="size"/> metres wide, its top at <paramref name="height"/>.</summary>
    public static MeshCollider Floor(float size = 200f, int cells = 20, float height = 0f, int layer = Layers.Ground)
    {
        var o = new SceneObject("Floor") { Layer = layer };
        var mesh = o.AddComponent<MeshCollider>();
        var (vertices, triangles) = Grid(size, cells, height);
        mesh.SetMesh(vertices, triangles);
        return mesh;
    }

    /// <summary>
    /// Returns a square grid centred on the origin, with vertices stored row by row along x, so
    /// vertex (x, z) is at z * n + x. Size 200 with 20 cells gives 21 by 21 vertices, 10 m apart,
    /// and 800 triangles. The arrays are new on each call, so a caller may reshape the heights
    /// before using them.
    /// </summary>
    public static (Vector3[] Vertices, int[] Triangles) Grid(float size, int cells, float height)
    {
        // A row of cells needs one more vertex than it has cells.
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
                vertices[z * n + x] = new Vector3(-size / 2f + size * x / cells, height, -size / 2f + size * z / cells);
        var triangles = new List<int>();
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                // The cell's lowest corner; adding 1 moves along x and adding n moves along z.
                // With 2 cells a side, n is 3 and the cell at x 1, z 0 gives triangles 1, 4, 2 and
                // 2, 4, 5. In this order the cross product of the edges points up for both.
                var i = z * n + x;
                triangles.AddRange([i, i + n, i + 1, i + 1, i + n, i + n + 1]);
            }
        return (vertices, triangles.ToArray());
    }

    /// <summary>
    /// The position is the box's centre, so a default 1 m cube at y 0.5 stands exactly on a floor
    /// at 0. A null size means that cube.
    /// </summary>
    public static RigidBody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = o.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>A two-wheeled rig of about 200 kg with the bike's suspension; roll is frozen so it stays up.</summary>
    public sealed class Rig
    {
        public const float Radius = 0.3f, Travel = 0.2f, Spring = 60000f, Damper = 4500f, Mass = 200f;

        public readonly RigidBody Body;
        public readonly WheelCollider Front, Rear;

        public Rig(Vector3 position, float yaw = 0f)
        {
            var root = new SceneObject("Rig");
            root.Transform.Position = position;
            root.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            var chassis = new SceneObject("Chassis");
            chassis.Transform.SetParent(root.Transform, keepWorld: false);
            // The box spans 0.3 to 0.7 above the root, which keeps it clear of level ground at the
            // root's height.
            chassis.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
            chassis.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 1.6f);
            Body = root.AddComponent<RigidBody>();
            Body.Mass = Mass;
            Body.CenterOfMass = new Vector3(0f, 0.3f, 0f);
            // Both wheels lie on the centre line and give no support sideways, so rotation about
            // the forward axis is locked.
            Body.Constraints = RigidBodyConstraints.FreezeRotationZ;
            Front = AddWheel(root, "Front", 0.7f);
            Rear = AddWheel(root, "Rear", -0.7f);
        }

        static WheelCollider AddWheel(SceneObject root, string name, float z)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, keepWorld: false);
            o.Transform.LocalPosition = new Vector3(0f, 0.45f, z);
            var wheel = o.AddComponent<WheelCollider>();
            wheel.Radius = Radius;
            wheel.SuspensionDistance = Travel;
            wheel.SuspensionSpring = new JointSpring(Spring, Damper, 0.5f);
            wheel.Mass = 150f;
            wheel.WheelDampingRate = 1f;
            return wheel;
        }

        /// <summary>
        /// Length of the whole velocity, so falling and sliding count too and it is not negative.
        /// </summary>
        public float Speed => Body.Velocity.Length();

        /// <summary>
        /// Signed speed along the body's own forward axis: negative when rolling backwards, zero
        /// for pure sideways motion.
        /// </summary>
        public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Transform.Forward);
    }
}
