using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Bikes;

/// <summary>
/// Builds an inactive motorbike template for the race to copy: the rigid body, two wheel colliders with their
/// ground effects, the controller with its sounds and nitro flames, and a procedural model — frame, tank,
/// fairing, seat, spoked wheels, handlebars, exhaust and a rider held to the bike by IK — on a chassis that leans into bends.
/// The race adds the racer's record and progress tracker to the templates it uses.
/// </summary>
public static class BikeTemplate
{
    public const string ChassisName = "Chassis";

    /// <summary>
    /// A player's bike carries the "Player" tag, <see cref="PlayerControl"/> and the mounted camera viewpoints.
    /// The style shapes the model only; without one the bike is the middleweight sports bike.
    /// </summary>
    public static SceneObject Build(BikeSetup setup, bool player, string name = "Bike", BikeStyle? style = null)
    {
        var root = new SceneObject(name);
        root.SetActive(false);

        var body = root.AddComponent<RigidBody>();
        body.Mass = setup.Mass;
        var hull = Child(root, "Body collider", new Vector3(0f, 0.9f, 0f));
        hull.AddComponent<BoxCollider>().Size = new Vector3(0.45f, 0.6f, 1.5f);

        var bike = root.AddComponent<Motorbike_Controller>();
        bike.IsAi = !player;
        bike.centerOfMass = setup.CenterOfMass;
        bike.brakeForce = setup.BrakeForce;
        bike.brakeTorque = setup.BrakeTorque;
        bike.enableNitro = true;
        bike.enableSlipstream = true;
        bike.slipstreamRayHeight = 0.9f;

        // Viewpoints cycle in hierarchy order: the fixed one over the nose first, then the rider's own.
        // Both look a little down, so the fairing and front wheel, or the bars and the rider's hands, stay in view.
        if (player) MountedView(root, "Bonnet view", new Vector3(0f, 1.42f, 0.5f), 18f, CameraMode.Fixed);
        var kit = new BikeModel(setup, style ?? BikeStyle.Default);
        var chassis = Child(root, ChassisName, Vector3.Zero);
        bike.chassis = chassis;
        kit.Frame(chassis, setup);
        var rider = kit.Rider(chassis);

        bike.frontWheelCollider = WheelCollider(root, "Front wheel collider", setup.FrontWheelMount, setup.FrontWheelRadius, setup.SuspensionDistance);
        bike.rearWheelCollider = WheelCollider(root, "Rear wheel collider", setup.RearWheelMount, setup.RearWheelRadius, setup.SuspensionDistance);
        bike.frontWheelTransform = kit.Wheel(chassis, "Front wheel", RestCentre(setup.FrontWheelMount, setup.SuspensionDistance), setup.FrontWheelRadius).Transform;
        bike.rearWheelTransform = kit.Wheel(chassis, "Rear wheel", RestCentre(setup.RearWheelMount, setup.SuspensionDistance), setup.RearWheelRadius).Transform;
        bike.handlebars = kit.Handlebars(chassis);
        bike.MyANim = RiderRig.Wire(rider, chassis, bike.handlebars, RiderMoves.Controller);

        bike.brakelightGroup = kit.Lamp(chassis, "Brake lights", kit.TailLampPosition, Color.FromHex(0xFF2020));
        bike.nitroGroup = NitroFlames(root, kit.ExhaustTip);

        bike.engineSound = BikeSounds.Engine;
        bike.nitroSound = BikeSounds.Nitro;
        bike.crashSounds = [.. BikeSounds.Crashes];
        bike.engineAudioSource = EngineSource(root, EngineSoundAt);
        bike.nitroAudioSource = NitroSource(root, NitroSoundAt);

        if (player)
        {
            root.Tag = RaceManager.PlayerTag;
            bike.maxSteerAngle = setup.PlayerSteerLock;
            // The desktop reads keyboard and pad; the touch layouts are for scenes that choose them.
            root.AddComponent<PlayerControl>().inputType = PlayerControl.InputTypes.Desktop;
            MountedView(chassis, "Rider view", kit.EyePosition, 24f, CameraMode.FirstPerson);
        }
        return root;
    }

    /// <summary>Where the wheel's centre sits with the bike at rest: a quarter of the travel below the mount, the spring at half travel under the static load.</summary>
    internal static Vector3 RestCentre(Vector3 mount, float travel) => mount - new Vector3(0f, travel * 0.25f, 0f);

