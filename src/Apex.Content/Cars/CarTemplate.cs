using System.Numerics;
using Apex.Content.Bikes;
using Apex.Engine;

namespace Apex.Content.Cars;

/// <summary>
/// Builds an inactive car template for the race to copy: the rigid body with its hull, four wheel colliders
/// with their ground effects, the controller with its sounds, brake lights and nitro flames, and the model
/// with its driver and steering wheel. The race adds the racer's record and progress tracker.
/// </summary>
public static class CarTemplate
{
    /// <summary>
    /// Smooth and dead: a car that meets a wall or another car slides along it instead of climbing it, so a
    /// bunched start into the first bend does not stack cars on one another.
    /// </summary>
    static readonly PhysicMaterial Paintwork = new("Paintwork") { Friction = 0.05f, Bounciness = 0f };

    /// <summary>
    /// The hull the car collides with: higher off the ground than the body's sills, so kerbs and rough verges pass
    /// under it, and with its lower edges bevelled all round, so a car that runs over a road edge slides off it
    /// instead of balancing there with its wheels in the air.
    /// </summary>
    static readonly Vector3[] HullPoints =
    [
        new(-0.6f, 0.5f, -1.9f), new(0.6f, 0.5f, -1.9f), new(-0.6f, 0.5f, 1.9f), new(0.6f, 0.5f, 1.9f),
        new(-0.9f, 0.72f, -2.2f), new(0.9f, 0.72f, -2.2f), new(-0.9f, 0.72f, 2.2f), new(0.9f, 0.72f, 2.2f),
        new(-0.9f, 0.99f, -2.2f), new(0.9f, 0.99f, -2.2f), new(-0.9f, 0.99f, 2.2f), new(0.9f, 0.99f, 2.2f),
    ];

    /// <summary>A wheel's skid loop as a bike's, heard from nearer: a car slides on four tyres where a bike has two.</summary>
    internal static AudioSource SkidSource(SceneObject wheel)
    {
        var skid = BikeTemplate.SkidSource(wheel);
        skid.MinDistance = 2.1f;
        return skid;
    }

    /// <summary>Where the car's engine is heard from: under the bonnet.</summary>
    internal static readonly Vector3 EngineSoundAt = new(0f, 0.6f, 1.4f);

    /// <summary>The chase camera further back and higher than for a bike: the car is longer and wider.</summary>
    public static void FitChaseCamera(PlayerCamera chase)
    {
        chase.distance = 6.5f;
        chase.height = 2.1f;
        chase.lookAtHeight = 1f;
    }

    /// <summary>A player's car carries the "Player" tag, <see cref="PlayerControl"/> and the mounted camera viewpoints.</summary>
    public static SceneObject Build(CarSetup setup, bool player, string name = "Car")
    {
        var root = new SceneObject(name);
        root.SetActive(false);

        var body = root.AddComponent<RigidBody>();
        body.Mass = setup.Mass;
        var hull = BikeTemplate.Child(root, "Body collider", Vector3.Zero).AddComponent<MeshCollider>();
        hull.SetMesh(HullPoints, ReadOnlySpan<int>.Empty);
        hull.Convex = true;
        hull.Material = Paintwork;
        var cabin = BikeTemplate.Child(root, "Cabin collider", new Vector3(0f, 1.1f, -0.55f)).AddComponent<BoxCollider>();
        cabin.Size = new Vector3(1.4f, 0.36f, 1.7f);
        cabin.Material = Paintwork;

        var car = root.AddComponent<Car_Controller>();
        car.centerOfMass = setup.CenterOfMass;
        car.engineTorque = setup.EngineTorque;
        car.boost = setup.Boost;
        car.brakeForce = setup.BrakeForce;
        car.enableNitro = true;
        car.enableSlipstream = true;
        car.slipstreamRayHeight = 0.7f;

        if (player) BikeTemplate.Child(root, "Bonnet view", new Vector3(0f, 1.05f, 0.75f)).AddComponent<ChildCameraPosition>().mode = CameraMode.Fixed;
        var kit = new CarModel(setup);
        kit.Body(root);
        var driver = kit.Driver(root);
        var steering = kit.SteeringWheel(root);
        car.steeringWheel = steering.Transform;
        RiderRig.Wire(driver, root, steering, moves: null);

        (car.FL_WheelCollider, car.FL_Wheel) = Wheel(root, kit, setup, "Front left", front: true, left: true);
        (car.FR_WheelCollider, car.FR_Wheel) = Wheel(root, kit, setup, "Front right", front: true, left: false);
        (car.RL_WheelCollider, car.RL_Wheel) = Wheel(root, kit, setup, "Rear left", front: false, left: true);
        (car.RR_WheelCollider, car.RR_Wheel) = Wheel(root, kit, setup, "Rear right", front: false, left: false);

        car.brakelightGroup = kit.BrakeLights(root);
        car.nitroGroup = BikeTemplate.NitroFlames(root, CarModel.ExhaustTip, CarModel.ExhaustSpacing);

        car.engineSound = CarSounds.Engine;
        car.nitroSound = CarSounds.Nitro;
        car.crashSounds = [.. CarSounds.Crashes];
        car.engineAudioSource = BikeTemplate.EngineSource(root, EngineSoundAt);
        car.nitroAudioSource = BikeTemplate.NitroSource(root, CarModel.ExhaustTip);

        if (player)
        {
            root.Tag = RaceManager.PlayerTag;
            root.AddComponent<PlayerControl>().inputType = PlayerControl.InputTypes.Desktop;
            BikeTemplate.Child(root, "Driver view", CarModel.EyePosition).AddComponent<ChildCameraPosition>().mode = CameraMode.FirstPerson;
        }
        return root;
    }

    static (WheelCollider, Transform) Wheel(SceneObject root, CarModel kit, CarSetup setup, string name, bool front, bool left)
    {
        var mount = setup.WheelMount(front, left);
        var o = BikeTemplate.Child(root, name + " wheel collider", mount);
        var wheel = o.AddComponent<WheelCollider>();
        wheel.Radius = setup.WheelRadius;
        wheel.SuspensionDistance = setup.SuspensionDistance;
        var spring = wheel.SuspensionSpring;
        spring.TargetPosition = setup.SpringRest;
        wheel.SuspensionSpring = spring;
        var grip = wheel.ForwardFriction;
        grip.Stiffness = setup.ForwardGrip;
        wheel.ForwardFriction = grip;
        o.AddComponent<Wheels>();
        SkidSource(o);
        // The controller puts the visual wheel where the collider's wheel is every frame; this is only its first place.
        var visual = kit.Wheel(root, name + " wheel", mount - new Vector3(0f, setup.SuspensionDistance * 0.5f, 0f), left);
        return (wheel, visual.Transform);
    }
}
