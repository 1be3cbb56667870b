using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>The scene objects of one level's track, by the role the race gives them.</summary>
public sealed record TrackObjects(
    TrackManager Manager,
    SceneObject Root,
    SceneObject PathContainer,
    SceneObject SpawnPoints,
    SceneObject FinishLine,
    SceneObject CheckpointParent,
    SceneObject CheckPointObj,
    SceneObject SpeedTrapObj,
    SceneObject NitroTriggers,
    SceneObject CinematicCamParent);

/// <summary>
/// Lays a level's generated track out as scene objects under one root that stays inactive until the level
/// is chosen: its <see cref="TrackManager"/>, the route (a <see cref="WaypointCircuit"/> over the nodes),
/// the grid, the lap line, the two groups of checkpoints, nitro gates and camera spots; and, for the level
/// being raced, the world on layer "Ground": road, kerbs, verge and terrain with mesh colliders, walls with
/// box colliders; then water and scenery.
/// </summary>
public static class TrackSceneBuilder
{
    public const string FinishLineTag = "FinishLine";
    public const string NitroTriggerTag = "NitroTrigger";

    public static TrackObjects Build(TrackData track)
    {
        var level = track.Level;
        var root = new SceneObject($"Level {level.Number:00} {level.Name}");
        root.SetActive(false);

        var path = Group("pathContainer", root);
        var nodes = track.Markers.RouteNodes;
        // Three-digit names, so sorting by name keeps the driving order.
        var nodeObjects = nodes.Select((n, i) => Place(i.ToString("000"), path, n)).ToArray();
        // The route reads its list when it comes alive, which is when the level is switched on.
        var circuit = path.AddComponent<WaypointCircuit>();
        circuit.waypointList.circuit = circuit;
        circuit.waypointList.items = nodeObjects;

        var grid = Group("SpawnPoints", root);
        grid.AddComponent<SpawnpointContainer>().spawnpoints =
            track.Markers.GridSlots.Select((slot, k) => Place($"Slot {k + 1}", grid, slot)).ToArray();

        var finish = Gate("FinishLine", root, track.Markers.LapLine);
        finish.Tag = FinishLineTag;

        var checkpoints = Group("Checkpoints", root);
        checkpoints.AddComponent<CheckpointContainer>();
        var timeGates = Group("CheckPointObj", checkpoints);
        for (var k = 0; k < track.Markers.TimeCheckpoints.Count; k++)
        {
            var gate = track.Markers.TimeCheckpoints[k];
            var checkpoint = Gate($"Checkpoint {k + 1}", timeGates, gate.Volume).AddComponent<Checkpoint>();
            checkpoint.checkpointType = Checkpoint.CheckpointType.TimeCheckpoint;
            checkpoint.timeToAdd = gate.TimeToAdd;
        }
        var traps = Group("SpeedTrapObj", checkpoints);
        for (var k = 0; k < track.Markers.SpeedTraps.Count; k++)
            Gate($"Speed trap {k + 1}", traps, track.Markers.SpeedTraps[k].Volume).AddComponent<Checkpoint>().checkpointType = Checkpoint.CheckpointType.Speedtrap;

        var nitro = Group("NitroTriggers", root);
        for (var k = 0; k < track.Markers.NitroTriggers.Count; k++)
            Gate($"Nitro {k + 1}", nitro, track.Markers.NitroTriggers[k]).Tag = NitroTriggerTag;

        var cameras = Group("CinematicCameras", root);
        for (var k = 0; k < track.Markers.CameraSpots.Count; k++) Place($"Camera spot {k + 1}", cameras, track.Markers.CameraSpots[k]);

        var manager = root.AddComponent<TrackManager>();
        manager.SpeedTrapObj = traps;
        manager.CheckPointObj = timeGates;
        manager.mPathContainer = path;
        manager.SpawnPointObj = grid;
        manager.MainChecpointkParent = checkpoints;
        manager.CinematicCamParent = cameras;
        manager.MiniMapCameraSize = track.Markers.MiniMapCameraSize;
        manager.MiniCamPos = track.Markers.MiniCamPos;
        return new TrackObjects(manager, root, path, grid, finish, checkpoints, timeGates, traps, nitro, cameras);
    }

