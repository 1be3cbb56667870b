/*
 * Builds a whole demo scene in one call to Build, which creates the exhibits and leaves their
 * movement to components such as Spin, CircleRide and GalleryCamera. The helpers pass what they
 * need from one another as arguments. Order matters in two places: the layer index must be defined
 * before the camera masks use it, and the rider must exist before the minimap marker and the
 * onboard camera are parented to it. Model, Part and Label wrap a mesh or a text in a scene
 * object, while Quad, Ring, Star and Arrow supply geometry point by point.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// The showroom of what the engine draws: procedural models on plinths, glass in front of a solid column,
/// 3D labels, smoke and sparks, a rider circling the plaza and a minimap in the top-right corner.
/// </summary>
public static class Gallery
{
    public const string MinimapLayerName = "Minimap";

    static readonly Color Plinth = Color.FromHex(0x3B4250);

    public static void Build()
    {
        // RenderSettings is static, so whatever was set earlier would carry over into this scene
        // unless it is reset first.
        RenderSettings.Reset();
        var minimapLayer = Layers.Define(MinimapLayerName);

        var sun = new SceneObject("Sun");
        // Over the viewer's shoulder, so the models are lit and their shadows fall aslant across the plaza.
        sun.Transform.EulerAngles = new Vector3(40f, 55f, 0f);
        sun.AddComponent<Light>();

        Ground();
        var models = new (string Label, Mesh Mesh, Color Color)[]
        {
            ("Box", Shapes.Box(new Vector3(1.6f, 1.6f, 1.6f)), Color.FromHex(0xE8702A)),
            ("Cylinder", Shapes.Cylinder(0.8f, 1.8f), Color.FromHex(0x3F88C5)),
            ("Sphere", Shapes.Sphere(0.95f), Color.FromHex(0xD7263D)),
            ("Capsule", Shapes.Capsule(0.6f, 2f), Color.FromHex(0x44AF69)),
            ("Cone", Shapes.Cone(0.9f, 1.9f), Color.FromHex(0xF2C14E)),
            ("Torus", Shapes.Torus(0.75f, 0.28f), Color.FromHex(0x8E5CC2)),
            ("Extrusion", Shapes.Extrude(Star(5, 1f, 0.45f), 0.5f), Color.FromHex(0x1FB5AC)),
        };
        for (var i = 0; i < models.Length; i++)
        {
            // Spreads the models evenly over an arc from -60 to 60 degrees: seven models stand 20
            // degrees apart, and the fourth (i = 3) lands at angle 0, straight ahead at (0, 0, 9).
            // The list needs at least two entries, since one would divide zero by zero and give
            // NaN.
            var angle = -60f + 120f * i / (models.Length - 1);
            var place = Rotation.Rotate(Rotation.Euler(0f, angle, 0f), new Vector3(0f, 0f, 9f));
            Showpiece(models[i].Label, models[i].Mesh, models[i].Color, place, spinSpeed: 20f + 6f * i);
        }

        GlassInFrontOfColumn(new Vector3(-10f, 0f, -3.5f));
        Title();
        Effects();
        var rider = Rider();
        Minimap(minimapLayer, rider);
        OnboardScreen(minimapLayer, rider);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 55f;
        // The layer index becomes a bit to clear, so this view skips the marker arrow that floats
        // above the rider for the minimap.
        view.CullingMask = Layers.Everything & ~(1 << minimapLayer);
        camera.AddComponent<MotionBlur>();
        // GalleryCamera finds the Camera and the MotionBlur with GetComponent on its own object,
        // so the three have to stay together here.
        camera.AddComponent<GalleryCamera>();
        WidgetPanel.Build();
    }

    static void Ground()
    {
        // Integer division groups the 64 texels into eight cells of 8 each way, and the parity of
        // column plus row picks the shade: texel (7, 0) falls in cell 0, texel (8, 0) in cell 1.
        var checker = Texture.Generate(64, 64, (x, y) => ((x / 8 + y / 8) % 2 == 0) ? new Color32(92, 104, 88) : new Color32(104, 116, 98));
        checker.Name = "Plaza tiles";
        checker.Apply();
        var ground = Model("Ground", Shapes.Plane(240f, 240f, 8), new Material(Shader.Standard) { MainTexture = checker, MainTextureScale = new Vector2(0.4f, 0.4f) });
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        // The radii average 17, the default radius of CircleRide. Change one and the other must
        // follow, or the rider leaves the middle of the road.
        var road = Model("Ring road", Ring(15.5f, 18.5f, 96), Material.Lit(Color.FromHex(0x2E3138)));
        // Lifted 0.02 above the ground, because two surfaces at the same height would flicker
        // through each other.
        road.Transform.Position = new Vector3(0f, 0.02f, 0f);
        road.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    static void Showpiece(string label, Mesh mesh, Color color, Vector3 place, float spinSpeed)
    {
        var plinth = Model(label + " plinth", Shapes.Cylinder(1.4f, 0.6f, 32), Material.Lit(Plinth));
        plinth.Transform.Position = place + new Vector3(0f, 0.3f, 0f);
        var model = Model(label, mesh, Material.Lit(color));
        // The tilt has to come before the bounds are taken below, as they are measured on the
        // rotated mesh.
        if (label == "Torus") model.Transform.EulerAngles = new Vector3(70f, 0f, 0f);
        // Stand the model a little above its plinth, whatever its shape, and put its name above it.
        var bounds = mesh.Bounds.Transformed(Matrix4x4.CreateFromQuaternion(model.Transform.WorldRotation));
        // Subtracting the lowest point puts the model's underside at 0.9, which is 0.3 above the
        // plinth's top at 0.6. For the box, Min.Y is -0.8, so its centre goes to 1.7 and its label
        // to 0.9 + 1.6 + 0.7 = 3.2.
        model.Transform.Position = place + new Vector3(0f, 0.9f - bounds.Min.Y, 0f);
        model.AddComponent<Spin>().degreesPerSecond = spinSpeed;
        Label(label, place + new Vector3(0f, 0.9f + bounds.Size.Y + 0.7f, 0f), 0.45f, Color.White);
    }

    static void GlassInFrontOfColumn(Vector3 at)
    {
        var column = Model("Column", Shapes.Cylinder(0.7f, 4f, 32), Material.Lit(Color.FromHex(0xF08A24)));
        // The three pieces stand at different depths: column at z + 2, glass at z - 0.5, ghost
        // sphere at z - 1.6. Seen from the -z side, the sphere overlaps the right edge of the
        // glass and the glass covers the column, so both blending orders can be judged.
        column.Transform.Position = at + new Vector3(0f, 2f, 2f);
        var glass = Model("Glass", Shapes.Box(new Vector3(3f, 3f, 0.25f)), Material.Translucent(Color.FromHex(0x7FD3F7, 0.35f)));
        glass.Transform.Position = at + new Vector3(0.2f, 1.6f, -0.5f);
        glass.Transform.EulerAngles = new Vector3(0f, 15f, 0f);
        var ghost = Model("Ghost sphere", Shapes.Sphere(0.6f), Material.Translucent(Color.FromHex(0xFFFFFF, 0.3f)));
        ghost.Transform.Position = at + new Vector3(1.6f, 0.6f, -1.6f);
        Label("Glass and ghost", at + new Vector3(0f, 4.6f, 0f), 0.4f, Color.White);
    }

    static void Title()
    {
        var title = Label("APEX MOTO", new Vector3(0f, 8.1f, 16f), 1.4f, Color.FromHex(0xFFD166));
        title.GetComponent<TextMesh>()!.Anchor = TextAnchor.MiddleCenter;
        Label("engine gallery", new Vector3(0f, 6.95f, 16f), 0.5f, Color.FromHex(0xE0E6EE));
    }

    static void Effects()
    {
        var at = new Vector3(10f, 0.2f, -3.5f);
        // Both emitters share one spot and fade to zero alpha. Rate times lifetime gives the
        // number alive at once, about 28 * 2.5 = 70 puffs here and 70 * 1.1 = 77 sparks below. The
        // smoke's "gravity" points up and sideways, so it keeps rising and drifts towards +x.
        Emitter("Smoke", at, new Color(0.85f, 0.85f, 0.88f, 0.55f), new Color(0.6f, 0.62f, 0.66f, 0f), size: (0.5f, 2.2f),
            speed: 2.2f, lifetime: 2.5f, rate: 28f, spread: 18f, gravity: new Vector3(0.4f, 0.3f, 0f));
        Emitter("Sparks", at, new Color(1f, 0.8f, 0.3f), new Color(1f, 0.25f, 0.05f, 0f), size: (0.16f, 0.05f),
            speed: 7f, lifetime: 1.1f, rate: 70f, spread: 35f, gravity: new Vector3(0f, -9.8f, 0f));
        Label("Particles", at + new Vector3(0f, 3.7f, 0f), 0.4f, Color.White);
    }

    static void Emitter(string name, Vector3 at, Color start, Color end, (float Start, float End) size,
        float speed, float lifetime, float rate, float spread, Vector3 gravity)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        // A pitch of -90 points the object's +z straight up, the reverse of the minimap camera's
        // 90, which looks straight down.
        o.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var p = o.AddComponent<ParticleSystem>();
        p.StartColor = start;
        p.EndColor = end;
        p.StartSize = size.Start;
        p.EndSize = size.End;
        p.StartSpeed = speed;
        p.Lifetime = lifetime;
        p.EmissionRate = rate;
        p.SpreadAngle = spread;
        p.Gravity = gravity;
    }

    /// <summary>A little motorbike and rider made of the primitive shapes, circling on the ring road.</summary>
    static SceneObject Rider()
    {
        var root = new SceneObject("Rider");
        // CircleRide moves and leans the root alone; the parts follow as its children, so their
        // positions below are offsets with +z as the riding direction.
        root.AddComponent<CircleRide>();
        var paint = Material.Lit(Color.FromHex(0xC1121F));
        var tyre = Material.Lit(Color.FromHex(0x1B1B1E));
        var suit = Material.Lit(Color.FromHex(0xF1F1F1));
        // The wheel's outer radius is 0.33 + 0.1 = 0.43, so a centre at 0.43 makes it touch the
        // ground. The roll of 90 stands the flat ring upright with its axle across the bike.
        Part(root, "Front wheel", Shapes.Torus(0.33f, 0.1f, 24, 10), tyre, new Vector3(0f, 0.43f, 0.75f), new Vector3(0f, 0f, 90f));
        Part(root, "Rear wheel", Shapes.Torus(0.33f, 0.1f, 24, 10), tyre, new Vector3(0f, 0.43f, -0.7f), new Vector3(0f, 0f, 90f));
        // A pitch of 90 swings a shape's +y axis round to +z, laying the upright capsule along the
        // bike.
        Part(root, "Tank", Shapes.Capsule(0.22f, 1.3f), paint, new Vector3(0f, 0.85f, 0.05f), new Vector3(90f, 0f, 0f));
        Part(root, "Fairing", Shapes.Cone(0.26f, 0.5f), paint, new Vector3(0f, 0.9f, 0.7f), new Vector3(90f, 0f, 0f));
        Part(root, "Body", Shapes.Capsule(0.2f, 0.8f), suit, new Vector3(0f, 1.3f, -0.1f), new Vector3(-35f, 0f, 0f));
        Part(root, "Helmet", Shapes.Sphere(0.17f), paint, new Vector3(0f, 1.72f, 0.15f), Vector3.Zero);
        return root;
    }

    static void Minimap(int layer, SceneObject rider)
    {
        var marker = Model("Rider marker", Shapes.Extrude(Arrow(), 0.2f), Material.Unlit(Color.FromHex(0xFFD166)));
        marker.Layer = layer;
        marker.GetComponent<MeshRenderer>()!.CastShadows = false;
        marker.Transform.SetParent(rider.Transform, keepWorld: false);
        marker.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        // The outline's tip is at +y; this pitch lays the arrow flat for the camera overhead and
        // turns the tip to the rider's forward direction.
        marker.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        marker.Transform.LocalScale = new Vector3(3f, 3f, 3f);

        var mini = new SceneObject("Minimap Camera");
        mini.Transform.Position = new Vector3(0f, 60f, 0f);
        // Looking straight down with no yaw puts +z at the top of the map, and the map stays fixed
        // while the marker moves.
        mini.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var camera = mini.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 24f;
        camera.Depth = 1f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex(0x1A1F2B);
        // Sizes are fractions of the screen, so the 16/9 factor makes the view square on a 16:9
        // display: at 1920 x 1080 it is 384 by 384 pixels. With another aspect ratio it becomes a
        // rectangle.
        camera.Rect = new ViewportRect(0.77f, 0.035f, 0.2f, 0.2f * 16f / 9f);
    }

    /// <summary>A screen at the back of the plaza showing what a camera riding behind the bike sees, through a render texture.</summary>
    static void OnboardScreen(int minimapLayer, SceneObject rider)
    {
        // The picture's 512 x 288 and the screen's 6.4 x 3.6 are both 16:9; change one without the
        // other and the image is stretched.
        var picture = new RenderTexture(512, 288) { Name = "Onboard picture" };
        var onboard = new SceneObject("Onboard Camera");
        onboard.Transform.SetParent(rider.Transform, keepWorld: false);
        onboard.Transform.LocalPosition = new Vector3(0f, 2.2f, -4.5f);
        onboard.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);
        var camera = onboard.AddComponent<Camera>();
        // With a target texture this camera fills the picture that the screen's material shows
        // below, instead of drawing to the display.
        camera.TargetTexture = picture;
        camera.FieldOfView = 65f;
        camera.CullingMask = Layers.Everything & ~(1 << minimapLayer);

        var frame = Model("Screen frame", Shapes.Box(new Vector3(6.8f, 4f, 0.2f)), Material.Lit(Color.FromHex(0x1B1F27)));
        frame.Transform.Position = new Vector3(0f, 4.4f, 16.2f);
        var screen = Model("Screen", Quad(6.4f, 3.6f), new Material(Shader.UnlitTexture) { MainTexture = picture });
        // The frame is 0.2 deep about z = 16.2, so its front face is at 16.1. The screen sits 0.02
        // before it, or the frame would hide it.
        screen.Transform.Position = new Vector3(0f, 4.4f, 16.08f);
        screen.GetComponent<MeshRenderer>()!.CastShadows = false;
        var post = Model("Screen post", Shapes.Cylinder(0.18f, 2.4f), Material.Lit(Color.FromHex(0x1B1F27)));
        post.Transform.Position = new Vector3(0f, 1.2f, 16.3f);
    }

    /// <summary>A rectangle facing -z (towards a viewer looking along +z), texture upright.</summary>
    static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        // The v coordinate is 1 along the bottom edge and 0 along the top, which is what keeps the
        // picture upright.
        var a = b.AddVertex(new Vector3(-width / 2f, -height / 2f, 0f), n, new Vector2(0f, 1f));
        var c = b.AddVertex(new Vector3(width / 2f, -height / 2f, 0f), n, new Vector2(1f, 1f));
        var d = b.AddVertex(new Vector3(width / 2f, height / 2f, 0f), n, new Vector2(1f, 0f));
        var e = b.AddVertex(new Vector3(-width / 2f, height / 2f, 0f), n, new Vector2(0f, 0f));
        // The corners go round the edge in order; swapping two would fold the quad into a bow tie.
        b.AddFacingQuad(a, c, d, e);
        return b.ToMesh("Quad");
    }

    static SceneObject Model(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    static void Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 euler)
    {
        var part = Model(name, mesh, material);
        // With keepWorld false the part takes up the parent's space, and the two lines after this
        // set its pose there.
        part.Transform.SetParent(parent.Transform, keepWorld: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalEulerAngles = euler;
    }

    static SceneObject Label(string text, Vector3 position, float size, Color color)
    {
        var o = new SceneObject(text + " label");
        o.Transform.Position = position;
        var label = o.AddComponent<TextMesh>();
        label.Text = text;
        label.CharacterSize = size;
        label.Color = color;
        o.AddComponent<FaceCamera>();
        return o;
    }

    static Vector2[] Star(int points, float outer, float inner)
    {
        var outline = new Vector2[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            // Starts at 90 degrees so the first tip points up, then steps by half the angle
            // between tips. Five points give ten corners 36 degrees apart: 90 is a tip, 126 a
            // notch, 162 the next tip.
            var angle = MathF.PI / 2f + MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return outline;
    }

    static Vector2[] Arrow() => [new(0f, 1f), new(0.7f, -0.6f), new(0f, -0.2f), new(-0.7f, -0.6f)];

    static Mesh Ring(float inner, float outer, int segments)
    {
        var b = new MeshBuilder();
        // Runs one step past the last segment, so the first pair of vertices is repeated at the
        // end with its own v. 96 segments make 97 pairs, and the last quad uses 190, 191, 193 and
        // 192 without wrapping round.
        for (var i = 0; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            b.AddVertex(new Vector3(cos * inner, 0f, sin * inner), Vector3.UnitY, new Vector2(0f, i));
            b.AddVertex(new Vector3(cos * outer, 0f, sin * outer), Vector3.UnitY, new Vector2(1f, i));
        }
        for (var i = 0; i < segments; i++) b.AddFacingQuad(2 * i, 2 * i + 1, 2 * i + 3, 2 * i + 2);
        return b.ToMesh("Ring road");
    }
}
