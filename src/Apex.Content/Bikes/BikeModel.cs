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
    readonly Material gold = Material.Lit(Color.FromHex(0xC8A23A));
    readonly Material steel = Material.Lit(Color.FromHex(0x7E838C));
    readonly Material boots = Material.Lit(Color.FromHex(0x1A1B1F));
    readonly Material glass = Material.Translucent(new Color(0.55f, 0.7f, 0.85f, 0.45f));
    readonly Material lamp = Material.Unlit(Color.FromHex(0xFFF4C8));

    static readonly Material VisorGlass = Material.Lit(Color.FromHex(0x101418));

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
        if (style.Fairing == FairingShape.Naked)
        {
            // A steel backbone with a down tube round a single.
            Beam(chassis, "Frame rail", head, pivot + new Vector3(0f, 0.1f, 0f), 0.045f, frame);
            Beam(chassis, "Down tube", head - new Vector3(0f, 0.08f, 0f), pivot - new Vector3(0f, 0.12f, -0.05f), 0.035f, frame);
        }
        else
            // Twin spars from the steering head round the engine to the swingarm pivot.
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                Beam(chassis, "Frame rail", head + new Vector3(0.05f * side, -0.02f, 0f), pivot + new Vector3(0.12f * side, 0.1f, 0f), 0.045f, frame);
        var axle = RearAxle(s);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Beam(chassis, "Swingarm", pivot + new Vector3(0.1f * side, 0f, 0f), axle + new Vector3(0.1f * side, 0f, 0f), style.Fairing == FairingShape.Naked ? 0.028f : 0.04f, frame);
        // The rear shock stands from the swingarm up under the seat; its spring in the trim colour.
        var shockFoot = pivot + new Vector3(0f, 0.02f, -0.25f);
        var shockTop = new Vector3(0f, SeatHeight - 0.2f, pivot.Z + 0.05f);
        Beam(chassis, "Shock", shockFoot, shockTop, 0.022f, satin);
        Beam(chassis, "Shock spring", Vector3.Lerp(shockFoot, shockTop, 0.2f), Vector3.Lerp(shockFoot, shockTop, 0.8f), 0.036f, trim);
        Bar(chassis, "Chain", new Vector3(-0.1f, 0.4f, 0.02f), axle + new Vector3(-0.1f, 0f, 0f), new Vector2(0.014f, 0.05f), rubber);

        Forks(chassis, s);
        Engine(chassis);
        Tank(chassis);
        Fairing(chassis);
        Headlights(chassis);
        SeatAndTail(chassis);
        Exhaust(chassis);
    }

    /// <summary>
    /// Telescopic forks: the bare bikes' chrome stanchions into dark sliders, the sports bikes' upside-down forks with
    /// the thick tubes at the top in gold; a clamp across the top, a caliper on the disc and a mudguard over the tyre.
    /// </summary>
    void Forks(SceneObject chassis, BikeSetup s)
    {
        var top = ForkTop(s);
        var axle = FrontAxle(s);
        var upsideDown = style.Fairing == FairingShape.Full;
        var (upper, lower) = upsideDown ? (gold, chrome) : (chrome, satin);
        var (upperRadius, lowerRadius) = upsideDown ? (0.04f, 0.028f) : (0.028f, 0.04f);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var offset = new Vector3(0.11f * side, 0f, 0f);
            var middle = Vector3.Lerp(top, axle, 0.55f);
            Beam(chassis, side < 0f ? "Left fork" : "Right fork", top + offset, middle + offset, upperRadius, upper);
            Beam(chassis, "Fork slider", Vector3.Lerp(top, axle, 0.45f) + offset, axle + offset, lowerRadius, lower);
        }
        Part(chassis, "Fork clamp", Shapes.Box(new Vector3(0.3f, 0.04f, 0.09f)), frame, top, Vector3.Zero);
        Part(chassis, "Brake caliper", Shapes.Box(new Vector3(0.04f, 0.1f, 0.06f)), upsideDown ? gold : satin,
            axle + new Vector3(0.08f, 0.1f, -0.12f), new Vector3(-35f, 0f, 0f));

        // A guard over the tyre, far enough off it that the tyre still clears it with the fork fully compressed.
        var r = s.FrontWheelRadius + s.SuspensionDistance * 0.25f + 0.02f;
        var guard = new LoftSection[7];
        for (var i = 0; i < guard.Length; i++)
        {
            var angle = (-55f + 110f * i / (guard.Length - 1)) * MathF.PI / 180f;
            guard[i] = new LoftSection(MathF.Sin(angle) * r, MathF.Cos(angle) * r, 0.065f, 0.012f);
        }
        Part(chassis, "Front mudguard", Shapes.Loft(guard, 8, 3f), style.Fairing == FairingShape.Naked ? satin : paint, BikeTemplate.RestCentre(s.FrontWheelMount, s.SuspensionDistance), Vector3.Zero);
    }

    /// <summary>The engine says the class: a finned single on the bare bikes, a V-twin under the half fairings, a four's wide block under the full ones.</summary>
    void Engine(SceneObject chassis)
    {
        Part(chassis, "Engine block", Shapes.Loft([new(-0.18f, 0f, 0.12f, 0.13f), new(0.22f, 0f, 0.14f, 0.15f)], 12, 4f), frame, new Vector3(0f, 0.44f, 0.02f), Vector3.Zero);
        Part(chassis, "Engine cover", Shapes.Cylinder(0.1f, 0.03f, 14), chrome, new Vector3(-0.15f, 0.42f, 0.0f), new Vector3(0f, 0f, 90f));
        switch (style.Fairing)
        {
            case FairingShape.Naked:
                Cylinder(chassis, new Vector3(0f, 0.56f, 0.12f), -18f, 4);
                Part(chassis, "Radiator", Shapes.Box(new Vector3(0.3f, 0.22f, 0.04f)), rubber, new Vector3(0f, 0.62f, 0.36f), new Vector3(-20f, 0f, 0f));
                break;
            case FairingShape.Half:
                Cylinder(chassis, new Vector3(0f, 0.56f, 0.16f), -40f, 3);
                Cylinder(chassis, new Vector3(0f, 0.58f, -0.02f), 25f, 3);
                Part(chassis, "Radiator", Shapes.Box(new Vector3(0.34f, 0.24f, 0.04f)), rubber, new Vector3(0f, 0.58f, 0.36f), new Vector3(-15f, 0f, 0f));
                break;
            default:
                Part(chassis, "Engine block", Shapes.Box(new Vector3(0.4f, 0.22f, 0.26f)), frame, new Vector3(0f, 0.64f, 0.12f), new Vector3(-25f, 0f, 0f));
                break;
        }
    }

    /// <summary>A cylinder and its head, leaning forward (negative degrees) or back, with cooling fins round it.</summary>
    void Cylinder(SceneObject chassis, Vector3 at, float lean, int fins)
    {
        var turn = new Vector3(lean, 0f, 0f);
        var up = Rotation.Rotate(Rotation.Euler(turn), Vector3.UnitY);
        Part(chassis, "Engine cylinder", Shapes.Box(new Vector3(0.15f, 0.24f, 0.15f)), satin, at, turn);
        for (var i = 0; i < fins; i++)
            Part(chassis, "Cooling fin", Shapes.Box(new Vector3(0.21f, 0.012f, 0.2f)), satin, at + up * (-0.08f + 0.16f * i / Math.Max(1, fins - 1)), turn);
        Part(chassis, "Cylinder head", Shapes.Box(new Vector3(0.18f, 0.07f, 0.17f)), frame, at + up * 0.14f, turn);
    }

    void Tank(SceneObject chassis)
    {
        var l = style.TankLength;
        var h = style.TankHeight;
        // Rounded and full at the knees, tapering to the steering head and tucked in where the seat starts.
        Part(chassis, "Tank", Shapes.Loft(
            [
                new(-0.27f * l, 0.06f * h, 0.1f, 0.05f * h), new(-0.2f * l, 0.1f * h, 0.16f, 0.09f * h), new(-0.04f * l, 0.13f * h, 0.19f, 0.125f * h),
                new(0.14f * l, 0.13f * h, 0.185f, 0.12f * h), new(0.25f * l, 0.1f * h, 0.14f, 0.09f * h), new(0.31f * l, 0.06f * h, 0.07f, 0.05f * h),
            ], 14, 2.6f),
            paint, new Vector3(0f, 0.84f, 0.12f), Vector3.Zero);
        Part(chassis, "Tank cap", Shapes.Cylinder(0.035f, 0.02f, 10), chrome, new Vector3(0f, 0.84f + 0.255f * h, 0.12f + 0.06f * l), new Vector3(-8f, 0f, 0f));
    }

    void Fairing(SceneObject chassis)
    {
        switch (style.Fairing)
        {
            case FairingShape.Full:
                // A pointed nose over the front wheel, deepening behind it into flanks that hide the engine.
                Part(chassis, "Fairing", Shapes.Loft(
                    [
                        new(0.98f, 0.9f, 0.03f, 0.03f), new(0.93f, 0.9f, 0.11f, 0.07f), new(0.82f, 0.91f, 0.18f, 0.11f), new(0.64f, 0.93f, 0.22f, 0.14f),
                        new(0.48f, 0.88f, 0.23f, 0.18f), new(0.34f, 0.64f, 0.235f, 0.38f), new(0.18f, 0.6f, 0.22f, 0.36f), new(0.08f, 0.62f, 0.17f, 0.28f),
                    ], 16, 2.8f),
                    paint, Vector3.Zero, Vector3.Zero);
                Part(chassis, "Belly pan", Shapes.Loft([new(0.32f, 0f, 0.2f, 0.09f), new(0.08f, -0.03f, 0.2f, 0.09f), new(-0.2f, 0f, 0.15f, 0.07f), new(-0.3f, 0.04f, 0.08f, 0.04f)], 10, 2.6f),
                    paint, new Vector3(0f, 0.33f, 0f), Vector3.Zero);
                SideStripes(chassis, 0.245f, new Vector3(0f, 0.62f, 0.3f));
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    Part(chassis, "Mirror", Shapes.Box(new Vector3(0.1f, 0.05f, 0.03f)), paint, new Vector3(0.3f * side, 1.09f, 0.66f), new Vector3(0f, 0f, -10f * side));
                Part(chassis, "Windscreen", Shapes.Extrude([new(0.16f, -0.03f), new(-0.08f, 0.02f), new(-0.16f, 0.15f), new(-0.11f, 0.17f)], 0.3f),
                    glass, new Vector3(0f, 1.03f, 0.72f), Across);
                break;
            case FairingShape.Half:
                // An upper fairing round the lights with a taller screen; the engine shows below.
                Part(chassis, "Fairing", Shapes.Loft(
                    [
                        new(0.95f, 0.92f, 0.04f, 0.04f), new(0.9f, 0.93f, 0.13f, 0.09f), new(0.78f, 0.95f, 0.2f, 0.14f),
                        new(0.62f, 0.96f, 0.23f, 0.16f), new(0.5f, 0.94f, 0.21f, 0.14f),
                    ], 14, 2.6f),
                    paint, Vector3.Zero, Vector3.Zero);
                SideStripes(chassis, 0.215f, new Vector3(0f, 0.94f, 0.68f));
                Part(chassis, "Windscreen", Shapes.Extrude([new(0.14f, -0.03f), new(-0.06f, 0.03f), new(-0.14f, 0.26f), new(-0.08f, 0.27f)], 0.32f),
                    glass, new Vector3(0f, 1.06f, 0.7f), Across);
                break;
            default:
                // A bare bike: a small cowl behind the lamp and radiator shrouds in the trim at the tank's sides.
                Part(chassis, "Headlight cowl", Shapes.Loft([new(0.86f, 0f, 0.07f, 0.07f), new(0.8f, 0f, 0.12f, 0.11f), new(0.7f, 0.01f, 0.12f, 0.11f), new(0.63f, 0.02f, 0.07f, 0.07f)], 12, 2.2f),
                    paint, new Vector3(0f, 0.98f, 0f), Vector3.Zero);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    Part(chassis, "Shroud", Shapes.Extrude([new(-0.12f, -0.14f), new(0.14f, -0.02f), new(0.1f, 0.1f), new(-0.12f, 0.08f)], 0.03f),
                        trim, new Vector3(0.19f * side, 0.78f, 0.34f), Across);
                break;
        }
    }

    /// <summary>A slanted flash in the trim on each flank, <paramref name="halfWidth"/> out from the middle.</summary>
    void SideStripes(SceneObject chassis, float halfWidth, Vector3 at)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            Part(chassis, "Fairing stripe", Shapes.Extrude([new(-0.14f, -0.05f), new(0.16f, 0.03f), new(0.16f, 0.07f), new(-0.14f, -0.01f)], 0.006f),
                trim, at + new Vector3(halfWidth * side, 0f, 0f), Across);
    }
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

    /// <summary>
    /// Leathers shaped along <paramref name="spine"/> up from the hip at <paramref name="from"/>: hips, a waist, a broad chest and shoulders narrowing
    /// to the neck; with a <paramref name="hump"/> material, an aero hump on the back in it.
    /// </summary>
    internal static void Torso(SceneObject body, Vector3 spine, Material suit, Material? hump, Vector3 from = default)
    {
        // Turned so the loft's length runs up the spine; its +y then faces the back.
        var upTheSpine = Rotation.FromToRotation(Vector3.UnitZ, spine);
        Part(body, "Torso", Shapes.Loft(
            [
                new(-0.05f, 0f, 0.12f, 0.09f), new(0.05f, 0f, 0.15f, 0.11f), new(0.18f, 0f, 0.14f, 0.1f), new(0.33f, 0.01f, 0.175f, 0.12f),
                new(0.46f, 0.01f, 0.2f, 0.115f), new(0.54f, 0f, 0.16f, 0.085f), new(0.59f, 0f, 0.06f, 0.05f),
            ], 14, 2.4f),
            suit, from, Vector3.Zero).Transform.LocalRotation = upTheSpine;
        if (hump is not null)
            Part(body, "Hump", Shapes.Loft([new(0.28f, 0.1f, 0.07f, 0.03f), new(0.42f, 0.12f, 0.1f, 0.05f), new(0.53f, 0.1f, 0.07f, 0.04f)], 10, 2.4f),
                hump, from, Vector3.Zero).Transform.LocalRotation = upTheSpine;
    }

    /// <summary>A helmet in <paramref name="paint"/> with a stripe over the crown in <paramref name="trim"/>, and a dark visor curving round the front.</summary>
    internal static void Helmet(SceneObject head, Vector3 centre, float radius, Material paint, Material trim)
    {
        Part(head, "Helmet", Shapes.Sphere(radius, 16, 10), paint, centre, Vector3.Zero);
        Part(head, "Helmet stripe", Shapes.Torus(radius * 1.007f, radius * 0.08f, 18, 4), trim, centre, new Vector3(0f, 0f, 90f));
        var visor = Part(head, "Visor", Shapes.Sphere(radius * 0.67f, 14, 6), VisorGlass, centre + new Vector3(0f, 0.1f, 0.57f) * radius, new Vector3(-8f, 0f, 0f));
        visor.Transform.LocalScale = new Vector3(1.25f, 0.5f, 0.8f);
    }

    /// <summary>A riding boot from heel to toe, tall at the ankle.</summary>
    void Boot(SceneObject foot, Vector3 at)
    {
        Part(foot, "Boot", Shapes.Loft([new(-0.07f, 0.03f, 0.045f, 0.07f), new(0f, 0.01f, 0.05f, 0.05f), new(0.08f, -0.01f, 0.045f, 0.035f), new(0.14f, -0.02f, 0.03f, 0.022f)], 10, 2.8f),
            boots, at, Vector3.Zero);
    }

    void SeatAndTail(SceneObject chassis)
    {
        // A long flat bench on the commuters, a short perch on the sports bikes with the tail climbing behind it.
        var seatLength = style.TailKick < 0.05f ? 0.62f : 0.46f;
        var front = -0.1f;
        var back = front - seatLength;
        Part(chassis, "Seat", Shapes.Loft(
            [
                new(front, -0.015f, 0.08f, 0.035f), new(front - 0.08f, 0f, 0.14f, 0.045f), new(back + 0.12f, 0.01f, 0.15f, 0.05f), new(back, 0.02f, 0.12f, 0.04f),
            ], 12, 3.5f),
            rubber, new Vector3(0f, SeatHeight, 0f), Vector3.Zero);
        var k = style.TailKick;
        Part(chassis, "Tail", Shapes.Loft(
            [
                new(-0.16f, -0.1f, 0.15f, 0.07f), new(-0.45f, -0.07f + k * 0.4f, 0.145f, 0.075f), new(-0.75f, -0.04f + k * 0.75f, 0.11f, 0.07f),
                new(-0.94f, -0.02f + k, 0.06f, 0.05f), new(-0.99f, -0.01f + k, 0.025f, 0.03f),
            ], 12, 2.8f),
            paint, new Vector3(0f, SeatHeight, 0f), Vector3.Zero);
        if (style.Fairing == FairingShape.Full)
            // The pillion seat under a cowl in the trim, so the rider's perch reads as a single seat.
            Part(chassis, "Seat cowl", Shapes.Loft([new(back + 0.04f, 0.03f + k * 0.3f, 0.1f, 0.035f), new(back - 0.14f, 0.06f + k * 0.55f, 0.085f, 0.035f), new(back - 0.24f, 0.07f + k * 0.75f, 0.04f, 0.025f)], 10, 2.6f),
                trim, new Vector3(0f, SeatHeight, 0f), Vector3.Zero);
        Part(chassis, "Tail light", Shapes.Box(new Vector3(0.12f, 0.04f, 0.03f)), Material.Unlit(Color.FromHex(0x8A1010)), TailLampPosition + new Vector3(0f, -0.03f, 0.02f), Vector3.Zero);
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
                Beam(chassis, "Exhaust pipe", header + new Vector3(-0.08f, 0.22f, 0.14f), header, 0.035f, chrome);
                Beam(chassis, "Exhaust pipe", header, new Vector3(0.18f, 0.3f, -0.45f), 0.035f, chrome);
                Can(chassis, new Vector3(0.19f, 0.33f, -0.5f), ExhaustTip, 0.065f, chrome);
                break;
            case ExhaustShape.Underseat:
                // Up behind the engine and out under the tail in two short cans.
                Beam(chassis, "Exhaust pipe", header with { X = 0f }, new Vector3(0f, SeatHeight - 0.2f, -0.6f), 0.05f, chrome);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                    Can(chassis, new Vector3(0.07f * side, SeatHeight - 0.14f, -0.7f), ExhaustTip + new Vector3(0.07f * side, 0f, 0.02f), 0.055f, satin);
                break;
            default:
                foreach (var side in style.Exhaust == ExhaustShape.Twin ? (ReadOnlySpan<float>)[-1f, 1f] : [1f])
                {
                    var end = new Vector3(0.2f * side, 0.5f, -0.95f);
                    Beam(chassis, "Exhaust pipe", header with { X = 0.16f * side }, end + new Vector3(0f, -0.04f, 0.42f), 0.04f, chrome);
                    Can(chassis, end + new Vector3(0f, -0.04f, 0.42f), end + new Vector3(0f, 0.02f, -0.1f), 0.08f, satin);
                }
                break;
        }
    }

    /// <summary>A silencer: a round can with a steel end cap at the tip.</summary>
    void Can(SceneObject chassis, Vector3 from, Vector3 to, float radius, Material material)
    {
        Beam(chassis, "Silencer", from, to, radius, material, segments: 12);
        var cap = Part(chassis, "Silencer cap", Shapes.Cylinder(radius * 1.05f, 0.05f, 12), steel, Vector3.Lerp(from, to, 0.97f), Vector3.Zero);
        cap.Transform.LocalRotation = Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(to - from));
    }

    static Vector3 ForkTop(BikeSetup s) => s.FrontWheelMount + new Vector3(0f, 0.5f, -0.12f);

    static Vector3 FrontAxle(BikeSetup s) => s.FrontWheelMount - new Vector3(0f, s.SuspensionDistance * 0.25f, 0f);

    static Vector3 RearAxle(BikeSetup s) => s.RearWheelMount - new Vector3(0f, s.SuspensionDistance * 0.25f, 0f);

    /// <summary>
    /// A tyre on its rim with a disc brake; the object spins about its own x axis. Many spokes are wire, laced
    /// from the hub's two flanges to the rim; a few are cast blades, broad at the hub, and three come split in two.
    /// </summary>
    public SceneObject Wheel(SceneObject chassis, string name, Vector3 centre, float radius)
    {
        var wheel = BikeTemplate.Child(chassis, name, centre);
        var tube = radius * 0.24f;
        var sideways = new Vector3(0f, 0f, 90f);
        var rimRadius = radius - tube * 2f;
        Part(wheel, "Tyre", Shapes.Torus(radius - tube, tube, 28, 10), rubber, Vector3.Zero, sideways);
        Part(wheel, "Rim", Shapes.Torus(rimRadius, tube * 0.35f, 24, 6), rim, Vector3.Zero, sideways);
        Part(wheel, "Hub", Shapes.Cylinder(0.05f, 0.16f, 12), chrome, Vector3.Zero, sideways);
        Part(wheel, "Brake disc", Shapes.Cylinder(radius * 0.44f, 0.012f, 18), steel, new Vector3(0.06f, 0f, 0f), sideways);
        Part(wheel, "Disc carrier", Shapes.Cylinder(radius * 0.26f, 0.016f, 10), rim, new Vector3(0.062f, 0f, 0f), sideways);
        Part(wheel, "Spokes", style.Spokes > 6 ? WireSpokes(rimRadius) : CastSpokes(rimRadius), rim, Vector3.Zero, Vector3.Zero);
        return wheel;
    }

    Mesh WireSpokes(float rimRadius)
    {
        var b = new MeshBuilder();
        var wire = Shapes.Box(new Vector3(0.011f, 1f, 0.011f));
        var count = style.Spokes * 2;
        for (var i = 0; i < count; i++)
        {
            // Alternate flanges, each spoke leaving the hub at a tangent so pairs cross on their way out.
            var angle = MathF.Tau * i / count;
            var flange = (i % 2 == 0 ? 1f : -1f) * 0.045f;
            var hub = new Vector3(flange, 0.05f * MathF.Cos(angle + 1.2f), 0.05f * MathF.Sin(angle + 1.2f));
            var tip = new Vector3(0f, rimRadius * MathF.Cos(angle), rimRadius * MathF.Sin(angle));
            var along = tip - hub;
            var turn = Matrix4x4.CreateFromQuaternion(Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(along)));
            b.Append(wire, Matrix4x4.CreateScale(1f, along.Length(), 1f) * turn * Matrix4x4.CreateTranslation((hub + tip) * 0.5f));
        }
        return b.ToMesh("Wire spokes");
    }

    Mesh CastSpokes(float rimRadius)
    {
        var b = new MeshBuilder();
        var hub = 0.05f;
        var split = style.Spokes <= 3;
        // Outline in (across, out); turned a quarter so its thickness lies along the axle.
        var blade = split
            ? Shapes.Extrude([new(-0.018f, hub), new(0.018f, hub), new(0.012f, rimRadius), new(-0.012f, rimRadius)], 0.022f)
            : Shapes.Extrude([new(-0.03f, hub), new(0.03f, hub), new(0.014f, rimRadius), new(-0.014f, rimRadius)], 0.026f);
        var quarter = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        for (var i = 0; i < style.Spokes; i++)
        {
            var angle = MathF.Tau * i / style.Spokes;
            foreach (var fork in split ? (ReadOnlySpan<float>)[-0.2f, 0.2f] : [0f])
                b.Append(blade, quarter * Matrix4x4.CreateRotationX(angle + fork));
        }
        return b.ToMesh("Cast spokes");
    }

    /// <summary>The bar across the top of the forks with its grips; the controller turns it with the steering.</summary>
    public SceneObject Handlebars(SceneObject chassis)
    {
        var bars = BikeTemplate.Child(chassis, "Handlebars", HandlebarPosition);
        var grip = style.BarWidth * 0.5f - 0.01f;
        Part(bars, "Bar", Shapes.Cylinder(0.018f, style.BarWidth, 10), chrome, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Part(bars, "Left grip", Shapes.Cylinder(0.028f, 0.12f, 10), rubber, new Vector3(-grip, 0f, 0f), new Vector3(0f, 0f, 90f));
        Part(bars, "Right grip", Shapes.Cylinder(0.028f, 0.12f, 10), rubber, new Vector3(grip, 0f, 0f), new Vector3(0f, 0f, 90f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Brake and clutch levers ahead of the grips, and a mirror on a stalk on the bare bikes' bars.
            Part(bars, "Lever", Shapes.Box(new Vector3(0.13f, 0.012f, 0.02f)), satin, new Vector3((grip - 0.06f) * side, -0.01f, 0.06f), new Vector3(0f, 12f * side, 0f));
            if (style.Fairing != FairingShape.Full)
            {
                Beam(bars, "Mirror stalk", new Vector3((grip - 0.12f) * side, 0f, 0f), new Vector3((grip - 0.06f) * side, 0.2f, -0.03f), 0.008f, satin, segments: 5);
                Part(bars, "Mirror", Shapes.Box(new Vector3(0.11f, 0.06f, 0.025f)), rubber, new Vector3((grip - 0.05f) * side, 0.22f, -0.03f), Vector3.Zero);
            }
        }
        Part(bars, "Clocks", Shapes.Box(new Vector3(0.16f, 0.08f, 0.05f)), rubber, new Vector3(0f, 0.06f, 0.04f), new Vector3(-30f, 0f, 0f));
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
    /// (torso, a head with helmet and visor, two arms bent at the elbow to gloved hands round the grips) and two legs
    /// bent at the knee to boots on the pegs. The figure's origin is the seat.
    /// </summary>
    public RiderFigure Rider(SceneObject chassis)
    {
        var hip = Hip;
        var rider = BikeTemplate.Child(chassis, "Rider", hip);
        var body = BikeTemplate.Child(rider, RiderMoves.Body, Vector3.Zero);
        var bones = new List<(HumanBone, Transform)> { (HumanBone.Spine, body.Transform) };
        var spine = Spine;
        Torso(body, spine, suit, style.Fairing == FairingShape.Full ? paint : null);
        var neck = spine * 0.56f;
        var head = BikeTemplate.Child(body, "Head", neck);
        bones.Add((HumanBone.Head, head.Transform));
        Helmet(head, HeadOffset - neck, 0.15f, paint, trim);
        var shoulder = spine * 0.5f;
        var grips = HandlebarPosition - hip;
        var hands = new Transform[2];
        var feet = new Transform[2];
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var left = side < 0f;
            // Elbows bent out and down, which leaves the arms the slack to follow the bars as they turn.
            hands[left ? 0 : 1] = Arm(body, left, shoulder + new Vector3(0.19f * side, 0f, 0f), grips + new Vector3((style.BarWidth * 0.5f - 0.03f) * side, 0f, 0f),
                Quaternion.Identity, new Vector3(0.1f * side, -0.1f, 0f), 0.062f, suit, rubber, trim, bones);

            var leg = BikeTemplate.Child(rider, left ? RiderMoves.LeftLeg : RiderMoves.RightLeg, new Vector3(0.15f * side, 0f, 0f));
            var knee = new Vector3(0.05f * side, -0.08f, 0.35f);
            var ankle = new Vector3(0.05f * side, -0.48f, 0.05f);
            Beam(leg, "Thigh", Vector3.Zero, knee, 0.085f, suit);
            var shin = BikeTemplate.Child(leg, left ? "Left shin" : "Right shin", knee);
            Beam(shin, "Shin", Vector3.Zero, ankle - knee, 0.066f, suit);
            Part(shin, "Knee slider", Shapes.Box(new Vector3(0.03f, 0.07f, 0.09f)), trim, new Vector3(0.08f * side, 0f, 0.01f), Vector3.Zero);
            var foot = BikeTemplate.Child(shin, left ? "Left foot" : "Right foot", ankle - knee);
            Boot(foot, new Vector3(0f, -0.03f, 0.03f));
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
    /// <paramref name="bend"/> to a gloved hand holding <paramref name="grip"/>, the hand turned by <paramref name="gripTurn"/>
    /// so the grip runs across it; its three bones are added to <paramref name="bones"/>. Positions are in the parent's space.
    /// Returns the hand.
    /// </summary>
    internal static Transform Arm(SceneObject parent, bool left, Vector3 shoulder, Vector3 grip, Quaternion gripTurn, Vector3 bend, float radius,
        Material sleeve, Material glove, Material guard, List<(HumanBone, Transform)> bones)
    {
        var arm = BikeTemplate.Child(parent, left ? RiderMoves.LeftArmName : RiderMoves.RightArmName, shoulder);
        var reach = grip - Rotation.Rotate(gripTurn, Glove.GripFromWrist) - shoulder;
        var elbow = reach * 0.5f + bend;
        Beam(arm, "Upper arm", Vector3.Zero, elbow, radius, sleeve);
        var forearm = BikeTemplate.Child(arm, left ? "Left forearm" : "Right forearm", elbow);
        var along = Vector3.Normalize(reach - elbow);
        // The sleeve's round end stops at the wrist, inside the glove's cuff.
        Beam(forearm, "Forearm", Vector3.Zero, reach - elbow - along * radius * 0.9f, radius * 0.9f, sleeve);
        var hand = Glove.Hand(forearm, left, reach - elbow, gripTurn, along, radius * 0.9f, glove, guard);
        bones.Add((left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, arm.Transform));
        bones.Add((left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, forearm.Transform));
        bones.Add((left ? HumanBone.LeftHand : HumanBone.RightHand, hand.Transform));
        return hand.Transform;
    }

    /// <summary>A round bar from one point to another.</summary>
    internal static void Beam(SceneObject parent, string name, Vector3 from, Vector3 to, float radius, Material material, int segments = 8)
    {
        var along = to - from;
        var part = Part(parent, name, Shapes.Capsule(radius, along.Length() + radius * 2f, segments, 2), material, (from + to) * 0.5f, Vector3.Zero);
        part.Transform.LocalRotation = Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(along));
    }

    /// <summary>A flat bar of the given cross-section (width, height) from one point to another: cheaper than a round one.</summary>
    static void Bar(SceneObject parent, string name, Vector3 from, Vector3 to, Vector2 section, Material material)
    {
        var along = to - from;
        var part = Part(parent, name, Shapes.Box(new Vector3(section.X, along.Length(), section.Y)), material, (from + to) * 0.5f, Vector3.Zero);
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
