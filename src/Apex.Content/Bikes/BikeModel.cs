using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>The procedural model of a bike: each part a mesh from the shape kit under the leaning chassis.</summary>
sealed class BikeModel(BikeSetup setup)
{
    readonly Material paint = Material.Lit(setup.Paint);
    readonly Material trim = Material.Lit(setup.Trim);
    readonly Material rim = Material.Lit(setup.RimColor);
    readonly Material suit = Material.Lit(setup.RiderSuit);
    readonly Material frame = Material.Lit(Color.FromHex(0x2B2D33));
    readonly Material rubber = Material.Lit(Color.FromHex(0x141416));
    readonly Material chrome = Material.Lit(Color.FromHex(0xD9DDE3));
    readonly Material glass = Material.Translucent(new Color(0.55f, 0.7f, 0.85f, 0.45f));

    // Extrusions run along z; a yaw of -90 turns them across the bike so side profiles can be drawn as (forward, up).
    static readonly Vector3 Across = new(0f, -90f, 0f);

    public void Frame(SceneObject chassis, BikeSetup s)
    {
        var head = s.FrontWheelMount + new Vector3(0f, 0.5f, -0.12f);
        var pivot = s.RearWheelMount + new Vector3(0f, 0.08f, 0.45f);
        Beam(chassis, "Frame rail", head, pivot + new Vector3(0f, 0.1f, 0f), 0.09f, frame);
        Beam(chassis, "Down tube", head - new Vector3(0f, 0.08f, 0f), pivot - new Vector3(0f, 0.12f, -0.05f), 0.07f, frame);
        Beam(chassis, "Swingarm", pivot, RearAxle(s), 0.07f, frame);
        var axle = FrontAxle(s);
        Beam(chassis, "Left fork", head + new Vector3(-0.11f, 0f, 0f), axle + new Vector3(-0.11f, 0f, 0f), 0.045f, chrome);
        Beam(chassis, "Right fork", head + new Vector3(0.11f, 0f, 0f), axle + new Vector3(0.11f, 0f, 0f), 0.045f, chrome);

        Part(chassis, "Engine block", Shapes.Box(new Vector3(0.34f, 0.32f, 0.42f)), frame, new Vector3(0f, 0.5f, 0.05f), Vector3.Zero);
        Part(chassis, "Tank", Shapes.Extrude([new(-0.28f, 0f), new(0.22f, 0f), new(0.3f, 0.12f), new(0.12f, 0.24f), new(-0.22f, 0.2f)], 0.36f),
            paint, new Vector3(0f, 0.86f, 0.12f), Across);
        Part(chassis, "Fairing", Shapes.Extrude([new(-0.12f, -0.32f), new(0.18f, -0.3f), new(0.34f, -0.02f), new(0.24f, 0.18f), new(-0.02f, 0.26f), new(-0.1f, 0.05f)], 0.42f),
            paint, new Vector3(0f, 0.88f, 0.52f), Across);
        Part(chassis, "Fairing stripe", Shapes.Extrude([new(0.0f, -0.06f), new(0.3f, -0.04f), new(0.27f, 0.02f), new(0.0f, 0.0f)], 0.44f),
            trim, new Vector3(0f, 0.88f, 0.52f), Across);
        Part(chassis, "Windscreen", Shapes.Extrude([new(-0.02f, 0f), new(0.12f, 0f), new(-0.06f, 0.2f), new(-0.12f, 0.2f)], 0.3f),
            glass, new Vector3(0f, 1.12f, 0.58f), Across);
        Part(chassis, "Headlight", Shapes.Sphere(0.07f, 12, 8), Material.Unlit(Color.FromHex(0xFFF4C8)), new Vector3(0f, 0.86f, 0.87f), Vector3.Zero);
        Part(chassis, "Seat", Shapes.Box(new Vector3(0.3f, 0.08f, 0.46f)), rubber, new Vector3(0f, 0.92f, -0.36f), new Vector3(-4f, 0f, 0f));
        Part(chassis, "Tail", Shapes.Extrude([new(-0.42f, 0.02f), new(0.02f, -0.02f), new(0.06f, 0.1f), new(-0.44f, 0.12f)], 0.26f),
            paint, new Vector3(0f, 0.86f, -0.5f), Across);
        Part(chassis, "Tail light", Shapes.Box(new Vector3(0.16f, 0.05f, 0.03f)), Material.Unlit(Color.FromHex(0x8A1010)), new Vector3(0f, 0.92f, -0.955f), Vector3.Zero);

        var pipeStart = new Vector3(0.16f, 0.38f, 0.1f);
        var pipeEnd = new Vector3(0.2f, 0.5f, -0.95f);
        Beam(chassis, "Exhaust pipe", pipeStart, pipeEnd, 0.045f, chrome);
        Beam(chassis, "Silencer", pipeEnd + new Vector3(0f, -0.04f, 0.42f), pipeEnd + new Vector3(0f, 0.02f, -0.1f), 0.08f, chrome);
    }

