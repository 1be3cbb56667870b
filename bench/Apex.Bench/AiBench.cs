using System.Diagnostics;
using System.Numerics;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// Cost of a computer rider's look down the route for bends, run every physics step by every rider: at the
/// table's top speed it looks farthest, on a route with as many nodes as a long level's.
/// </summary>
static class AiBench
{
    public static void Run()
    {
        new HeadlessHost();
        Log.Echo = false;
        var route = new SceneObject("Route");
        route.SetActive(false);
        const int nodes = 300;
        var items = new SceneObject?[nodes];
        for (var k = 0; k < nodes; k++)
        {
            var angle = MathF.Tau * k / nodes;
            var node = new SceneObject("Node " + k);
            node.Transform.SetParent(route.Transform);
            // A wavy ring, so every look finds bends of changing radius.
            var r = 450f + 60f * MathF.Sin(7f * angle);
            node.Transform.Position = new Vector3(MathF.Sin(angle) * r, 0f, MathF.Cos(angle) * r);
            items[k] = node;
        }
        var circuit = route.AddComponent<WaypointCircuit>();
        circuit.waypointList.items = items;
        route.SetActive(true);

        const int calls = 20000;
        const float speed = 260f / 2.237f;
        // The first look measures the route's bends, once per route: the race pays that while it loads.
        var sink = BendLookout.SafeSpeed(circuit, 0f, speed, 35f, 8f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var k = 0; k < calls; k++) sink += BendLookout.SafeSpeed(circuit, k * 3.7f, speed, 35f, 8f);
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Program.Metric("ai.bendlookout.260mph", clock.Elapsed.TotalMicroseconds / calls, "us");
        Program.Metric("ai.bendlookout.alloc", (double)bytes / calls, "bytes");
        if (float.IsNaN(sink)) Console.Error.WriteLine("bend lookout returned NaN");
    }
}
