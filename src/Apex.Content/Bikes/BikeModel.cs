using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>
/// The procedural model of a bike: each part a mesh from the shape kit under the leaning chassis, shaped by
/// the bike's <see cref="BikeStyle"/> — a naked commuter with upright bars and a low pipe, or a full-faired
/// superbike with clip-ons and the exhaust under the tail.
/// </summary>
sealed class BikeModel(BikeSetup setup, BikeStyle style)
{
    readonly Material paint = style.Body ?? Material.Lit(setup.Paint);
    readonly Material trim = Material.Lit(setup.Trim);
    readonly Material rim = style.Rims ?? Material.Lit(setup.RimColor);
    readonly Material suit = style.Suit ?? Material.Lit(setup.RiderSuit);
    readonly Material frame = Material.Lit(style.FrameColor);
    readonly Material rubber = Material.Lit(Color.FromHex(0x141416));
    readonly Material chrome = Material.Lit(Color.FromHex(0xD9DDE3));
    readonly Material satin = Material.Lit(Color.FromHex(0x5A5F68));
    readonly Material glass = Material.Translucent(new Color(0.55f, 0.7f, 0.85f, 0.45f));
    readonly Material lamp = Material.Unlit(Color.FromHex(0xFFF4C8));

    // Extrusions run along z; a yaw of -90 turns them across the bike so side profiles can be drawn as (forward, up).
    static readonly Vector3 Across = new(0f, -90f, 0f);

    float SeatHeight => 0.92f + style.SeatRise;

    Vector3 Hip => new(0f, SeatHeight + 0.06f, -0.3f);

    /// <summary>The centre of the bar across the forks: raised bars also come back towards the rider.</summary>
    public Vector3 HandlebarPosition => setup.FrontWheelMount + new Vector3(0f, 0.62f + style.BarRise, -0.18f - style.BarRise * 0.5f);

    /// <summary>The rider's eyes, just in front of the visor so the helmet never fills the first-person view.</summary>
    public Vector3 EyePosition => Hip + HeadOffset + new Vector3(0f, 0.03f, 0.17f);

    Vector3 Spine
    {
        get
        {
            var lean = style.RiderLean * MathF.PI / 180f;
            return new Vector3(0f, MathF.Cos(lean), MathF.Sin(lean));
        }
    }

    /// <summary>The helmet's centre from the hip, along the leaning spine.</summary>
    Vector3 HeadOffset => Spine * 0.66f + new Vector3(0f, 0.04f, 0.04f);

    /// <summary>The end of the tail, where the brake light sits.</summary>
    public Vector3 TailLampPosition => new(0f, SeatHeight + style.TailKick + 0.02f, -0.975f);

    /// <summary>Where the nitro flames leave the exhaust.</summary>
    public Vector3 ExhaustTip => style.Exhaust switch
    {
        ExhaustShape.Low => new Vector3(0.2f, 0.42f, -1.02f),
        ExhaustShape.Underseat => new Vector3(0f, SeatHeight - 0.12f, -1.02f),
        _ => new Vector3(0.2f, 0.5f, -1.08f),
    };

    public void Frame(SceneObject chassis, BikeSetup s)
    {
        var head = ForkTop(s);
        var pivot = s.RearWheelMount + new Vector3(0f, 0.08f, 0.45f);
        Beam(chassis, "Frame rail", head, pivot + new Vector3(0f, 0.1f, 0f), 0.09f, frame);
        Beam(chassis, "Down tube", head - new Vector3(0f, 0.08f, 0f), pivot - new Vector3(0f, 0.12f, -0.05f), 0.07f, frame);
        Beam(chassis, "Swingarm", pivot, RearAxle(s), 0.07f, frame);
        var axle = FrontAxle(s);
        Beam(chassis, "Left fork", head + new Vector3(-0.11f, 0f, 0f), axle + new Vector3(-0.11f, 0f, 0f), 0.045f, chrome);
        Beam(chassis, "Right fork", head + new Vector3(0.11f, 0f, 0f), axle + new Vector3(0.11f, 0f, 0f), 0.045f, chrome);
        Part(chassis, "Engine block", Shapes.Box(new Vector3(0.34f, 0.32f, 0.42f)), frame, new Vector3(0f, 0.5f, 0.05f), Vector3.Zero);

        Tank(chassis);
        Fairing(chassis);
        Headlights(chassis);
        SeatAndTail(chassis);
        Exhaust(chassis);
    }

