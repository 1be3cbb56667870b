using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>The shapes scenery is made of, at unit size: the full set to be seen near, one with fewer faces for far away.</summary>
public sealed record SceneryShapes(Mesh Cube, Mesh Post, Mesh Spike, Mesh Ball, Mesh Boulder)
{
    public static readonly SceneryShapes Near = new(Plain(Shapes.Box(1f)), Plain(Shapes.Cylinder(0.5f, 1f, 8)),
        Plain(Shapes.Cone(1f, 1f, 10)), Plain(Shapes.Sphere(1f, 10, 6)), Plain(Shapes.Sphere(1f, 7, 4)));

    public static readonly SceneryShapes Far = new(Near.Cube, Plain(Shapes.Cylinder(0.5f, 1f, 4)),
        Plain(Shapes.Cone(1f, 1f, 5)), Plain(Shapes.Sphere(1f, 5, 3)), Plain(Shapes.Sphere(1f, 6, 3)));

    // Without their own vertex colours, so each part takes the builder's colour.
    static Mesh Plain(Mesh m)
    {
        m.Colors = null;
        return m;
    }
}

/// <summary>
/// Builds a theme's scenery as meshes coloured per vertex: every tree, rock, building, stand and lamp is a
/// few simple shapes appended in place, so a patch of scenery draws in one chunk. Lamps, and windows at
/// night, go into a second mesh drawn unlit, so they glow in the dark.
/// </summary>
public static class SceneryModels
{
    static readonly Color32 Trunk = new(96, 70, 48);
    static readonly Color32 Roof = new(70, 60, 58);
    static readonly Color32 Steel = new(120, 124, 130);
    static readonly Color32 Lamp = new(255, 236, 170);
    static readonly Color32 Seats = new(200, 40, 40);

