using System.Numerics;
using Apex;
using Apex.Content.Cars;
using Apex.Engine;

namespace Apex.Tests.Vehicles;

/// <summary>The car template on a wide flat floor, in a race of the given type that exists but runs nothing, in a fresh runtime.</summary>
sealed class CarFixture
{
    public readonly HeadlessHost Host;
    public readonly SceneObject Root;
    public readonly Car_Controller Car;
    public readonly RigidBody Body;

    public CarFixture(bool player = false, RaceManager.RaceType? raceType = RaceManager.RaceType.Circuit, PhysicMaterial? floorMaterial = null,
        Action<Car_Controller>? tune = null, string? input = null, Action? scene = null)
    {
        Host = new HeadlessHost();
        Log.Echo = false;
        if (input is not null) Engine.Input.Install(new ScriptedInputDevice(input));
        BikeFixture.Floor(floorMaterial);
        if (raceType is { } type) BikeFixture.Race()._raceType = type;
        scene?.Invoke();
        var template = CarTemplate.Build(CarSetup.Default, player);
        tune?.Invoke(template.GetComponent<Car_Controller>()!);
        Root = SceneObject.Copy(template);
        Root.SetActive(true);
        Car = Root.GetComponent<Car_Controller>()!;
        Body = Root.GetComponent<RigidBody>()!;
        Host.Step(30);
    }

    /// <summary>Lets the car drive (the race clears the flag before the first frame).</summary>
    public CarFixture Go()
    {
        Car.controllable = true;
        return this;
    }

    /// <summary>Sets the car rolling straight ahead at a speed and lets the physics take it from there.</summary>
    public CarFixture At(float mph)
    {
        Body.Velocity = Root.Transform.Forward * (mph / 2.237f);
        Host.Step();
        return this;
    }

    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    /// <summary>How far the body leans over sideways, degrees, whichever side.</summary>
    public float Roll => MathF.Abs(MathF.Asin(Math.Clamp(Root.Transform.Right.Y, -1f, 1f))) * Mathx.Rad2Deg;
}
