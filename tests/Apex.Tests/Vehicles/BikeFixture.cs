using System.Numerics;
using Apex;
using Apex.Content.Bikes;
using Apex.Engine;

namespace Apex.Tests.Vehicles;

/// <summary>The bike template on a wide flat floor, in a race that exists (so the bike's frame step runs), in a fresh runtime.</summary>
sealed class BikeFixture
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Root;
    public readonly Motorbike_Controller Bike;
    public readonly RigidBody Body;

    public BikeFixture(bool player = false, bool inRace = true, PhysicMaterial? floorMaterial = null, Action<Motorbike_Controller>? tune = null, string? input = null, Action? scene = null,
        float frameTime = HeadlessHost.DefaultFrameTime)
    {
        Host = new HeadlessHost(frameTime: frameTime);
        if (input is not null) Engine.Input.Install(new ScriptedInputDevice(input));
        Floor(floorMaterial);
        if (inRace) Race();
        scene?.Invoke();
        var template = BikeTemplate.Build(BikeSetup.Default, player);
        if (tune is not null) tune(template.GetComponent<Motorbike_Controller>()!);
        Root = SceneObject.Copy(template);
        Root.SetActive(true);
        Bike = Root.GetComponent<Motorbike_Controller>()!;
        Body = Root.GetComponent<RigidBody>()!;
        Host.RunSeconds(0.5f);
    }

    /// <summary>Lets the bike drive (the race clears the flag before the first frame).</summary>
    public BikeFixture Go()
    {
        Bike.controllable = true;
        return this;
    }

    public static MeshCollider Floor(PhysicMaterial? material = null)
    {
        var floor = new SceneObject("Floor") { Layer = Layers.Ground };
        const float Half = 2000f;
        var collider = floor.AddComponent<MeshCollider>();
        collider.SetMesh([new(-Half, 0f, -Half), new(Half, 0f, -Half), new(-Half, 0f, Half), new(Half, 0f, Half)], [0, 2, 1, 1, 2, 3]);
        collider.Material = material;
        return collider;
    }

    /// <summary>A race manager that only has to exist: it spawns nothing and runs no countdown.</summary>
    public static RaceManager Race()
    {
        var o = new SceneObject("Race");
        o.SetActive(false);
        var race = o.AddComponent<RaceManager>();
        race.Enabled = false;
        o.SetActive(true);
        return race;
    }

    /// <summary>Builds an object inactive so its fields are set before it is created, then wakes it.</summary>
    public static T Make<T>(string name, Action<T>? setUp = null, Transform? parent = null) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        if (parent is not null) o.Transform.SetParent(parent, keepWorld: false);
        var component = o.AddComponent<T>();
        setUp?.Invoke(component);
        o.SetActive(true);
        return component;
    }

    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);
}
