using System.Numerics;
using Apex.Engine;

namespace Apex.Content;

/// <summary>
/// What the minimap shows of a track: the route as a light ribbon with a dark edge and a start line, laid flat
/// on the minimap's own layer below every racer's marker. Drawn from the route nodes, so it is the path the
/// racers follow.
/// </summary>
public static class MinimapArt
{
    static readonly Color Road = Color.FromHex(0xDDE3EC), Edge = Color.FromHex(0x05070B), Start = Color.FromHex(0xFF4D4D);

    /// <summary>How far below the minimap camera the route is drawn, for the camera's reach.</summary>
    public static float DepthBelowCamera(TrackManager track) => track.MiniCamPos.Y - RouteHeight(track) + 10f;

    /// <summary>The ribbon a little below the lowest node, so the racers' markers (high over them) always lie above it.</summary>
    static float RouteHeight(TrackManager track)
    {
        var nodes = Nodes(track);
        return nodes.Count == 0 ? 0f : nodes.Min(p => p.Y) - 5f;
    }

    static List<Vector3> Nodes(TrackManager track) =>
        track.mPathContainer is { } path ? [.. path.Transform.Children.Select(t => t.Position)] : [];

    /// <summary>The route of <paramref name="track"/>, under <paramref name="parent"/>; nothing for a track without nodes.</summary>
    public static void Build(TrackManager track, Transform parent)
    {
        var nodes = Nodes(track);
        if (nodes.Count < 3) return;
        var y = RouteHeight(track);
        // Widths in proportion to the map, so the road reads the same on a small track and a large one.
        var width = MathF.Max(8f, track.MiniMapCameraSize / 22f);
        Ribbon(parent, "Minimap route edge", nodes, y, width * 1.7f, Edge);
        Ribbon(parent, "Minimap route", nodes, y + 1f, width, Road);

        var ahead = Flat(nodes[1] - nodes[^1]);
        var line = Flat(new Vector3(ahead.Z, 0f, -ahead.X));
        var start = Piece(parent, "Minimap start line", Shapes.Box(new Vector3(width * 1.9f, 0.5f, width * 0.45f)), Start);
        start.Transform.SetPositionAndRotation(new Vector3(nodes[0].X, y + 2f, nodes[0].Z), Rotation.LookRotation(Vector3.Cross(line, Vector3.UnitY)));
    }

    /// <summary>A flat band of the given width through the points, closed into a loop, facing up.</summary>
    static void Ribbon(Transform parent, string name, List<Vector3> points, float y, float width, Color color)
    {
        var b = new MeshBuilder();
        var n = points.Count;
        for (var i = 0; i <= n; i++)
        {
            var here = points[i % n];
            var along = Flat(points[(i + 1) % n] - points[(i - 1 + n) % n]);
            var right = new Vector3(along.Z, 0f, -along.X) * (width * 0.5f);
            var centre = new Vector3(here.X, y, here.Z);
            b.AddVertex(centre - right, Vector3.UnitY, new Vector2(0f, i));
            b.AddVertex(centre + right, Vector3.UnitY, new Vector2(1f, i));
        }
        for (var i = 0; i < n; i++) b.AddFacingQuad(2 * i, 2 * i + 1, 2 * i + 3, 2 * i + 2);
        Piece(parent, name, b.ToMesh(name), color);
    }

    static Vector3 Flat(Vector3 v) => Mathx.Normalized(new Vector3(v.X, 0f, v.Z));

    /// <summary>A flat-coloured model on the minimap's layer, casting no shadow.</summary>
    internal static SceneObject Piece(Transform parent, string name, Mesh mesh, Color color)
    {
        var o = new SceneObject(name) { Layer = RaceCameras.MinimapLayer };
        o.Transform.SetParent(parent, keepWorld: false);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Material.Unlit(color);
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        return o;
    }
}
