using System.Numerics;
using Apex;
using Apex.Engine;

namespace Apex.Tests.Race;

/// <summary>
/// Drives a racer along the route at a set speed once the race has started, the way a rider would:
/// a racer with a body is moved through the physics steps (so it sweeps through trigger volumes),
/// one without is placed every frame.
/// </summary>
sealed class ScriptedMover : Component
{
    public float speed = 20f;
    public float distance;
    /// <summary>For racers without a body: the lap line the mover reports entering each time it passes the route's start.</summary>
    public SceneObject? lapLine;

    WaypointCircuit route = null!;
    RigidBody? body;

    protected override void BeforeFirstFrame()
    {
        route = SceneObject.FindComponent<WaypointCircuit>()!;
        body = GetComponent<RigidBody>();
        distance = NearestDistance(Transform.Position);
    }

    float NearestDistance(Vector3 position)
    {
        var length = route.distances[^1];
        var best = 0f;
        var bestGap = float.MaxValue;
        for (var d = 0f; d < length; d += 0.25f)
        {
            var gap = Vector3.DistanceSquared(route.GetRoutePosition(d), position);
            if (gap < bestGap) { bestGap = gap; best = d; }
        }
        return best > length / 2 ? best - length : best;
    }

    protected override void EveryFrame()
    {
        if (body is null) Ride();
    }

    protected override void EveryPhysicsStep()
    {
        if (body is not null) Ride();
    }

    void Ride()
    {
        if (RaceManager.instance is not { raceStarted: true }) return;
        var length = route.distances[^1];
        var before = MathF.Floor(distance / length);
        distance += speed * GameTime.Delta;
        var point = route.GetRoutePoint(distance);
        var heading = point.direction != Vector3.Zero ? Rotation.LookRotation(point.direction, Vector3.UnitY) : Transform.WorldRotation;
        if (body is not null)
        {
            body.MovePosition(point.position);
            body.MoveRotation(heading);
            return;
        }
        Transform.Position = point.position;
        Transform.WorldRotation = heading;
        if (lapLine is not null && MathF.Floor(distance / length) > before) GetComponent<Statistics>()!.EnteredVolume(lapLine);
    }
}

static class RaceFixture
{
    public const float Side = 100f;

    /// <summary>A route whose waypoints are the children, in order, with the designer list filled before it wakes.</summary>
    public static WaypointCircuit Route(params Vector3[] corners)
    {
        var route = new SceneObject("Route");
        route.SetActive(false);
        var items = new SceneObject?[corners.Length];
        for (var k = 0; k < corners.Length; k++)
        {
            var node = new SceneObject("Waypoint " + k);
            node.Transform.SetParent(route.Transform);
            node.Transform.Position = corners[k];
            items[k] = node;
        }
        var circuit = route.AddComponent<WaypointCircuit>();
        circuit.waypointList.items = items;
        route.SetActive(true);
        return circuit;
    }

    /// <summary>Four waypoints at the corners of a 100 m square, driven clockwise seen from above: +z, then +x.</summary>
    public static WaypointCircuit Square() =>
        Route(new Vector3(0, 0, 0), new Vector3(0, 0, Side), new Vector3(Side, 0, Side), new Vector3(Side, 0, 0));

    /// <summary>An inactive racer template with a record, a tracker and a scripted rider.</summary>
    public static SceneObject RacerTemplate(string name, bool player = false, float speed = 20f)
    {
        var racer = new SceneObject(name) { Tag = player ? RaceManager.PlayerTag : SceneObject.Untagged };
        racer.SetActive(false);
        racer.AddComponent<Statistics>();
        racer.AddComponent<ProgressTracker>();
        racer.AddComponent<ScriptedMover>().speed = speed;
        new SceneObject("Body").Transform.SetParent(racer.Transform);
        return racer;
    }

    /// <summary>Gives a racer template a 1 x 1 x 2 m body: kinematic to be ridden by its mover, or free without gravity.</summary>
    public static RigidBody AddBody(SceneObject racer, bool kinematic = true)
    {
        racer.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 2f);
        var body = racer.AddComponent<RigidBody>();
        body.Mass = 200f;
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        body.Drag = 0f;
        body.AngularDrag = 0f;
        return body;
    }

    /// <summary>A trigger volume across the route at a distance along it.</summary>
    public static SceneObject Volume(WaypointCircuit route, float distance, string name, string tag = SceneObject.Untagged)
    {
        var volume = new SceneObject(name) { Tag = tag };
        var point = route.GetRoutePoint(distance);
        volume.Transform.Position = point.position;
        volume.Transform.WorldRotation = Rotation.LookRotation(point.direction, Vector3.UnitY);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(30f, 10f, 1f);
        box.IsTrigger = true;
        return volume;
    }
}

/// <summary>A race scene on the square route: grid slots behind the line, one player template, opponent templates.</summary>
sealed class RaceScene
{
    public readonly HeadlessHost Host;
    public readonly WaypointCircuit Route;
    public readonly RankManager Ranks;
    public readonly RaceManager Race;
    public readonly SceneObject Manager;
    public readonly SceneObject LapLine;

    public RaceScene(RaceManager.RaceType type, int slots = 6, int opponentTemplates = 5, int seed = 1)
    {
        Host = new HeadlessHost(seed);
        Log.Echo = false;
        Route = RaceFixture.Square();
        LapLine = new SceneObject("Lap line") { Tag = "FinishLine" };
        Ranks = new SceneObject("Ranks").AddComponent<RankManager>();

        var grid = new SceneObject("Grid");
        for (var k = 0; k < slots; k++)
        {
            var slot = new SceneObject("Slot " + (k + 1));
            slot.Transform.SetParent(grid.Transform);
            slot.Transform.Position = new Vector3(k % 2 == 0 ? -2f : 2f, 0f, -12f - 6f * k);
        }

        Manager = new SceneObject("Race manager");
        Manager.SetActive(false);
        Race = Manager.AddComponent<RaceManager>();
        Race._raceType = type;
        Race._playerSpawnPosition = RaceManager.PlayerSpawnPosition.Selected;
        Race._aiSpawnType = RaceManager.AISpawnType.Order;
        Race.pathContainer = Route.Transform;
        Race.spawnpointContainer = grid.Transform;
        Race.countdownDelay = 0f;
        Race.playerCar.Add(RaceFixture.RacerTemplate("Player bike", player: true));
        for (var k = 0; k < opponentTemplates; k++) Race.opponentCars.Add(RaceFixture.RacerTemplate("Rival " + k));
    }

    public List<Statistics> Racers => SceneObject.FindComponents<Statistics>();

    public Statistics Player => Racers.Single(r => r.SceneObject.Tag == RaceManager.PlayerTag);

    /// <summary>Wakes the race manager and runs its first frame: settings, nodes, spawn.</summary>
    public RaceScene Start()
    {
        Manager.SetActive(true);
        Host.Step();
        return this;
    }

    /// <summary>Every racer reports its lap-line crossings, as the line's trigger volume would.</summary>
    public RaceScene WithLapLine()
    {
        foreach (var mover in SceneObject.FindComponents<ScriptedMover>()) mover.lapLine = LapLine;
        return this;
    }
}
