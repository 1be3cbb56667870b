using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>
/// The arch over the lap line: two steel posts outside the walls, a beam across, and a chequered banner
/// under the beam with a row of start lamps, so the line reads from far down the straight.
/// </summary>
public static class StartGantry
{
    const float ClearHeight = 6f, BeamDepth = 0.8f, BannerHeight = 1.3f, PostWidth = 0.5f;

    static Material? steel, beam, banner, lamps;

    /// <summary>The arch over the lap line, whose gate spans the road: <paramref name="lapLine"/> holds its box collider.</summary>
    public static SceneObject Build(SceneObject parent, SceneObject lapLine)
    {
        var gantry = new SceneObject("Start gantry");
        gantry.Transform.SetParent(parent.Transform, keepWorld: false);
        gantry.Transform.SetPositionAndRotation(lapLine.Transform.Position, lapLine.Transform.WorldRotation);
        var gate = lapLine.GetComponent<BoxCollider>()!;
        // The gate reaches a metre below the road and spans from wall to wall; the posts stand outside the walls.
        var foot = -gate.Size.Y * 0.5f + 1f;
        var span = gate.Size.X + 2f * (BarrierBuilder.Thickness + 1.2f);

        steel ??= Material.Lit(Color.FromHex(0x8E949C));
        beam ??= Material.Lit(Color.FromHex(0xB3141C));
        banner ??= new Material(Shader.Standard) { Name = "Chequered banner", Color = Color.White, MainTexture = Chequers() };
        lamps ??= Material.Unlit(Color.FromHex(0xFF3B30));

        foreach (var side in new[] { -1f, 1f })
            Part(gantry, "Post", Shapes.Box(new Vector3(PostWidth, ClearHeight + BeamDepth, PostWidth)), steel,
                new Vector3(side * span * 0.5f, foot + (ClearHeight + BeamDepth) * 0.5f, 0f));
        Part(gantry, "Beam", Shapes.Box(new Vector3(span + PostWidth, BeamDepth, 0.6f)), beam,
            new Vector3(0f, foot + ClearHeight + BeamDepth * 0.5f, 0f));
        Part(gantry, "Banner", Shapes.Box(new Vector3(span - PostWidth, BannerHeight, 0.12f)), banner,
            new Vector3(0f, foot + ClearHeight - BannerHeight * 0.5f, 0f));
        for (var k = -2; k <= 2; k++)
            foreach (var face in new[] { -1f, 1f })
                Part(gantry, "Start lamp", Shapes.Sphere(0.22f, 12, 8), lamps,
                    new Vector3(k * 0.7f, foot + ClearHeight + BeamDepth * 0.5f, face * 0.32f)).GetComponent<MeshRenderer>()!.CastShadows = false;
        return gantry;
    }

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>Black and white squares, sixteen along and two down each face.</summary>
    static Texture Chequers()
    {
        var texture = Texture.Generate(64, 8, (x, y) => ((x / 4) + (y / 4)) % 2 == 0 ? new Color32(245, 245, 245) : new Color32(20, 20, 22));
        texture.FilterMode = FilterMode.Point;
        texture.Name = "Chequers";
        texture.Apply();
        return texture;
    }
}
