using Apex.Content.Cars;
using Apex.Engine;
using Ride = Apex.Bench.HandlingBench.Ride;

namespace Apex.Bench;

/// <summary>The car template on the flat floor of the handling group: the car's half of its figures.</summary>
static class CarHandling
{
    static SceneObject Template() => CarTemplate.Build(CarSetup.Default, player: false);

    public static void Run()
    {
        HandlingBench.flips = 0;
        var (zeroTo100, topSpeed) = Straight();
        Program.Metric("car.0to100.s", zeroTo100, "s");
        Program.Metric("car.topspeed.mph", topSpeed, "mph");
        Program.Metric("car.brake100.s", Brake(), "s");
        Program.Metric("car.bend60m.mph", HandlingBench.FastestBend(Template), "mph");
        Program.Metric("car.handbrake.yawrate", HandbrakeTurn(), "deg/s");
        FullLock(60f);
        FullLock(120f);
        Program.Metric("car.flips", HandlingBench.flips, "count");
        Cost();
    }

    /// <summary>Full throttle from rest: the time to 100 MPH and the slowest speed over the last 5 s of 40.</summary>
    static (float ZeroTo100, float Held) Straight()
    {
        var ride = new Ride(Template);
        ride.Car.motorInput = 1f;
        var to100 = ride.Until(() => ride.Mph >= 100f, 20f);
        ride.For(35f - to100, () => { });
        var slowest = float.MaxValue;
        ride.For(5f, () => slowest = MathF.Min(slowest, ride.Mph));
        return (to100, slowest);
    }

    /// <summary>Full brake from 100 MPH to rest.</summary>
    static float Brake()
    {
        var ride = new Ride(Template, speedMph: 100f);
        ride.Car.brakeInput = 1f;
        return ride.Until(() => ride.Body.Velocity.Length() < 0.3f, 20f);
    }

    /// <summary>At 60 MPH, full lock and a full handbrake pull: the yaw rate 1 s later.</summary>
    static float HandbrakeTurn()
    {
        var ride = new Ride(Template, speedMph: 60f);
        ride.Car.steerInput = 1f;
        ride.Car.handbrakeInput = 1f;
        ride.For(1f, () => { });
        return MathF.Abs(ride.YawRate);
    }

    /// <summary>Full lock one way and the other at a speed, with the throttle open, six times: any roll-over counts as a flip.</summary>
    static void FullLock(float mph)
    {
        var ride = new Ride(Template, speedMph: mph);
        var car = ride.Car;
        for (var i = 0; i < 6; i++)
        {
            car.steerInput = i % 2 == 0 ? 1f : -1f;
            ride.For(3f, () => car.motorInput = ride.Mph < mph ? 1f : 0f);
        }
    }

    /// <summary>What one car costs a frame while it slides on marked ground: time and bytes allocated.</summary>
    static void Cost()
    {
        var ride = new Ride(Template, speedMph: 60f, surfaces: true);
        ride.Car.handbrakeInput = 1f;
        ride.Car.steerInput = 0.5f;
        HandlingBench.FrameCost(ride, "car");
    }
}
