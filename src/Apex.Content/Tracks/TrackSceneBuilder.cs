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
/// the grid, the lap line, the two groups of checkpoints, nitro gates, camera spots and the minimap's road;
/// and, for the level being raced, the world on layer "Ground": road, kerbs, verge and terrain with mesh
/// colliders of their ground, walls with box colliders; then water and scenery. What is drawn of the world comes in square
/// cells, so each camera draws only the cells it sees; the land and the scenery also in coarser versions for
/// the distance.
/// </summary>
public static class TrackSceneBuilder
{
    public const string FinishLineTag = "FinishLine";
    public const string NitroTriggerTag = "NitroTrigger";

    /// <summary>Side of the square cells that the road, the walls and the scenery are drawn in, metres.</summary>
    public const float CellSize = 128f;

    /// <summary>
    /// Where each version of the land hands over to the next, metres from its tile; the first hand-over lies
    /// well beyond the 150 m ahead in which a rider would notice anything change.
    /// </summary>
    public static readonly IReadOnlyList<float> TerrainVersionReach = [260f, 520f, float.PositiveInfinity];

    /// <summary>Scenery nearer than this has its full shapes, farther its shapes with fewer faces, metres.</summary>
    public const float SceneryDetailReach = 250f;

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
        var trialStart = Place("TimeTrialStart", root, track.Markers.TimeTrialStart);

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
        MinimapRoad.Build(track.Path, root);

        var manager = root.AddComponent<TrackManager>();
        manager.SpeedTrapObj = traps;
        manager.CheckPointObj = timeGates;
        manager.mPathContainer = path;
        manager.SpawnPointObj = grid;
        manager.TimeTrialStart = trialStart;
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
        // The colliders keep the builders' long pieces: what the bikes ride on does not depend on how it is drawn.
        // Road, kerbs and verge meet edge to edge, so a bike leaving the road rolls over the kerb onto the
        // verge instead of dropping into a gap and striking the verge's edge.
        var offRoad = look.Theme.SandyGround ? GroundSurfaces.Sand : GroundSurfaces.Grass;
        var colliders = Group("Ground colliders", root);
        AddColliders(colliders, "Road", world.Road.Surface, GroundSurfaces.Road);
        AddColliders(colliders, "Kerb red", world.Road.KerbRed, GroundSurfaces.Kerb);
        AddColliders(colliders, "Kerb white", world.Road.KerbWhite, GroundSurfaces.Kerb);
        AddColliders(colliders, "Verge", world.Road.Verge, offRoad);
        AddColliders(colliders, "Terrain", world.GroundMeshes, offRoad);
        AddCells(root, "Road", world.Road.Surface, look.Road);
        AddCells(root, "Verge", world.Road.Verge, look.Verge);
        AddLand(root, world.Ground, look);
        AddCells(root, "Markings", world.Road.Markings, look.Marking);
        AddCells(root, "Kerb red", world.Road.KerbRed, look.KerbRed);
        AddCells(root, "Kerb white", world.Road.KerbWhite, look.KerbWhite);
        AddCells(root, "Walls", world.Barriers.Meshes, look.Barrier);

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
        AddScenery(root, world.Scenery, look);
        return root;
    }

    /// <summary>Each cell's scenery in two versions: the full shapes near, fewer faces far; lamps and lit windows in their own unlit mesh.</summary>
    static void AddScenery(SceneObject parent, IReadOnlyList<SceneryItem> items, TrackLook look)
    {
        var scenery = Group("Scenery", parent);
        var cells = items.GroupBy(i => ((int)MathF.Floor(i.Position.X / CellSize), (int)MathF.Floor(i.Position.Z / CellSize)))
            .OrderBy(g => g.Key);
        foreach (var cell in cells)
        {
            var patch = Group($"Scenery {cell.Key.Item1} {cell.Key.Item2}", scenery);
            var inCell = cell.ToList();
            MeshRenderer[] Version(SceneryShapes shapes, string name)
            {
                var (solid, glow) = SceneryModels.Build(inCell, look.Theme, shapes);
                var drawn = new List<MeshRenderer> { Model(name, patch, solid, look.Scenery, Layers.Default).GetComponent<MeshRenderer>()! };
                if (glow.TriangleCount > 0)
                {
                    var lights = Model(name + " lights", patch, glow, look.Glow, Layers.Default).GetComponent<MeshRenderer>()!;
                    lights.CastShadows = false;
                    drawn.Add(lights);
                }
                return [.. drawn];
            }
            patch.AddComponent<LodGroup>().SetLevels(
                new LodLevel(SceneryDetailReach, Version(SceneryShapes.Near, "Near")),
                new LodLevel(float.PositiveInfinity, Version(SceneryShapes.Far, "Far")));
        }
    }

    /// <summary>The land in tiles, each with its versions of falling detail for growing distance.</summary>
    static void AddLand(SceneObject parent, Heightfield field, TrackLook look)
    {
        var land = Group("Terrain", parent);
        var tiles = TerrainBuilder.Tiles(field);
        for (var t = 0; t < tiles.Count; t++)
        {
            var tile = Group($"Tile {t + 1}", land);
            var levels = new LodLevel[tiles[t].Length];
            for (var v = 0; v < levels.Length; v++)
                levels[v] = new LodLevel(TerrainVersionReach[v], [Drawn(tile, $"Tile {t + 1} version {v + 1}", tiles[t][v], look.Ground, look.GroundShade)]);
            tile.AddComponent<LodGroup>().SetLevels(levels);
        }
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

    /// <summary>What the wheels ride on, piece by piece, made of its kind of ground.</summary>
    static void AddColliders(SceneObject parent, string name, IReadOnlyList<MeshData> meshes, PhysicMaterial ground)
    {
        for (var k = 0; k < meshes.Count; k++)
        {
            var o = Group($"{name} {k + 1}", parent);
            o.Layer = Layers.Ground;
            var collider = o.AddComponent<MeshCollider>();
            collider.SetMesh(meshes[k].Positions, Array.ConvertAll(meshes[k].Indices, i => (int)i));
            collider.Material = ground;
        }
    }

    /// <summary>The meshes cut into cells, one object per piece, so each is culled on its own.</summary>
    static void AddCells(SceneObject parent, string name, IReadOnlyList<MeshData> meshes, Material material)
    {
        var group = Group(name, parent);
        var pieces = MeshCells.Split(meshes, CellSize);
        for (var k = 0; k < pieces.Count; k++) Drawn(group, $"{name} {k + 1}", pieces[k], material);
    }

    /// <summary>A piece of the world on layer "Ground" that casts no shadow (the sun's shadows are for what stands on it).</summary>
    static MeshRenderer Drawn(SceneObject parent, string name, MeshData data, Material material, Func<Vector3, Color32>? colour = null)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = data.Positions,
            Normals = data.Normals,
            Uv = data.TexCoords,
            Colors = colour is null ? null : Array.ConvertAll(data.Positions, p => colour(p)),
            Triangles = Array.ConvertAll(data.Indices, i => (int)i),
        };
        var renderer = Model(name, parent, mesh, material, Layers.Ground).GetComponent<MeshRenderer>()!;
        renderer.CastShadows = false;
        return renderer;
    }
}
