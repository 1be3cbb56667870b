using System.Numerics;
using Apex.Content.Bikes;
using Apex.Engine;
using static Apex.Content.Bikes.BikeModel;

namespace Apex.Content.Cars;

/// <summary>
/// The procedural model of the car: a low wedge coupe with open wheel arches, a tinted glasshouse with the
/// driver behind the wheel, twin racing stripes, a rear wing, slit headlights and twin exhausts.
/// </summary>
sealed class CarModel(CarSetup setup)
{
    readonly Material paint = Material.Lit(setup.Paint);
    readonly Material trim = Material.Lit(setup.Trim);
    readonly Material rim = Material.Lit(setup.RimColor);
    readonly Material suit = Material.Lit(setup.DriverSuit);
    readonly Material rubber = Material.Lit(Color.FromHex(0x141416));
    readonly Material carbon = Material.Lit(Color.FromHex(0x222428));
    readonly Material chrome = Material.Lit(Color.FromHex(0xD9DDE3));
    readonly Material glass = Material.Translucent(new Color(0.16f, 0.22f, 0.3f, 0.55f));
    readonly Material lamp = Material.Unlit(Color.FromHex(0xFFF4C8));
    readonly Material lens = Material.Unlit(Color.FromHex(0xB41A1A));
    readonly Material plate = Material.Lit(Color.FromHex(0xE8E8E0));

    // Extrusions run along z; a yaw of -90 turns them across the car so side profiles are drawn as (forward, up).
    static readonly Vector3 Across = new(0f, -90f, 0f);

    const float BodyWidth = 1.84f;
    const float ArchRadius = 0.44f;

    /// <summary>The driver sits on the left.</summary>
    const float DriverX = -0.36f;

    /// <summary>The underside of the roof: everything of the driver stays below it.</summary>
    public const float RoofHeight = 1.27f;

    /// <summary>Where the driver's seat puts the figure: low, so the helmet clears the roof and shows through the side glass.</summary>
    static Vector3 DriverSeat => new(DriverX, 0.33f, -0.5f);

    /// <summary>The helmet's centre and size: its crown a few centimetres under the roof.</summary>
    static Vector3 HelmetCentre => DriverSeat + new Vector3(0f, 0.75f, 0.08f);
    const float HelmetRadius = 0.14f;

    /// <summary>The driver's eyes, just in front of the visor so the helmet never fills the driver's view.</summary>
    public static Vector3 EyePosition => HelmetCentre + new Vector3(0f, 0.05f, 0.16f);

    /// <summary>The wheel in front of the driver's chest, its top leaning away from the driver and low enough to look over.</summary>
    public static Vector3 SteeringWheelPosition => new(DriverX, 0.84f, 0.05f);
    const float SteeringWheelTilt = 10f;
    const float SteeringRimRadius = 0.17f;

    /// <summary>Where the two exhausts leave the rear bumper; the nitro flames come out here.</summary>
    public static Vector3 ExhaustTip => new(0f, 0.34f, -2.28f);

    /// <summary>The distance between the two exhausts.</summary>
    public const float ExhaustSpacing = 0.48f;

