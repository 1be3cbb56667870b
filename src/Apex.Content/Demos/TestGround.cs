/*
 * Builds solid ground to ride on, with colliders that match the drawn shapes. Build lays grass and
 * road through Ground and sets up the ramp and barriers through Block; both get their visible part
 * from Solid and add a collider of their own. CentreLine defines the oval's path: Oval widens it
 * into the road mesh, and HudDemo samples it for the race route. The straights lie at x = 60 and x
 * = -60 between z = 0 and z = 500, and the ramp stands on the grass between them.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// A proving ground for bikes: an oval of asphalt (two long straights joined by 60 m-radius bends) on grass,
/// a 15 % ramp up to a platform with a 1 m drop at its end, and barriers round the outside of one bend.
/// Asphalt and grass are the race's own road and grass, with the race's table of ground effects.
/// </summary>
public static class TestGround
{
    public const float StraightLength = 500f;
    public const float BendRadius = 60f;
    public const float RoadWidth = 14f;
    public const float RampGrade = 0.15f;
    public const float PlatformHeight = 1f;

    public static PhysicMaterial Asphalt => Tracks.GroundSurfaces.Road;
    public static PhysicMaterial Grass => Tracks.GroundSurfaces.Grass;

    /// <summary>The start of the right-hand straight, facing along it (+z).</summary>
    public static readonly Vector3 StartPosition = new(BendRadius, 0.05f, 20f);

    public static void Build()
    {
        // The grass lies 3 cm under the road, so the asphalt is the upper surface for both drawing
        // and collision where they overlap.
        var grass = Ground("Grass", Shapes.Plane(1600f, 1600f, 16), Textured(0x4F7A3A, 0x56833F, 8), Grass, -0.03f);
        grass.GetComponent<MeshRenderer>()!.CastShadows = false;
        var road = Ground("Oval road", Oval(), Textured(0x3A3D42, 0x404349, 4), Asphalt, 0f);
        road.GetComponent<MeshRenderer>()!.CastShadows = false;
        Ramp(new Vector3(0f, 0f, 120f));
        Barriers();
        Tracks.GroundSurfaces.Build();
    }

    static Material Textured(int dark, int light, int tiles)
    {
        var a = Color.FromHex(dark).ToColor32();
        var b = Color.FromHex(light).ToColor32();
        // Multiplying before the integer division matters, since x / 64 alone would be 0 for every
        // texel. With 8 tiles, x = 7 gives 56 / 64 = 0 and x = 8 gives 1.
        var texture = Texture.Generate(64, 64, (x, y) => ((x * tiles / 64 + y * tiles / 64) % 2 == 0) ? a : b);
        texture.Apply();
        return new Material(Shader.Standard) { MainTexture = texture };
    }

    static SceneObject Ground(string name, Mesh mesh, Material material, PhysicMaterial physics, float height)
    {
        var o = Solid(name, mesh, material, Layers.Ground);
        o.Transform.Position = new Vector3(0f, height, 0f);
        var collider = o.AddComponent<MeshCollider>();
        // The collider takes the same vertices and triangles as the drawn mesh, so a change to the
        // mesh changes both.
        collider.SetMesh(mesh.Vertices, mesh.Triangles);
        collider.Material = physics;
        return o;
    }

    /// <summary>Centre line of the oval, anticlockwise seen from above: the right straight runs along +z.</summary>
    public static List<(Vector3 Point, Vector3 Right)> CentreLine()
    {
        // Holds 25 + 60 + 25 + 60 = 170 points. Each stretch leaves out its end point because the
        // next one starts there, and the loop is closed by wrapping back to index 0. Spacing is
        // uneven: 20 m on the straights, about 3.1 m in the bends.
        var line = new List<(Vector3, Vector3)>();
        void Straight(float x, float fromZ, float toZ, Vector3 right)
        {
            const int Steps = 25;
            for (var i = 0; i < Steps; i++) line.Add((new Vector3(x, 0f, fromZ + (toZ - fromZ) * i / Steps), right));
        }
        void Bend(float centreZ, float fromDegrees)
        {
            const int Steps = 60;
            for (var i = 0; i < Steps; i++)
            {
                // Angle 0 is +x and 90 is +z. The first bend goes from (60, 500) over (0, 560)
                // towards (-60, 500), and the outward direction is also the rider's right.
                var a = (fromDegrees + 180f * i / Steps) * Mathx.Deg2Rad;
                var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                line.Add((new Vector3(0f, 0f, centreZ) + outward * BendRadius, outward));
            }
        }
        Straight(BendRadius, 0f, StraightLength, Vector3.UnitX);
        Bend(StraightLength, 0f);
        Straight(-BendRadius, StraightLength, 0f, -Vector3.UnitX);
        Bend(0f, 180f);
        return line;
    }

    static Mesh Oval()
    {
        var b = new MeshBuilder();
        var line = CentreLine();
        var along = 0f;
        // Visits the first point again at the end, giving 171 pairs of vertices, so the closing
        // quad continues the texture distance instead of running back to 0.
        for (var i = 0; i <= line.Count; i++)
        {
            var (p, right) = line[i % line.Count];
            if (i > 0) along += Vector3.Distance(p, line[i - 1].Point);
            b.AddVertex(p - right * RoadWidth * 0.5f, Vector3.UnitY, new Vector2(0f, along * 0.1f));
            b.AddVertex(p + right * RoadWidth * 0.5f, Vector3.UnitY, new Vector2(RoadWidth * 0.1f, along * 0.1f));
        }
        for (var i = 0; i < line.Count; i++)
        {
            var k = i * 2;
            b.AddFacingQuad(k, k + 1, k + 3, k + 2);
        }
        return b.ToMesh("Oval road");
    }

    /// <summary>A 15 % ramp up to a platform 1 m high whose far end drops sheer to the grass.</summary>
    static void Ramp(Vector3 foot)
    {
        var concrete = Material.Lit(Color.FromHex(0x9A968C));
        // Run equals rise over grade: 1 / 0.15 is about 6.67 m, at a slope of about 8.5 degrees.
        // The slab is cut to the hypotenuse, about 6.74 m.
        var length = PlatformHeight / RampGrade;
        var slope = MathF.Atan(RampGrade) * Mathx.Rad2Deg;
        var ramp = Block("Ramp", new Vector3(8f, 0.4f, MathF.Sqrt(length * length + PlatformHeight * PlatformHeight)), concrete);
        // Lowering the centre by half the slab's 0.4 thickness brings its top face, not its
        // middle, to the ground at the foot and to the platform's edge.
        ramp.Transform.Position = foot + new Vector3(0f, PlatformHeight * 0.5f - 0.2f, length * 0.5f);
        // A negative pitch raises the +z end.
        ramp.Transform.EulerAngles = new Vector3(-slope, 0f, 0f);
        var platform = Block("Platform", new Vector3(8f, PlatformHeight, 30f), concrete);
        // Half of the 30 m length is added to the ramp's run, so the platform begins where the
        // ramp ends.
        platform.Transform.Position = foot + new Vector3(0f, PlatformHeight * 0.5f, length + 15f);
    }

    static void Barriers()
    {
        var red = Material.Lit(Color.FromHex(0xD62828));
        var white = Material.Lit(Color.FromHex(0xEDEDED));
        // Thirteen blocks stand 15 degrees apart round the bend at z = 500, red at both ends.
        // Their radius is 60 + 7 + 3 = 70, which is 3 m beyond the road's edge.
        for (var i = 0; i <= 12; i++)
        {
            var a = 180f * i / 12f * Mathx.Deg2Rad;
            var outward = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var block = Block("Barrier", new Vector3(3.5f, 1f, 0.6f), i % 2 == 0 ? red : white);
            block.Transform.Position = new Vector3(0f, 0.5f, StraightLength) + outward * (BendRadius + RoadWidth * 0.5f + 3f);
            // Facing outward turns the 0.6 m side across the bend and the 3.5 m side along it.
            block.Transform.WorldRotation = Rotation.LookRotation(outward);
        }
    }

    static SceneObject Block(string name, Vector3 size, Material material)
    {
        var o = Solid(name, Shapes.Box(size), material, Layers.Default);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>
    /// Makes the visible object without a collider; Ground and Block each add the kind that suits
    /// their shape.
    /// </summary>
    static SceneObject Solid(string name, Mesh mesh, Material material, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }
}
