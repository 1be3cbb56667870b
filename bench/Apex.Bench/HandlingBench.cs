using System.Numerics;
using Apex.Content.Bikes;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// How the bike template rides with the controller's defaults, on flat ground and a slope: acceleration,
/// top speed, braking, the fastest 60 m-radius bend it holds, and how often it tips over; then a rider at the
/// keys against the autopilot on real levels; and how the car template drives: acceleration, top speed,
/// braking, its handbrake turn and whether full lock rolls it.
/// </summary>
static class HandlingBench
{
    internal const float Mph = 2.237f;
    const float BendRadius = 60f;
    internal static int flips;

    static SceneObject Bike() => BikeTemplate.Build(BikeSetup.Default, player: false);

    public static void Run()
    {
        flips = 0;
        var (zeroTo100, topSpeed) = Straight();
        Program.Metric("bike.0to100.s", zeroTo100, "s");
        Program.Metric("bike.topspeed.mph", topSpeed, "mph");
        Program.Metric("bike.brake100.s", Brake(), "s");
        Program.Metric("bike.bend60m.mph", FastestBend(Bike), "mph");
        FullSteerAtSpeed();
        Program.Metric("bike.slope15.mph", Slope(), "mph");
        Program.Metric("bike.drop1m.airborne.s", Drop(), "s");
        Program.Metric("bike.flips", flips, "count");
        Cost();
        KeysLap.Run();
        CarHandling.Run();
    }

    /// <summary>What one bike costs a frame while it skids on marked ground: time and bytes allocated.</summary>
    static void Cost()
    {
        var ride = new Ride(Bike, speedMph: 60f, surfaces: true);
        ride.Bike.brakeInput = 1f;
        ride.Bike.steerInput = 0.5f;
        FrameCost(ride, "bike");
    }

    /// <summary>Time and bytes a frame of a sliding vehicle costs, after a second to settle into the slide.</summary>
    internal static void FrameCost(Ride ride, string vehicle)
    {
        ride.For(1f, () => { });
        var frames = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ride.For(3f, () => frames++);
        clock.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Program.Metric(vehicle + ".frame.us", clock.Elapsed.TotalMicroseconds / frames, "us");
        Program.Metric(vehicle + ".frame.alloc.bytes", (double)bytes / frames, "bytes");
    }

    /// <summary>Full throttle from rest on a long straight: the time to 100 MPH and the speed held over the last 5 s of 40.</summary>
    static (float ZeroTo100, float Held) Straight()
    {
        var ride = new Ride(Bike);
        ride.Bike.motorInput = 1f;
        var to100 = ride.Until(() => ride.Bike.ExactSpeed >= 100f, 20f);
        ride.For(35f - to100, () => { });
        var slowest = float.MaxValue;
        ride.For(5f, () => slowest = MathF.Min(slowest, ride.Bike.ExactSpeed));
        return (to100, slowest);
    }

    /// <summary>Full brake from 100 MPH to rest.</summary>
    static float Brake()
    {
        var ride = new Ride(Bike, speedMph: 100f);
        ride.Bike.brakeInput = 1f;
        return ride.Until(() => ride.Body.Velocity.Length() < 0.3f, 20f);
    }

    /// <summary>The highest speed at which a steering rider keeps a 60 m-radius circle for 10 s within 4 m of its line.</summary>
    internal static float FastestBend(Func<SceneObject> vehicle)
    {
        var best = 0f;
        for (var target = 50f; target <= 130f; target += 5f)
        {
            var ride = new Ride(vehicle, speedMph: target, position: new Vector3(-BendRadius, 0f, 0f));
            var worst = 0f;
            var slowest = float.MaxValue;
            // Two seconds to settle into the bend, then ten seconds on it.
            ride.For(2f, () => FollowCircle(ride, target));
            ride.For(10f, () =>
            {
                worst = MathF.Max(worst, MathF.Abs(FollowCircle(ride, target)));
                slowest = MathF.Min(slowest, ride.Mph);
            });
            if (worst > 4f || slowest < target - 5f) break;
            best = target;
        }
        return best;
    }

    /// <summary>Steers along the circle round the origin (clockwise seen from above) and holds the speed; returns the distance off the line.</summary>
    static float FollowCircle(Ride ride, float targetMph)
    {
        var position = ride.Body.Position with { Y = 0f };
        var outward = Vector3.Normalize(position);
        var along = new Vector3(outward.Z, 0f, -outward.X);
        var local = ride.Body.Transform.InverseTransformDirection(along);
        var headingError = MathF.Atan2(local.X, local.Z);
        var offLine = position.Length() - BendRadius;
        ride.Drive(ride.Mph < targetMph ? 1f : 0f, Math.Clamp(3f * headingError + 0.08f * offLine, -1f, 1f));
        return offLine;
    }

    /// <summary>Full lock one way and the other at top speed, eight times.</summary>
    static void FullSteerAtSpeed()
    {
        var ride = new Ride(Bike, speedMph: 150f);
        ride.Bike.motorInput = 1f;
        for (var i = 0; i < 8; i++)
        {
            ride.Bike.steerInput = i % 2 == 0 ? 1f : -1f;
            ride.For(2.5f, () => { });
        }
    }

    /// <summary>Full throttle up a long 15 % slope from 20 MPH: the speed after 200 m of climbing.</summary>
    static float Slope()
    {
        var grade = MathF.Atan(0.15f) * Mathx.Rad2Deg;
        var ride = new Ride(Bike, speedMph: 20f, floorPitch: -grade);
        ride.Bike.motorInput = 1f;
        var start = ride.Body.Position;
        ride.Until(() => Vector3.Distance(ride.Body.Position, start) >= 200f, 40f);
        return ride.Bike.ExactSpeed;
    }