    void Tank(SceneObject chassis)
    {
        var l = style.TankLength;
        var h = style.TankHeight;
        Part(chassis, "Tank", Shapes.Extrude([new(-0.28f * l, 0f), new(0.22f * l, 0f), new(0.3f * l, 0.12f * h), new(0.12f * l, 0.24f * h), new(-0.22f * l, 0.2f * h)], 0.36f),
            paint, new Vector3(0f, 0.84f, 0.12f), Across);
    }

    void Fairing(SceneObject chassis)
    {
        switch (style.Fairing)
        {
            case FairingShape.Full:
                // A pointed nose down to a belly pan under the engine: the superbike's silhouette.
                Part(chassis, "Fairing", Shapes.Extrude([new(-0.16f, -0.42f), new(0.16f, -0.4f), new(0.4f, -0.06f), new(0.3f, 0.16f), new(-0.02f, 0.26f), new(-0.12f, 0.02f)], 0.44f),
                    paint, new Vector3(0f, 0.88f, 0.52f), Across);
                Part(chassis, "Belly pan", Shapes.Extrude([new(-0.42f, 0f), new(0.24f, 0f), new(0.3f, 0.16f), new(-0.36f, 0.2f)], 0.38f),
                    paint, new Vector3(0f, 0.3f, 0.12f), Across);
                Stripe(chassis, 0.46f);
                Part(chassis, "Windscreen", Shapes.Extrude([new(-0.02f, 0f), new(0.14f, 0f), new(-0.08f, 0.16f), new(-0.14f, 0.16f)], 0.3f),
                    glass, new Vector3(0f, 1.13f, 0.56f), Across);
                break;
            case FairingShape.Half:
                // An upper fairing round the lights with a taller screen; the engine shows below.
                Part(chassis, "Fairing", Shapes.Extrude([new(-0.06f, -0.16f), new(0.28f, -0.14f), new(0.34f, 0.04f), new(0.22f, 0.2f), new(-0.02f, 0.26f), new(-0.1f, 0.06f)], 0.44f),
                    paint, new Vector3(0f, 0.88f, 0.5f), Across);
                Stripe(chassis, 0.46f);
                Part(chassis, "Windscreen", Shapes.Extrude([new(-0.02f, 0f), new(0.12f, 0f), new(-0.04f, 0.26f), new(-0.12f, 0.26f)], 0.32f),
                    glass, new Vector3(0f, 1.12f, 0.55f), Across);
                break;
            default:
                // A bare bike: a small cowl behind the lamp and radiator shrouds in the paint at the tank's sides.
                Part(chassis, "Headlight cowl", Shapes.Extrude([new(-0.08f, -0.08f), new(0.08f, -0.1f), new(0.12f, 0.04f), new(0.02f, 0.12f), new(-0.1f, 0.08f)], 0.26f),
                    paint, new Vector3(0f, 0.98f, 0.66f), Across);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    Part(chassis, "Shroud", Shapes.Extrude([new(-0.12f, -0.14f), new(0.14f, -0.02f), new(0.1f, 0.1f), new(-0.12f, 0.08f)], 0.03f),
                        trim, new Vector3(0.19f * side, 0.78f, 0.34f), Across);
                break;
        }
    }

    void Stripe(SceneObject chassis, float width) =>
        Part(chassis, "Fairing stripe", Shapes.Extrude([new(0.0f, -0.06f), new(0.3f, -0.04f), new(0.27f, 0.02f), new(0.0f, 0.0f)], width),
            trim, new Vector3(0f, 0.88f, 0.52f), Across);

    void Headlights(SceneObject chassis)
    {
        var nose = style.Fairing switch
        {
            FairingShape.Full => new Vector3(0f, 0.9f, 0.9f),
            FairingShape.Half => new Vector3(0f, 0.92f, 0.85f),
            _ => new Vector3(0f, 0.98f, 0.8f),
        };
        switch (style.Headlight)
        {
            case HeadlightShape.Twin:
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    Part(chassis, "Headlight", Shapes.Sphere(0.055f, 12, 8), lamp, nose + new Vector3(0.075f * side, 0f, 0f), Vector3.Zero);
                break;
            case HeadlightShape.Slit:
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    Part(chassis, "Headlight", Shapes.Box(new Vector3(0.11f, 0.03f, 0.05f)), lamp, nose + new Vector3(0.08f * side, 0.03f, -0.04f), new Vector3(0f, -18f * side, -12f * side));
                break;
            default:
                Part(chassis, "Headlight", Shapes.Sphere(style.Fairing == FairingShape.Naked ? 0.09f : 0.07f, 12, 8), lamp, nose, Vector3.Zero);
                break;
        }
    }