    /// <summary>Adds what is seen and ridden on to a level's track objects, under a child named "World".</summary>
    public static SceneObject AddWorld(TrackObjects track, TrackWorld world, TrackLook look)
    {
        var root = Group("World", track.Root);
        var ground = Layers.Ground;
        AddMeshes(root, "Road", world.Road.Surface, look.Road, ground, collide: true);
        AddMeshes(root, "Verge", world.Road.Verge, look.Verge, ground, collide: true);
        AddMeshes(root, "Terrain", world.GroundMeshes, look.Ground, ground, collide: true, colour: look.GroundShade);
        AddMeshes(root, "Markings", world.Road.Markings, look.Marking, ground, collide: false);
        AddMeshes(root, "Kerb red", world.Road.KerbRed, look.KerbRed, ground, collide: false);
        AddMeshes(root, "Kerb white", world.Road.KerbWhite, look.KerbWhite, ground, collide: false);
        AddMeshes(root, "Walls", world.Barriers.Meshes, look.Barrier, ground, collide: false);

        // The walls belong to the track's ground layer, so a respawned racer that collides with nothing
        // but the ground for a while still cannot leave the road through them.
        var walls = Group("Wall colliders", root);
        foreach (var box in world.Barriers.Colliders)
            Gate("Wall", walls, box, solid: true).Layer = ground;

        var water = Group("Water", root);
        water.Layer = Layers.Water;
        foreach (var lake in world.Lakes)
        {
            var sheet = Model("Lake", water, Shapes.Cylinder(lake.Radius, 0.1f, 48), look.Water, Layers.Water);
            sheet.Transform.Position = lake.Center - Vector3.UnitY * 0.05f;
        }

        StartGantry.Build(root, track.FinishLine);
        var (solid, glow) = SceneryModels.Build(world.Scenery, look.Theme);
        Model("Scenery", root, solid, look.Scenery, Layers.Default);
        Model("Scenery lights", root, glow, look.Glow, Layers.Default).GetComponent<MeshRenderer>()!.CastShadows = false;
        return root;
    }

    static SceneObject Group(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    static SceneObject Place(string name, SceneObject parent, Placement at)
    {
        var o = Group(name, parent);
        o.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        return o;
    }

    /// <summary>An object where a box is, with a box collider of its size: a trigger unless <paramref name="solid"/>.</summary>
    static SceneObject Gate(string name, SceneObject parent, BoxVolume volume, bool solid = false)
    {
        var o = Place(name, parent, new Placement(volume.Center, volume.Rotation));
        var box = o.AddComponent<BoxCollider>();
        box.Size = volume.Size;
        box.IsTrigger = !solid;
        return o;
    }

    static SceneObject Model(string name, SceneObject parent, Mesh mesh, Material material, int layer)
    {
        var o = Group(name, parent);
        o.Layer = layer;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>One object per mesh chunk, so each can be culled on its own; ground pieces also collide.</summary>
    static void AddMeshes(SceneObject parent, string name, IReadOnlyList<MeshData> meshes, Material material, int layer,
        bool collide, Func<Vector3, Color32>? colour = null)
    {
        for (var k = 0; k < meshes.Count; k++)
        {
            var data = meshes[k];
            var triangles = Array.ConvertAll(data.Indices, i => (int)i);
            var mesh = new Mesh
            {
                Name = $"{name} {k + 1}",
                Vertices = data.Positions,
                Normals = data.Normals,
                Uv = data.TexCoords,
                Colors = colour is null ? null : Array.ConvertAll(data.Positions, p => colour(p)),
                Triangles = triangles,
            };
            mesh.RecalculateBounds();
            var o = Model(mesh.Name, parent, mesh, material, layer);
            o.GetComponent<MeshRenderer>()!.CastShadows = false;
            if (collide) o.AddComponent<MeshCollider>().SetMesh(data.Positions, triangles);
        }
    }
}
