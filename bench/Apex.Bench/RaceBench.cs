/*
 * Measures what race bookkeeping costs per frame with 6 and then 100 racers, then hands over to
 * WholeRace for full races. Measure builds a circular route, a manager whose race is already
 * marked as started, and racers that carry records and trackers but no physics. A RouteRider moves
 * each one along the route, which gives the trackers and the ranking changing positions to work
 * on.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>Per-frame cost of the race bookkeeping: progress trackers, racer records and the ranking, on a 40-node route.</summary>
static class RaceBench
{
    /// <summary>Rides the route at its own speed, as a bike would, so nodes, laps and ranks keep changing.</summary>
    sealed class RouteRider : Component
    {
        public float speed;
        public float distance;
        public WaypointCircuit route = null!;

        protected override void EveryFrame()
        {
            distance += speed * GameTime.Delta;
            Transform.Position = route.GetRoutePosition(distance);
        }
    }

    public static void Run()
    {
        Measure(6);
        Measure(100);
        WholeRace.Run();
    }

    static void Measure(int racers)
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        var route = BuildRoute(nodes: 40, radius: 250f);

        var manager = new SceneObject("Race manager");
        // Kept inactive until its fields are filled, so the component is not live without its
        // route; the racers and the route below follow the same order.
        manager.SetActive(false);
        var race = manager.AddComponent<RaceManager>();
        race.Enabled = false;
        race.pathContainer = route.Transform;
        // A lap is about 1,570 units, some 43 s at the top speed of 36, so 1,000 laps keep the
        // race from finishing while it is measured.
        race.totalLaps = 1000;
        race.raceStarted = true;
        manager.SetActive(true);
        var ranks = new SceneObject("Ranks").AddComponent<RankManager>();

        for (var k = 0; k < racers; k++)
        {
            var racer = new SceneObject("Racer " + k);
            racer.SetActive(false);
            racer.AddComponent<Statistics>();
            racer.AddComponent<ProgressTracker>();
            var rider = racer.AddComponent<RouteRider>();
            rider.route = route;
            rider.speed = 30f + k % 7;
            rider.distance = -3f * k;
            racer.SetActive(true);
        }
        // Comes after the loop, when all the racers exist and are active.
        ranks.RefreshRacerCount();
        host.Step(120);

        const int frames = 2000;
        Program.FrameCost(host, frames, $"race.frame.racers{racers}", $"race.frame.alloc.racers{racers}");
    }

    static WaypointCircuit BuildRoute(int nodes, float radius)
    {
        var route = new SceneObject("Route");
        route.SetActive(false);
        var items = new SceneObject?[nodes];
        for (var k = 0; k < nodes; k++)
        {
            // Starts at +Z and turns towards +X: node 10 of 40 has a quarter turn and lies at
            // (250, 0, 0).
            var angle = MathF.Tau * k / nodes;
            var node = new SceneObject("Node " + k);
            node.Transform.SetParent(route.Transform);
            node.Transform.Position = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            items[k] = node;
        }
        var circuit = route.AddComponent<WaypointCircuit>();
        circuit.waypointList.items = items;
        route.SetActive(true);
        return circuit;
    }
}