    void SeatAndTail(SceneObject chassis)
    {
        var seatLength = style.TailKick < 0.05f ? 0.62f : 0.46f;
        Part(chassis, "Seat", Shapes.Box(new Vector3(0.3f, 0.08f, seatLength)), rubber, new Vector3(0f, SeatHeight, -0.36f - (seatLength - 0.46f) * 0.4f), new Vector3(-4f, 0f, 0f));
        var k = style.TailKick;
        Part(chassis, "Tail", Shapes.Extrude([new(-0.44f, 0.02f + k), new(0.02f, -0.02f), new(0.06f, 0.1f), new(-0.46f, 0.12f + k)], 0.26f),
            paint, new Vector3(0f, SeatHeight - 0.06f, -0.5f), Across);
        Part(chassis, "Tail light", Shapes.Box(new Vector3(0.16f, 0.05f, 0.03f)), Material.Unlit(Color.FromHex(0x8A1010)), TailLampPosition + new Vector3(0f, 0f, 0.02f), Vector3.Zero);
        if (style.Fairing == FairingShape.Naked)
            Part(chassis, "Rear mudguard", Shapes.Box(new Vector3(0.16f, 0.02f, 0.36f)), satin, new Vector3(0f, 0.76f, -0.86f), new Vector3(-25f, 0f, 0f));
    }

    void Exhaust(SceneObject chassis)
    {
        var header = new Vector3(0.16f, 0.38f, 0.1f);
        switch (style.Exhaust)
        {
            case ExhaustShape.Low:
                // The commuter's pipe: along the bottom and out beside the rear wheel, nearly level.
                Beam(chassis, "Exhaust pipe", header, new Vector3(0.18f, 0.3f, -0.45f), 0.04f, chrome);
                Beam(chassis, "Silencer", new Vector3(0.19f, 0.33f, -0.5f), ExhaustTip, 0.065f, chrome);
                break;
            case ExhaustShape.Underseat:
                // Up behind the engine and out under the tail in two short cans.
                Beam(chassis, "Exhaust pipe", header with { X = 0f }, new Vector3(0f, SeatHeight - 0.2f, -0.6f), 0.05f, chrome);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    Beam(chassis, "Silencer", new Vector3(0.07f * side, SeatHeight - 0.14f, -0.7f), ExhaustTip + new Vector3(0.07f * side, 0f, 0.02f), 0.055f, satin);
                break;
            default:
                foreach (var side in style.Exhaust == ExhaustShape.Twin ? (ReadOnlySpan<float>)[-1f, 1f] : [1f])
                {
                    var end = new Vector3(0.2f * side, 0.5f, -0.95f);
                    Beam(chassis, "Exhaust pipe", header with { X = 0.16f * side }, end, 0.045f, chrome);
                    Beam(chassis, "Silencer", end + new Vector3(0f, -0.04f, 0.42f), end + new Vector3(0f, 0.02f, -0.1f), 0.08f, satin);
                }
                break;
        }
    }

