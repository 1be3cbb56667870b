/*
 * Times the physics step by building a scene in a headless host and stepping it. Run calls Measure
 * with 100, 6 and 100 bikes; Measure lays the Track mesh, adds each Bike with its two Wheels, and
 * reports milliseconds and allocated bytes per step. During the steps each BenchRider drives its
 * own bike and casts its own rays. The bikes start above the ground, so 200 untimed steps come
 * before the clock starts.
 */
using System.Diagnostics;
using System.Numerics;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Cost of one physics step with two-wheeled bikes riding a 20,000-triangle track: wheel casts every step and
/// seven sensor rays per bike every 0.1 s, as computer riders cast them.
/// </summary>
static class PhysicsBench
{
    /// <summary>A rider stand-in: throttle, a slow weave, and the sensor sweep spread over the steps.</summary>
    sealed class BenchRider : Component
    {
        public WheelCollider front = null!, rear = null!;
        public int phase;
        int step;

        protected override void EveryPhysicsStep()
        {
            step++;
            rear.MotorTorque = 300f;
            front.SteerAngle = 8f * MathF.Sin((step + phase) * 0.01f);
            // Casts on every tenth step only. The phases are multiples of 7, which shares no
            // factor with 10, so ten bikes in a row cast on ten different steps: 100 bikes give 70
            // rays on each step instead of 700 on one.
            if ((step + phase) % 10 != 0) return;
            var origin = Transform.Position + Transform.Up * 0.6f;
            var forward = Transform.Forward;
            var right = Transform.Right;
            Physics.Raycast(origin, forward, 18f);
            Physics.Raycast(origin + right * 1.5f, forward, 18f);
            Physics.Raycast(origin - right * 1.5f, forward, 18f);
            Physics.Raycast(origin, right, 2.5f);
            Physics.Raycast(origin, -right, 2.5f);
            // The tangent of 30° is about 0.577, so these last two rays point 30° to either side
            // of forward.
            Physics.Raycast(origin, Vector3.Normalize(forward + right * 0.577f), 8f);
            Physics.Raycast(origin, Vector3.Normalize(forward - right * 0.577f), 8f);
        }
    }

    public static void Run()
    {
        // A first pass only warms the code up, so the figures are of steady running.
        Measure(100, null);
        Measure(6, "physics.step.bikes6");
        Measure(100, "physics.step.bikes100");
    }

    static void Measure(int bikes, string? metric)
    {
        // One fixed step per frame, so a frame is a step.
        var host = new HeadlessHost(frameTime: GameTime.DefaultFixedDelta);
        Track();
        for (var i = 0; i < bikes; i++) Bike(i);
        host.Step(200);

        const int steps = 2000;
        var clock = Stopwatch.StartNew();
        host.Step(steps);
        clock.Stop();
        // The unnamed warm-up pass has run the same timed steps by now; it only leaves out the
        // reports.
        if (metric is null) return;
        Program.Metric(metric, clock.Elapsed.TotalMilliseconds / steps, "ms");

        // Counted over 500 further steps, outside the timed ones.
        Program.Metric(metric + ".alloc", Program.AllocatedPerFrame(host, 500), "bytes");
    }

    /// <summary>A gently rolling square of 100 × 100 cells, two triangles each.</summary>
    static void Track()
    {
        const int cells = 100;
        const float size = 1500f;
        // A side has one more vertex than cells: 101 × 101 = 10,201 vertices, 15 units apart.
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var px = -size / 2f + size * x / cells;
                var pz = -size / 2f + size * z / cells;
                vertices[z * n + x] = new Vector3(px, 1.5f * MathF.Sin(px * 0.02f) * MathF.Cos(pz * 0.015f), pz);
            }
        var triangles = new int[cells * cells * 6];
        var t = 0;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = z * n + x;
                // Both triangles wind so that the cross product of their edges points up (+Y); i +
                // n is the same x one row further in z. Swapping two indices would turn a face
                // downwards.
                triangles[t++] = i; triangles[t++] = i + n; triangles[t++] = i + 1;
                triangles[t++] = i + 1; triangles[t++] = i + n; triangles[t++] = i + n + 1;
            }
        var track = new SceneObject("Track") { Layer = Layers.Ground };
        track.AddComponent<MeshCollider>().SetMesh(vertices, triangles);
    }

    static void Bike(int index)
    {
        var root = new SceneObject("Bike" + index);
        // Ten bikes to a row, 12 units apart; index / 10 is an integer division, so bike 57 stands
        // at x = -316, z = -340. The height of 2 clears the track, which rises to 1.5 at most.
        root.Transform.Position = new Vector3(-400f + index % 10 * 12f, 2f, -400f + index / 10 * 12f);
        var chassis = new SceneObject("Chassis");
        chassis.Transform.SetParent(root.Transform, keepWorld: false);
        chassis.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        chassis.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 1.8f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 200f;
        body.CenterOfMass = new Vector3(0f, 0.4f, 0f);
        body.Constraints = RigidBodyConstraints.FreezeRotationZ;
        body.MaxAngularVelocity = 2f;
        body.Drag = 0.01f;
        var rider = root.AddComponent<BenchRider>();
        rider.front = Wheel(root, 0.75f);
        rider.rear = Wheel(root, -0.75f);
        rider.phase = index * 7;
    }

    static WheelCollider Wheel(SceneObject root, float z)
    {
        var o = new SceneObject("Wheel");
        o.Transform.SetParent(root.Transform, keepWorld: false);
        o.Transform.LocalPosition = new Vector3(0f, 0.5f, z);
        var wheel = o.AddComponent<WheelCollider>();
        wheel.Radius = 0.33f;
        wheel.SuspensionDistance = 0.2f;
        wheel.SuspensionSpring = new JointSpring(60000f, 4500f, 0.5f);
        wheel.Mass = 150f;
        wheel.WheelDampingRate = 1f;
        return wheel;
    }
}