    static Vector3 FrontAxle(BikeSetup s) => s.FrontWheelMount - new Vector3(0f, s.SuspensionDistance * 0.25f, 0f);

    static Vector3 RearAxle(BikeSetup s) => s.RearWheelMount - new Vector3(0f, s.SuspensionDistance * 0.25f, 0f);

    /// <summary>A tyre on a spoked rim with a disc brake; the object spins about its own x axis.</summary>
    public SceneObject Wheel(SceneObject chassis, string name, Vector3 centre, float radius)
    {
        var wheel = BikeTemplate.Child(chassis, name, centre);
        var tube = radius * 0.24f;
        var sideways = new Vector3(0f, 0f, 90f);
        Part(wheel, "Tyre", Shapes.Torus(radius - tube, tube, 28, 10), rubber, Vector3.Zero, sideways);
        Part(wheel, "Rim", Shapes.Torus(radius - tube * 2f, tube * 0.35f, 28, 6), rim, Vector3.Zero, sideways);
        Part(wheel, "Hub", Shapes.Cylinder(0.05f, 0.16f, 12), chrome, Vector3.Zero, sideways);
        Part(wheel, "Brake disc", Shapes.Cylinder(radius * 0.5f, 0.015f, 20), chrome, new Vector3(0.06f, 0f, 0f), sideways);
        for (var i = 0; i < 5; i++)
        {
            var angle = i * 72f;
            var spoke = Rotation.Rotate(Rotation.Euler(angle, 0f, 0f), new Vector3(0f, (radius - tube * 2f) * 0.5f, 0f));
            Part(wheel, "Spoke", Shapes.Box(new Vector3(0.03f, radius - tube * 2f, 0.03f)), rim, spoke, new Vector3(angle, 0f, 0f));
        }
        return wheel;
    }

    /// <summary>The bar across the top of the forks with its grips; the controller turns it with the steering.</summary>
    public SceneObject Handlebars(SceneObject chassis, Vector3 at)
    {
        var bars = BikeTemplate.Child(chassis, "Handlebars", at);
        Part(bars, "Bar", Shapes.Cylinder(0.018f, 0.62f, 10), chrome, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Part(bars, "Left grip", Shapes.Cylinder(0.028f, 0.12f, 10), rubber, new Vector3(-0.3f, 0f, 0f), new Vector3(0f, 0f, 90f));
        Part(bars, "Right grip", Shapes.Cylinder(0.028f, 0.12f, 10), rubber, new Vector3(0.3f, 0f, 0f), new Vector3(0f, 0f, 90f));
        return bars;
    }

    public SceneObject Lamp(SceneObject chassis, string name, Vector3 at, Color colour)
    {
        var lamp = Part(chassis, name, Shapes.Box(new Vector3(0.17f, 0.055f, 0.035f)), Material.Unlit(colour), at, Vector3.Zero);
        return lamp;
    }

    /// <summary>A rider tucked over the tank: torso, helmet with visor, arms to the bars and legs to the pegs.</summary>
    public void Rider(SceneObject chassis)
    {
        var rider = BikeTemplate.Child(chassis, "Rider", Vector3.Zero);
        Part(rider, "Torso", Shapes.Capsule(0.17f, 0.68f), suit, new Vector3(0f, 1.2f, -0.15f), new Vector3(55f, 0f, 0f));
        Part(rider, "Helmet", Shapes.Sphere(0.15f), paint, new Vector3(0f, 1.42f, 0.18f), Vector3.Zero);
        Part(rider, "Visor", Shapes.Box(new Vector3(0.2f, 0.07f, 0.06f)), Material.Lit(Color.FromHex(0x101418)), new Vector3(0f, 1.43f, 0.31f), new Vector3(-10f, 0f, 0f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Beam(rider, "Arm", new Vector3(0.19f * side, 1.3f, 0.05f), new Vector3(0.29f * side, 1.05f, 0.5f), 0.055f, suit);
            Beam(rider, "Thigh", new Vector3(0.15f * side, 0.98f, -0.35f), new Vector3(0.2f * side, 0.9f, 0.05f), 0.075f, suit);
            Beam(rider, "Shin", new Vector3(0.2f * side, 0.9f, 0.05f), new Vector3(0.2f * side, 0.5f, -0.25f), 0.06f, suit);
            Part(rider, "Boot", Shapes.Box(new Vector3(0.09f, 0.08f, 0.2f)), rubber, new Vector3(0.2f * side, 0.47f, -0.2f), Vector3.Zero);
        }
    }

    /// <summary>A round bar from one point to another.</summary>
    void Beam(SceneObject parent, string name, Vector3 from, Vector3 to, float radius, Material material)
    {
        var along = to - from;
        var part = Part(parent, name, Shapes.Capsule(radius, along.Length() + radius * 2f, 10, 3), material, (from + to) * 0.5f, Vector3.Zero);
        part.Transform.LocalRotation = Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(along));
    }

    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 euler)
    {
        var part = BikeTemplate.Child(parent, name, position);
        part.Transform.LocalEulerAngles = euler;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return part;
    }
}