    public void Body(SceneObject car)
    {
        Part(car, "Body", Shapes.Extrude(BodyProfile(), BodyWidth), paint, Vector3.Zero, Across);
        // A narrower top layer gives the body a shoulder line instead of flat slab sides.
        Part(car, "Shoulders", Shapes.Extrude(ShoulderProfile(), BodyWidth - 0.16f), paint, Vector3.Zero, Across);
        Part(car, "Glasshouse", Shapes.Extrude([new(0.5f, 0.92f), new(-0.2f, RoofHeight), new(-0.95f, RoofHeight), new(-1.6f, 0.94f)], 1.44f), glass, Vector3.Zero, Across);
        Part(car, "Roof", Shapes.Extrude([new(-0.16f, RoofHeight), new(-0.98f, RoofHeight), new(-1.02f, 1.3f), new(-0.2f, 1.31f)], 1.38f), paint, Vector3.Zero, Across);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Pillars frame the glass so the glasshouse reads as windows and not as a tinted block.
            Beam(car, "A pillar", new Vector3(0.7f * side, 0.93f, 0.48f), new Vector3(0.66f * side, 1.27f, -0.18f), 0.035f, paint);
            Beam(car, "B pillar", new Vector3(0.72f * side, 0.94f, -0.75f), new Vector3(0.68f * side, 1.27f, -0.72f), 0.04f, carbon);
            Beam(car, "C pillar", new Vector3(0.72f * side, 0.95f, -1.55f), new Vector3(0.66f * side, 1.27f, -0.98f), 0.05f, paint);
            Part(car, "Side skirt", Shapes.Box(new Vector3(0.08f, 0.1f, 1.6f)), carbon, new Vector3(0.9f * side, 0.3f, 0f), Vector3.Zero);
            Part(car, "Mirror", Shapes.Box(new Vector3(0.16f, 0.09f, 0.12f)), paint, new Vector3(0.98f * side, 0.99f, 0.36f), new Vector3(0f, 10f * side, 0f));
            Part(car, "Headlight", Shapes.Box(new Vector3(0.42f, 0.06f, 0.06f)), lamp, new Vector3(0.58f * side, 0.66f, 2.14f), new Vector3(-18f, -14f * side, 0f));
            Part(car, "Tail light", Shapes.Box(new Vector3(0.5f, 0.1f, 0.04f)), lens, new Vector3(0.6f * side, 0.84f, -2.255f), Vector3.Zero);
            Part(car, "Exhaust", Shapes.Cylinder(0.055f, 0.2f, 12), chrome, new Vector3(ExhaustSpacing * 0.5f * side, 0.34f, -2.2f), new Vector3(90f, 0f, 0f));
            Part(car, "Racing stripe", Shapes.Extrude(StripeProfile(), 0.2f), trim, new Vector3(0.17f * side, 0f, 0f), Across);
        }
        Part(car, "Grille", Shapes.Box(new Vector3(1.0f, 0.14f, 0.04f)), carbon, new Vector3(0f, 0.46f, 2.23f), new Vector3(-20f, 0f, 0f));
        Part(car, "Splitter", Shapes.Box(new Vector3(1.7f, 0.04f, 0.3f)), carbon, new Vector3(0f, 0.28f, 2.08f), Vector3.Zero);
        Part(car, "Diffuser", Shapes.Box(new Vector3(1.4f, 0.1f, 0.2f)), carbon, new Vector3(0f, 0.3f, -2.12f), Vector3.Zero);
        // The back: a light bar joining the tail lights, a black valance round the exhausts and the plate between.
        Part(car, "Light bar", Shapes.Box(new Vector3(0.7f, 0.03f, 0.03f)), lens, new Vector3(0f, 0.85f, -2.26f), Vector3.Zero);
        Part(car, "Rear valance", Shapes.Box(new Vector3(1.76f, 0.2f, 0.05f)), carbon, new Vector3(0f, 0.42f, -2.265f), Vector3.Zero);
        Part(car, "Number plate", Shapes.Box(new Vector3(0.52f, 0.12f, 0.02f)), plate, new Vector3(0f, 0.64f, -2.27f), Vector3.Zero);
        Wing(car);
    }

    /// <summary>The wing over the tail on two struts, in the trim colour with carbon end plates.</summary>
    void Wing(SceneObject car)
    {
        Part(car, "Wing", Shapes.Extrude([new(-1.78f, 1.13f), new(-2.12f, 1.11f), new(-2.14f, 1.15f), new(-1.8f, 1.19f)], 1.7f), trim, Vector3.Zero, Across);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part(car, "Wing strut", Shapes.Box(new Vector3(0.04f, 0.2f, 0.12f)), carbon, new Vector3(0.55f * side, 1.04f, -1.96f), Vector3.Zero);
            Part(car, "End plate", Shapes.Box(new Vector3(0.02f, 0.16f, 0.42f)), carbon, new Vector3(0.86f * side, 1.15f, -1.96f), Vector3.Zero);
        }
    }

    /// <summary>The side outline: rear bumper, deck, waist, bonnet and nose over a sill cut by both wheel arches.</summary>
    List<Vector2> BodyProfile()
    {
        var outline = new List<Vector2>
        {
            new(-2.24f, 0.32f), new(-2.28f, 0.56f), new(-2.24f, 0.86f), new(-2.12f, 0.98f),
            new(-1.5f, 0.96f), new(0.5f, 0.93f), new(1.3f, 0.86f), new(1.95f, 0.72f),
            new(2.22f, 0.6f), new(2.27f, 0.44f), new(2.18f, 0.28f),
        };
        Arch(outline, setup.FrontAxle);
        outline.Add(new Vector2(setup.FrontAxle - ArchRadius, 0.26f));
        outline.Add(new Vector2(setup.RearAxle + ArchRadius, 0.26f));
        Arch(outline, setup.RearAxle);
        return outline;
    }

    /// <summary>Round the top of a wheel, front to back, from sill height.</summary>
    void Arch(List<Vector2> outline, float axle)
    {
        const int Steps = 8;
        for (var i = 0; i <= Steps; i++)
        {
            var angle = MathF.PI * (0.06f + 0.88f * i / Steps);
            outline.Add(new Vector2(axle + MathF.Cos(angle) * ArchRadius, setup.WheelRadius + MathF.Sin(angle) * ArchRadius));
        }
    }

    /// <summary>The top of the body a little raised over the fenders and the deck.</summary>
    static List<Vector2> ShoulderProfile() =>
    [
        new(-2.1f, 0.86f), new(-2.12f, 1.0f), new(-1.5f, 0.98f), new(0.5f, 0.95f),
        new(1.3f, 0.88f), new(1.9f, 0.75f), new(1.9f, 0.66f), new(-2.0f, 0.8f),
    ];

    /// <summary>A thin band over the bonnet, the roof and the deck.</summary>
    static List<Vector2> StripeProfile() =>
    [
        new(2.2f, 0.62f), new(1.95f, 0.74f), new(1.3f, 0.885f), new(0.5f, 0.955f),
        new(0.5f, 0.93f), new(1.3f, 0.86f), new(1.95f, 0.71f), new(2.18f, 0.59f),
    ];

    /// <summary>A tyre on a five-spoke rim; the object turns about its own x axis and is steered about its y axis.</summary>
    public SceneObject Wheel(SceneObject car, string name, Vector3 centre, bool left)
    {
        var wheel = BikeTemplate.Child(car, name, centre);
        var r = setup.WheelRadius;
        var sideways = new Vector3(0f, 0f, 90f);
        var outside = left ? -1f : 1f;
        Part(wheel, "Tyre", Shapes.Cylinder(r, 0.26f, 28), rubber, Vector3.Zero, sideways);
        Part(wheel, "Rim", Shapes.Cylinder(r * 0.66f, 0.27f, 24), carbon, Vector3.Zero, sideways);
        Part(wheel, "Rim lip", Shapes.Torus(r * 0.66f, 0.018f, 24, 6), rim, new Vector3(0.136f * outside, 0f, 0f), sideways);
        Part(wheel, "Hub", Shapes.Cylinder(0.06f, 0.29f, 12), chrome, Vector3.Zero, sideways);
        for (var i = 0; i < 5; i++)
        {
            var angle = i * 72f;
            var spoke = Rotation.Rotate(Rotation.Euler(angle, 0f, 0f), new Vector3(0.137f * outside, r * 0.33f, 0f));
            Part(wheel, "Spoke", Shapes.Box(new Vector3(0.02f, r * 0.62f, 0.06f)), rim, spoke, new Vector3(angle, 0f, 0f));
        }
        return wheel;
    }

    /// <summary>A rim on a centre boss facing the driver; the controller turns it with the front wheels.</summary>
    public SceneObject SteeringWheel(SceneObject car)
    {
        var wheel = BikeTemplate.Child(car, "Steering wheel", SteeringWheelPosition);
        wheel.Transform.LocalEulerAngles = new Vector3(SteeringWheelTilt, 0f, 0f);
        var facing = new Vector3(90f, 0f, 0f);
        // A thick padded rim, about as thick as a handlebar grip, that the gloves close round.
        Part(wheel, "Rim", Shapes.Torus(SteeringRimRadius, 0.026f, 24, 6), rubber, Vector3.Zero, facing);
        Part(wheel, "Boss", Shapes.Cylinder(0.045f, 0.05f, 12), carbon, Vector3.Zero, facing);
        Part(wheel, "Spoke", Shapes.Box(new Vector3(0.32f, 0.03f, 0.02f)), carbon, Vector3.Zero, Vector3.Zero);
        Part(wheel, "Centre mark", Shapes.Box(new Vector3(0.03f, 0.03f, 0.025f)), trim, new Vector3(0f, 0.17f, 0f), Vector3.Zero);
        return wheel;
    }

    /// <summary>
    /// The driver in a helmet, hands on the wheel: what shows through the glass. Jointed like the bike's rider at the
    /// neck, elbows and wrists so IK keeps the hands on the turning wheel; the legs stay out of sight.
    /// </summary>
    public RiderFigure Driver(SceneObject car)
    {
        var driver = BikeTemplate.Child(car, "Driver", DriverSeat);
        Part(driver, "Seat", Shapes.Box(new Vector3(0.5f, 0.5f, 0.12f)), carbon, new Vector3(0f, 0.35f, -0.12f), new Vector3(-12f, 0f, 0f));
        var body = BikeTemplate.Child(driver, RiderMoves.Body, Vector3.Zero);
        var bones = new List<(HumanBone, Transform)> { (HumanBone.Spine, body.Transform) };
        // Dressed as the bikes' riders are, sitting back a little in the seat.
        var recline = 12f * MathF.PI / 180f;
        BikeModel.Torso(body, new Vector3(0f, MathF.Cos(recline), -MathF.Sin(recline)), suit, hump: null, from: new Vector3(0f, 0.1f, 0.06f));
        var neck = new Vector3(0f, 0.64f, 0.05f);
        var head = BikeTemplate.Child(body, "Head", neck);
        bones.Add((HumanBone.Head, head.Transform));
        BikeModel.Helmet(head, HelmetCentre - DriverSeat - neck, HelmetRadius, paint, trim);
        var wheelTurn = Rotation.Euler(SteeringWheelTilt, 0f, 0f);
        var hands = new Transform[2];
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Hands at ten to two, where the rim shows over the dash; the back of each hand faces out from the rim.
            var (sin, cos) = MathF.SinCos((side < 0f ? 150f : 30f) * Mathx.Deg2Rad);
            var outward = new Vector3(cos, sin, 0f);
            var grip = SteeringWheelPosition + Rotation.Rotate(wheelTurn, outward * SteeringRimRadius) - DriverSeat;
            var turn = Rotation.Combine(wheelTurn, Rotation.FromToRotation(Vector3.UnitY, outward));
            hands[side < 0f ? 0 : 1] = Arm(body, side < 0f, new Vector3(0.2f * side, 0.56f, 0.04f), grip, turn,
                new Vector3(0.08f * side, -0.12f, 0f), 0.05f, suit, rubber, trim, bones);
        }
        return new RiderFigure(driver, bones, hands[0], hands[1], null, null, EyePosition);
    }

    /// <summary>The brake lights: bright lenses over the tail lights, shown only while braking.</summary>
    public SceneObject BrakeLights(SceneObject car)
    {
        var group = BikeTemplate.Child(car, "Brake lights", Vector3.Zero);
        var bright = Material.Unlit(Color.FromHex(0xFF2020));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Part(group, "Brake light", Shapes.Box(new Vector3(0.48f, 0.09f, 0.03f)), bright, new Vector3(0.6f * side, 0.84f, -2.27f), Vector3.Zero);
        Part(group, "High brake light", Shapes.Box(new Vector3(0.4f, 0.03f, 0.02f)), bright, new Vector3(0f, 1.17f, -2.13f), Vector3.Zero);
        return group;
    }
}