    static Vector3 ForkTop(BikeSetup s) => s.FrontWheelMount + new Vector3(0f, 0.5f, -0.12f);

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
        // Many spokes are thin wire; a few are cast and broad.
        var thickness = style.Spokes > 6 ? 0.012f : 0.03f;
        for (var i = 0; i < style.Spokes; i++)
        {
            var angle = i * 360f / style.Spokes;
            var spoke = Rotation.Rotate(Rotation.Euler(angle, 0f, 0f), new Vector3(0f, (radius - tube * 2f) * 0.5f, 0f));
            Part(wheel, "Spoke", Shapes.Box(new Vector3(thickness, radius - tube * 2f, thickness)), rim, spoke, new Vector3(angle, 0f, 0f));
        }
        return wheel;
    }

    /// <summary>The bar across the top of the forks with its grips; the controller turns it with the steering.</summary>
    public SceneObject Handlebars(SceneObject chassis)
    {
        var bars = BikeTemplate.Child(chassis, "Handlebars", HandlebarPosition);
        var grip = style.BarWidth * 0.5f - 0.01f;
        Part(bars, "Bar", Shapes.Cylinder(0.018f, style.BarWidth, 10), chrome, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Part(bars, "Left grip", Shapes.Cylinder(0.028f, 0.12f, 10), rubber, new Vector3(-grip, 0f, 0f), new Vector3(0f, 0f, 90f));
        Part(bars, "Right grip", Shapes.Cylinder(0.028f, 0.12f, 10), rubber, new Vector3(grip, 0f, 0f), new Vector3(0f, 0f, 90f));
        // Risers down to the top of the forks, so raised bars do not float above them.
        var forkTop = ForkTop(setup) - HandlebarPosition;
        if (forkTop.Length() > 0.04f)
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                Beam(bars, "Riser", new Vector3(0.1f * side, 0f, 0f), forkTop + new Vector3(0.1f * side, 0f, 0f), 0.022f, chrome);
        return bars;
    }

    public SceneObject Lamp(SceneObject chassis, string name, Vector3 at, Color colour)
    {
        var lamp = Part(chassis, name, Shapes.Box(new Vector3(0.17f, 0.055f, 0.035f)), Material.Unlit(colour), at, Vector3.Zero);
        return lamp;
    }

    /// <summary>
    /// A rider leaning over the tank as far as the style says, jointed as a humanoid so IK can pose it: a body
    /// (torso, a head with helmet and visor, two arms bent at the elbow to gloved hands on the grips) and two legs
    /// bent at the knee to boots on the pegs. The figure's origin is the seat.
    /// </summary>
    public RiderFigure Rider(SceneObject chassis)
    {
        var hip = Hip;
        var rider = BikeTemplate.Child(chassis, "Rider", hip);
        var body = BikeTemplate.Child(rider, RiderMoves.Body, Vector3.Zero);
        var bones = new List<(HumanBone, Transform)> { (HumanBone.Spine, body.Transform) };
        var spine = Spine;
        Part(body, "Torso", Shapes.Capsule(0.17f, 0.68f), suit, spine * 0.28f, new Vector3(style.RiderLean, 0f, 0f));
        var neck = spine * 0.56f;
        var head = BikeTemplate.Child(body, "Head", neck);
        bones.Add((HumanBone.Head, head.Transform));
        var helmet = HeadOffset - neck;
        Part(head, "Helmet", Shapes.Sphere(0.15f), paint, helmet, Vector3.Zero);
        Part(head, "Visor", Shapes.Box(new Vector3(0.2f, 0.07f, 0.06f)), Material.Lit(Color.FromHex(0x101418)), helmet + new Vector3(0f, 0.01f, 0.13f), new Vector3(-10f, 0f, 0f));
        var shoulder = spine * 0.5f;
        var grips = HandlebarPosition - hip;
        var hands = new Transform[2];
        var feet = new Transform[2];
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var left = side < 0f;
            // Elbows bent out and down, which leaves the arms the slack to follow the bars as they turn.
            hands[left ? 0 : 1] = Arm(body, left, shoulder + new Vector3(0.19f * side, 0f, 0f), grips + new Vector3((style.BarWidth * 0.5f - 0.03f) * side, 0f, 0f),
                new Vector3(0.1f * side, -0.1f, 0f), 0.055f, suit, rubber, bones);

            var leg = BikeTemplate.Child(rider, left ? RiderMoves.LeftLeg : RiderMoves.RightLeg, new Vector3(0.15f * side, 0f, 0f));
            var knee = new Vector3(0.05f * side, -0.08f, 0.35f);
            var ankle = new Vector3(0.05f * side, -0.48f, 0.05f);
            Beam(leg, "Thigh", Vector3.Zero, knee, 0.075f, suit);
            var shin = BikeTemplate.Child(leg, left ? "Left shin" : "Right shin", knee);
            Beam(shin, "Shin", Vector3.Zero, ankle - knee, 0.06f, suit);
            var foot = BikeTemplate.Child(shin, left ? "Left foot" : "Right foot", ankle - knee);
            Part(foot, "Boot", Shapes.Box(new Vector3(0.09f, 0.08f, 0.2f)), rubber, new Vector3(0f, -0.03f, 0.05f), Vector3.Zero);
            feet[left ? 0 : 1] = foot.Transform;
            bones.Add((left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, leg.Transform));
            bones.Add((left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, shin.Transform));
            bones.Add((left ? HumanBone.LeftFoot : HumanBone.RightFoot, foot.Transform));
            Part(chassis, "Footpeg", Shapes.Cylinder(0.018f, 0.09f, 8), chrome, hip + leg.Transform.LocalPosition + ankle + new Vector3(0.03f * side, -0.06f, -0.02f), new Vector3(0f, 0f, 90f));
        }
        return new RiderFigure(rider, bones, hands[0], hands[1], feet[0], feet[1], hip + HeadOffset);
    }

    /// <summary>
    /// An arm from the shoulder (the upper arm's joint, named as the rider's moves name it) bent at the elbow by
    /// <paramref name="bend"/> to a gloved hand at the wrist, with its three bones added to <paramref name="bones"/>.
    /// Positions are in the parent's space. Returns the hand.
    /// </summary>
    internal static Transform Arm(SceneObject parent, bool left, Vector3 shoulder, Vector3 wrist, Vector3 bend, float radius,
        Material sleeve, Material glove, List<(HumanBone, Transform)> bones)
    {
        var arm = BikeTemplate.Child(parent, left ? RiderMoves.LeftArmName : RiderMoves.RightArmName, shoulder);
        var reach = wrist - shoulder;
        var elbow = reach * 0.5f + bend;
        Beam(arm, "Upper arm", Vector3.Zero, elbow, radius, sleeve);
        var forearm = BikeTemplate.Child(arm, left ? "Left forearm" : "Right forearm", elbow);
        Beam(forearm, "Forearm", Vector3.Zero, reach - elbow, radius * 0.9f, sleeve);
        var hand = Hand(forearm, left, reach - elbow, glove);
        bones.Add((left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, arm.Transform));
        bones.Add((left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, forearm.Transform));
        bones.Add((left ? HumanBone.LeftHand : HumanBone.RightHand, hand.Transform));
        return hand.Transform;
    }

    /// <summary>A glove at the wrist with the fingers and thumb jointed at the knuckles, open and flat.</summary>
    static SceneObject Hand(SceneObject forearm, bool left, Vector3 wrist, Material glove)
    {
        var hand = BikeTemplate.Child(forearm, left ? "Left hand" : "Right hand", wrist);
        Part(hand, "Glove", Shapes.Box(new Vector3(0.08f, 0.035f, 0.08f)), glove, Vector3.Zero, Vector3.Zero);
        var fingers = BikeTemplate.Child(hand, "Fingers", new Vector3(0f, 0f, 0.04f));
        Part(fingers, "Finger block", Shapes.Box(new Vector3(0.075f, 0.025f, 0.07f)), glove, new Vector3(0f, 0f, 0.035f), Vector3.Zero);
        var thumb = BikeTemplate.Child(hand, "Thumb", new Vector3(left ? 0.04f : -0.04f, 0f, 0.01f));
        Part(thumb, "Thumb tip", Shapes.Box(new Vector3(0.025f, 0.025f, 0.055f)), glove, new Vector3(0f, 0f, 0.027f), Vector3.Zero);
        return hand;
    }

    /// <summary>A round bar from one point to another.</summary>
    internal static void Beam(SceneObject parent, string name, Vector3 from, Vector3 to, float radius, Material material)
    {
        var along = to - from;
        var part = Part(parent, name, Shapes.Capsule(radius, along.Length() + radius * 2f, 10, 3), material, (from + to) * 0.5f, Vector3.Zero);
        part.Transform.LocalRotation = Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(along));
    }

    /// <summary>A mesh placed and turned under its parent.</summary>
    internal static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 euler)
    {
        var part = BikeTemplate.Child(parent, name, position);
        part.Transform.LocalEulerAngles = euler;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return part;
    }
}

/// <summary>
/// A built rider or driver: its figure object (at the seat), the parts that act as its humanoid bones, its hands,
/// its feet (none for a driver, whose legs stay out of sight), and the point its eyes are at (vehicle space).
/// </summary>
sealed record RiderFigure(SceneObject Figure, IReadOnlyList<(HumanBone Bone, Transform Part)> Bones,
    Transform LeftHand, Transform RightHand, Transform? LeftFoot, Transform? RightFoot, Vector3 Eyes);
