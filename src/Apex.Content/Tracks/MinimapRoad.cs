using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>
/// The road as the minimap shows it: a flat band, wider than the asphalt so it reads at the map's scale, with
/// the lap line across it, on the layer "Minimap". A minimap camera that draws only that layer (with the
/// racers' markers on it) shows the track for a few hundred triangles instead of the whole world; the
/// player's cameras leave the layer out.
/// </summary>
public static class MinimapRoad
{
    public const string LayerName = "Minimap";

    /// <summary>One sample in this many makes a row of the band: the map shows no detail finer than that.</summary>
    const int SamplesPerRow = 4;
    const float MinHalfWidth = 8f;
    const float LapLineLength = 8f;
    static readonly Color32 RoadColour = new(215, 218, 224);
    static readonly Color32 LapLineColour = new(232, 64, 52);

    public static int Layer => Layers.Define(LayerName);

    public static SceneObject Build(TrackPath path, SceneObject parent)
    {
        var o = new SceneObject("Minimap road") { Layer = Layer };
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<MeshFilter>().Mesh = Band(path);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Material.Unlit(Color.White);
        renderer.CastShadows = false;
        return o;
    }

    public static Mesh Band(TrackPath path)
    {
        var b = new MeshBuilder { VertexColor = RoadColour };
        var rows = (path.Count + SamplesPerRow - 1) / SamplesPerRow;
        for (var k = 0; k <= rows; k++)
        {
            // The last row closes the loop on the first sample.
            var s = path[k * SamplesPerRow % path.Count];
            Across(b, s.Position, s.Forward, MathF.Max(s.HalfWidth * 1.5f, MinHalfWidth), 0f);
        }
        for (var k = 0; k < rows; k++) b.AddFacingQuad(2 * k, 2 * k + 2, 2 * k + 3, 2 * k + 1);

        b.VertexColor = LapLineColour;
        var first = b.VertexCount;
        foreach (var d in new[] { -LapLineLength * 0.5f, LapLineLength * 0.5f })
        {
            var s = path.At(d);
            Across(b, s.Position, s.Forward, MathF.Max(s.HalfWidth * 1.5f, MinHalfWidth) + 1f, 0.1f);
        }
        b.AddFacingQuad(first, first + 2, first + 3, first + 1);
        return b.ToMesh("Minimap road");
    }

    static void Across(MeshBuilder b, Vector3 centre, Vector3 forward, float half, float lift)
    {
        var right = Mathx.Normalized(Vector3.Cross(Vector3.UnitY, forward with { Y = 0f }));
        var at = centre + Vector3.UnitY * lift;
        b.AddVertex(at - right * half, Vector3.UnitY, default);
        b.AddVertex(at + right * half, Vector3.UnitY, default);
    }
}