    public static (Mesh Solid, Mesh Glow) Build(IReadOnlyList<SceneryItem> items, TrackTheme theme, SceneryShapes? shapes = null)
    {
        var k = shapes ?? SceneryShapes.Near;
        var b = new MeshBuilder();
        var glow = new MeshBuilder();
        foreach (var item in items)
        {
            var place = Matrix4x4.CreateScale(item.Scale) * Matrix4x4.CreateRotationY(item.Yaw * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(item.Position);
            switch (item.Kind)
            {
                case SceneryKind.Tree: Tree(b, k, theme, place, Variation(item)); break;
                case SceneryKind.Rock: Part(b, k.Boulder, ToColor(theme.Rock, Variation(item)), new Vector3(2f, 1.2f, 1.6f), new Vector3(0f, 0.4f, 0f), place); break;
                // Containers keep their one size: a stretched container looks wrong.
                case SceneryKind.Building when theme.Containers: Containers(b, k, Unscaled(item), Variation(item)); break;
                case SceneryKind.Building: Building(b, theme.Night ? glow : b, k, theme, place, Variation(item)); break;
                case SceneryKind.Stand: Stand(b, k, place); break;
                case SceneryKind.Light: Light(b, glow, k, place); break;
            }
        }
        return (b.ToMesh("Scenery"), glow.ToMesh("Scenery lights"));
    }

    static Matrix4x4 Unscaled(SceneryItem item) =>
        Matrix4x4.CreateRotationY(item.Yaw * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(item.Position);

    /// <summary>A shape scaled and lifted in the piece's own frame, then placed with it.</summary>
    static void Part(MeshBuilder b, Mesh shape, Color32 colour, Vector3 size, Vector3 offset, in Matrix4x4 place)
    {
        b.VertexColor = colour;
        b.Append(shape, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * place);
    }

    /// <summary>A steady per-piece shade between 0.8 and 1.2, so a forest is not one flat green.</summary>
    static float Variation(SceneryItem item) => 0.8f + 0.4f * Perlin.Noise(item.Position.X * 0.37f, item.Position.Z * 0.37f);

    static Color32 ToColor(Vector3 rgb, float shade = 1f)
    {
        var c = Vector3.Clamp(rgb * shade, Vector3.Zero, Vector3.One) * 255f;
        return new Color32((byte)c.X, (byte)c.Y, (byte)c.Z);
    }

    static void Tree(MeshBuilder b, SceneryShapes k, TrackTheme theme, in Matrix4x4 place, float shade)
    {
        var leaves = ToColor(theme.Foliage, shade);
        switch (theme.Trees)
        {
            case TreeShape.Conifer:
                Part(b, k.Post, Trunk, new Vector3(0.5f, 2f, 0.5f), new Vector3(0f, 1f, 0f), place);
                Part(b, k.Spike, leaves, new Vector3(2.4f, 5f, 2.4f), new Vector3(0f, 1.5f, 0f), place);
                Part(b, k.Spike, leaves, new Vector3(1.7f, 4f, 1.7f), new Vector3(0f, 4f, 0f), place);
                break;
            case TreeShape.Broadleaf:
                Part(b, k.Post, Trunk, new Vector3(0.6f, 3f, 0.6f), new Vector3(0f, 1.5f, 0f), place);
                Part(b, k.Ball, leaves, new Vector3(2.5f, 2.2f, 2.5f), new Vector3(0f, 4.2f, 0f), place);
                break;
            case TreeShape.Palm:
                Part(b, k.Post, Trunk, new Vector3(0.4f, 6f, 0.4f), new Vector3(0f, 3f, 0f), place);
                Part(b, k.Ball, leaves, new Vector3(2.6f, 0.6f, 2.6f), new Vector3(0f, 6.1f, 0f), place);
                break;
            case TreeShape.Cactus:
                Part(b, k.Post, leaves, new Vector3(0.7f, 3.5f, 0.7f), new Vector3(0f, 1.75f, 0f), place);
                Part(b, k.Post, leaves, new Vector3(0.45f, 1.4f, 0.45f), new Vector3(0.6f, 2f, 0f), place);
                Part(b, k.Post, leaves, new Vector3(0.45f, 1.1f, 0.45f), new Vector3(-0.55f, 1.6f, 0f), place);
                break;
            default:
                Part(b, k.Post, Trunk, new Vector3(0.45f, 4f, 0.45f), new Vector3(0f, 2f, 0f), place);
                Part(b, k.Post, Trunk, new Vector3(0.2f, 1.8f, 0.2f), new Vector3(0.5f, 3.4f, 0f), place);
                Part(b, k.Post, Trunk, new Vector3(0.2f, 1.5f, 0.2f), new Vector3(-0.4f, 3.1f, 0.2f), place);
                break;
        }
    }

    static readonly Color32[] ContainerColours =
        [new(180, 50, 40), new(40, 90, 150), new(220, 160, 40), new(50, 120, 70), new(200, 200, 195), new(120, 70, 130)];

    static void Building(MeshBuilder b, MeshBuilder windows, SceneryShapes k, TrackTheme theme, in Matrix4x4 place, float shade)
    {
        // 12 by 10 m on the ground, 8 m tall at scale 1, with a darker roof slab and two bands of windows.
        Part(b, k.Cube, ToColor(theme.Building, shade), new Vector3(12f, 8f, 10f), new Vector3(0f, 4f, 0f), place);
        Part(b, k.Cube, Roof, new Vector3(12.4f, 0.6f, 10.4f), new Vector3(0f, 8.3f, 0f), place);
        var glass = theme.Night ? Lamp : new Color32(60, 80, 100);
        Part(windows, k.Cube, glass, new Vector3(10f, 1.2f, 10.1f), new Vector3(0f, 2.6f, 0f), place);
        Part(windows, k.Cube, glass, new Vector3(10f, 1.2f, 10.1f), new Vector3(0f, 5.5f, 0f), place);
    }

    /// <summary>Two rows of containers, stacked one to three high, in the footprint of a building.</summary>
    static void Containers(MeshBuilder b, SceneryShapes k, in Matrix4x4 place, float shade)
    {
        var pick = (int)(shade * 1000f);
        for (var row = 0; row < 2; row++)
        {
            var height = 1 + (pick + row * 2) % 3;
            for (var level = 0; level < height; level++)
                Part(b, k.Cube, ContainerColours[(pick + row * 5 + level * 3) % ContainerColours.Length],
                    new Vector3(12f, 2.5f, 2.4f), new Vector3(0f, 1.25f + level * 2.55f, row * 2.6f - 1.3f), place);
        }
    }

    static void Stand(MeshBuilder b, SceneryShapes k, in Matrix4x4 place)
    {
        // Rows of seats stepping up away from the road (+z of the stand faces the track), under a roof.
        for (var row = 0; row < 4; row++)
            Part(b, k.Cube, row % 2 == 0 ? Seats : new Color32(230, 230, 230), new Vector3(14f, 1f + row, 1.5f),
                new Vector3(0f, (1f + row) * 0.5f, 2.25f - row * 1.5f), place);
        Part(b, k.Cube, Steel, new Vector3(0.3f, 7f, 0.3f), new Vector3(-6.8f, 3.5f, -3.2f), place);
        Part(b, k.Cube, Steel, new Vector3(0.3f, 7f, 0.3f), new Vector3(6.8f, 3.5f, -3.2f), place);
        Part(b, k.Cube, Steel, new Vector3(14.6f, 0.3f, 7f), new Vector3(0f, 7f, 0f), place);
    }

    static void Light(MeshBuilder b, MeshBuilder glow, SceneryShapes k, in Matrix4x4 place)
    {
        // A pole with an arm leaning over the road (+z) and a lamp at its end.
        Part(b, k.Post, Steel, new Vector3(0.2f, 7f, 0.2f), new Vector3(0f, 3.5f, 0f), place);
        Part(b, k.Cube, Steel, new Vector3(0.15f, 0.15f, 1.8f), new Vector3(0f, 7f, 0.9f), place);
        Part(glow, k.Cube, Lamp, new Vector3(0.5f, 0.2f, 0.8f), new Vector3(0f, 6.9f, 1.7f), place);
    }
}