    static WheelCollider WheelCollider(SceneObject root, string name, Vector3 mount, float radius, float travel)
    {
        var o = Child(root, name, mount);
        var wheel = o.AddComponent<WheelCollider>();
        wheel.Radius = radius;
        wheel.SuspensionDistance = travel;
        o.AddComponent<Wheels>();
        SkidSource(o);
        return wheel;
    }

    /// <summary>Where on the bike its engine and its nitro are heard from.</summary>
    internal static readonly Vector3 EngineSoundAt = new(0f, 0.5f, 0f), NitroSoundAt = new(0f, 0.6f, -0.9f);

    /// <summary>The engine's loop; started anywhere in it, so bikes that share a sound do not rev in step on the grid.</summary>
    internal static AudioSource EngineSource(SceneObject root, Vector3 at)
    {
        var engine = Child(root, "Engine sound", at).AddComponent<AudioSource>();
        engine.StartAnywhere = true;
        return engine;
    }

    /// <summary>The nitro's hiss, silent until nitro first burns so that it swells in then as it does every later time.</summary>
    internal static AudioSource NitroSource(SceneObject root, Vector3 at)
    {
        var nitro = Child(root, "Nitro sound", at).AddComponent<AudioSource>();
        nitro.Volume = 0f;
        nitro.StartAnywhere = true;
        return nitro;
    }

    /// <summary>
    /// The wheel's skid loop, which its <see cref="Wheels"/> plays from the start and turns up only while the tyre
    /// slips: silent until then, so a grid of bikes does not hiss as the race loads; heard like the engine, from a few
    /// metres on. Every wheel of the race starts the same loop in the same frame: each starts it somewhere else.
    /// </summary>
    internal static AudioSource SkidSource(SceneObject wheel)
    {
        var skid = wheel.AddComponent<AudioSource>();
        skid.Volume = 0f;
        skid.MinDistance = 3f;
        skid.StartAnywhere = true;
        return skid;
    }

    /// <summary>
    /// A jet of flame out of each exhaust while nitro burns: a white-hot core inside a blue flame inside a faint
    /// violet glow, each emitted once a physics step and living in the exhaust's own space, so at speed the
    /// flame stays on the pipe. The controller emits them; they never emit by themselves. Twin pipes
    /// <paramref name="pipeSpacing"/> apart each get a jet.
    /// </summary>
    internal static SceneObject NitroFlames(SceneObject root, Vector3 exhaustTip, float pipeSpacing = 0f)
    {
        var group = Child(root, "Nitro", exhaustTip);
        group.Transform.LocalEulerAngles = new Vector3(-6f, 180f, 0f);
        (string Name, Color Colour, float Speed, float Size, float Life, float Spread)[] layers =
        [
            // Outermost first: they draw in this order without depth writes, so the core shows through.
            ("Flame glow", Color.FromHex(0x8A5CFF, 0.35f), 6f, 0.6f, 0.15f, 8f),
            ("Flame", Color.FromHex(0x3D7BFF, 0.85f), 8f, 0.32f, 0.12f, 4f),
            ("Flame core", Color.FromHex(0xF2FBFF), 7f, 0.16f, 0.09f, 2f),
        ];
        ReadOnlySpan<float> pipes = pipeSpacing > 0f ? [-pipeSpacing * 0.5f, pipeSpacing * 0.5f] : [0f];
        foreach (var pipe in pipes)
        foreach (var (name, colour, speed, size, life, spread) in layers)
        {
            var flame = Child(group, name, new Vector3(pipe, 0f, 0f)).AddComponent<ParticleSystem>();
            flame.LocalSpace = true;
            flame.Lifetime = life;
            flame.StartSpeed = speed;
            flame.SpeedJitter = 0.25f;
            flame.StartSize = size;
            flame.EndSize = size * 0.3f;
            flame.SpreadAngle = spread;
            flame.StartColor = colour;
            flame.EndColor = colour.WithAlpha(0f);
            flame.MaxParticles = 40;
        }
        return group;
    }

    static void MountedView(SceneObject parent, string name, Vector3 at, float pitchDown, CameraMode mode)
    {
        var view = Child(parent, name, at);
        view.Transform.LocalEulerAngles = new Vector3(pitchDown, 0f, 0f);
        view.AddComponent<ChildCameraPosition>().mode = mode;
    }

    internal static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