    /// <summary>Dropped 1 m onto flat ground at rest: seconds spent with both wheels in the air again after it first lands.</summary>
    static float Drop()
    {
        var ride = new Ride(Bike, height: 1f);
        var front = ride.Bike.frontWheelCollider!;
        var rear = ride.Bike.rearWheelCollider!;
        ride.Until(() => front.IsGrounded || rear.IsGrounded, 3f);
        var airborne = 0f;
        ride.For(3f, () => airborne += front.IsGrounded || rear.IsGrounded ? 0f : HeadlessHost.DefaultFrameTime);
        return airborne;
    }

    /// <summary>One vehicle on a wide floor inside a race that has started, in a fresh runtime.</summary>
    internal sealed class Ride
    {
        readonly HeadlessHost host;
        readonly SceneObject vehicle;
        public readonly RigidBody Body;

        public Motorbike_Controller Bike => vehicle.GetComponent<Motorbike_Controller>()!;

        public Car_Controller Car => vehicle.GetComponent<Car_Controller>()!;

        /// <summary>The vehicle's speed in MPH, unrounded.</summary>
        public float Mph => Body.Velocity.Length() * HandlingBench.Mph;

        /// <summary>Throttle and steering into whichever controller the vehicle has.</summary>
        public void Drive(float motor, float steer)
        {
            if (vehicle.GetComponent<Motorbike_Controller>() is { } bike) (bike.motorInput, bike.steerInput) = (motor, steer);
            if (vehicle.GetComponent<Car_Controller>() is { } car) (car.motorInput, car.steerInput) = (motor, steer);
        }

        /// <summary>Degrees per second about the world's up axis; positive turns right.</summary>
        public float YawRate => Body.AngularVelocity.Y * Mathx.Rad2Deg;

        /// <param name="template">Builds the vehicle to copy, in the ride's runtime; the copy is made controllable once it stands on the floor.</param>
        public Ride(Func<SceneObject> template, float speedMph = 0f, Vector3? position = null, float floorPitch = 0f, float height = 0f, bool surfaces = false)
        {
            host = new HeadlessHost();
            var floor = Floor(floorPitch);
            if (surfaces) Surfaces(floor);
            var race = new SceneObject("Race");
            race.SetActive(false);
            race.AddComponent<RaceManager>().Enabled = false;
            race.SetActive(true);

            vehicle = SceneObject.Copy(template());
            var start = position ?? Vector3.Zero;
            var pitch = Rotation.Euler(floorPitch, 0f, 0f);
            vehicle.Transform.SetPositionAndRotation(Vector3.Transform(start, pitch) + new Vector3(0f, height, 0f), pitch);
            vehicle.SetActive(true);
            Body = vehicle.GetComponent<RigidBody>()!;
            host.Step();
            if (vehicle.GetComponent<Motorbike_Controller>() is { } bike) bike.controllable = true;
            if (vehicle.GetComponent<Car_Controller>() is { } car) car.controllable = true;
            Body.Velocity = Vector3.Transform(Vector3.UnitZ, pitch) * (speedMph / HandlingBench.Mph);
            host.Step();
        }

        static MeshCollider Floor(float pitch)
        {
            var floor = new SceneObject("Floor") { Layer = Layers.Ground };
            floor.Transform.EulerAngles = new Vector3(pitch, 0f, 0f);
            const float Half = 3000f;
            var collider = floor.AddComponent<MeshCollider>();
            collider.SetMesh([new(-Half, 0f, -Half), new(Half, 0f, -Half), new(-Half, 0f, Half), new(Half, 0f, Half)], [0, 2, 1, 1, 2, 3]);
            return collider;
        }

        /// <summary>Asphalt with smoke, marks and a skid sound.</summary>
        static void Surfaces(MeshCollider floor)
        {
            floor.Material = new PhysicMaterial("Asphalt");
            var smoke = new SceneObject("Smoke");
            smoke.SetActive(false);
            smoke.AddComponent<ParticleSystem>();
            var o = new SceneObject("Surfaces");
            o.SetActive(false);
            o.AddComponent<SurfaceManager>().physicMaterialSurface.Add(new SurfaceManager.PhysicMaterialSurface
            {
                physicMaterial = floor.Material, allowSkidmark = true, skidParticle = smoke, skidSound = Synth.Noise("Skid", 1f),
            });
            o.AddComponent<Skidmark>();
            o.SetActive(true);
        }

        public void For(float seconds, Action everyFrame)
        {
            var frames = (int)MathF.Ceiling(seconds / host.FrameTime);
            for (var i = 0; i < frames; i++) Frame(everyFrame);
        }

        /// <summary>Seconds until the condition holds (or the limit).</summary>
        public float Until(Func<bool> condition, float limit)
        {
            var frames = 0;
            while (!condition() && frames * host.FrameTime < limit)
            {
                Frame(() => { });
                frames++;
            }
            return frames * host.FrameTime;
        }

        bool tipped;

        void Frame(Action everyFrame)
        {
            everyFrame();
            host.Step();
            var up = Body.Transform.Up;
            var over = Vector3.Dot(up, Vector3.UnitY) < 0.5f;
            if (over && !tipped) flips++;
            tipped = over;
        }
    }
}
