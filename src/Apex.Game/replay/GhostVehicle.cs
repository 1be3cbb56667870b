using Apex.Engine;

namespace Apex;

/// <summary>
/// The time-trial ghost. On the player's vehicle it records the lap being driven and keeps the best lap so far;
/// on the ghost copy the race manager makes at a lap line it rides that lap again and then removes the copy.
/// </summary>
public class GhostVehicle : Component
{
    public List<VehicleState> vehicleState = [];
    public List<VehicleState> vehicleStateCache = [];
    public List<MotorbikeChassisState> motorbikeChassisState = [];

    /// <summary>
    /// The chassis lean of the best lap, kept beside <see cref="vehicleStateCache"/>: without it a ghost of an
    /// older lap would lean as the lap just ridden did.
    /// </summary>
    public List<MotorbikeChassisState> motorbikeChassisStateCache = [];

    public bool record;

    /// <summary>Set on a ghost copy while it rides its lap. Parts of the player's vehicle that make no sense on a ghost (the waypoint arrow) switch off while it is set.</summary>
    public bool play;
    public Car_Controller? carController;
    public Motorbike_Controller? motorbikeController;
    public SceneObject? motorbikeChassis;
    public int CurrentFrame;

    /// <summary>Lap time the recording lists reserve room for, so that recording allocates nothing per step.</summary>
    public float reservedSeconds = 180f;

    RigidBody? body;

    protected override void BeforeFirstFrame()
    {
        carController = GetComponent<Car_Controller>();
        motorbikeController = GetComponent<Motorbike_Controller>();
        motorbikeChassis = motorbikeController?.chassis;
        body = GetComponent<RigidBody>();
        CurrentFrame = 0;
        // The recorder reserves its room; a ghost copy only reads the lap it was given.
        if (play) return;
        var frames = (int)MathF.Ceiling(reservedSeconds / GameTime.FixedDelta);
        Reserve(vehicleState, frames);
        Reserve(vehicleStateCache, frames);
        if (motorbikeChassis is null) return;
        Reserve(motorbikeChassisState, frames);
        Reserve(motorbikeChassisStateCache, frames);
    }

    static void Reserve<T>(List<T> list, int frames) => list.Capacity = Math.Max(list.Capacity, frames);

    protected override void EveryPhysicsStep()
    {
        if (record) RecordFrame();
        if (play) PlayFrame();
    }

    void RecordFrame()
    {
        if (motorbikeController is not { } bike)
        {
            if (carController is { } car) vehicleState.Add(VehicleState.Of(Transform, body, car));
            return;
        }
        vehicleState.Add(VehicleState.Of(Transform, body, bike));
        if (motorbikeChassis is { } chassis) motorbikeChassisState.Add(new MotorbikeChassisState(chassis.Transform.LocalRotation));
    }

    void PlayFrame()
    {
        CurrentFrame++;
        if (CurrentFrame >= vehicleState.Count - 1)
        {
            play = false;
            SceneObject.Destroy(SceneObject);
            return;
        }
        var frame = vehicleState[CurrentFrame];
        if (body is not null) frame.ApplyTo(body, normalSpeed: true);
        if (carController is { } car)
        {
            frame.ApplyInputs(car);
            car.controllable = true;
        }
        if (motorbikeController is { } bike)
        {
            frame.ApplyInputs(bike);
            bike.controllable = true;
        }
        if (motorbikeChassis is { } chassis && CurrentFrame < motorbikeChassisState.Count)
            chassis.Transform.LocalRotation = motorbikeChassisState[CurrentFrame].chassisRot;
    }

    /// <summary>The lap just ridden becomes the best lap.</summary>
    public void CacheValues()
    {
        vehicleStateCache.Clear();
        vehicleStateCache.AddRange(vehicleState);
        motorbikeChassisStateCache.Clear();
        motorbikeChassisStateCache.AddRange(motorbikeChassisState);
    }

    /// <summary>The best lap replaces the lap just ridden, so the next ghost rides the best; an empty cache changes nothing.</summary>
    public void UseCachedValues()
    {
        if (vehicleStateCache.Count < 1) return;
        vehicleState.Clear();
        vehicleState.AddRange(vehicleStateCache);
        motorbikeChassisState.Clear();
        motorbikeChassisState.AddRange(motorbikeChassisStateCache);
    }

    /// <summary>A ghost rides <paramref name="lap"/> (a saved best lap) from here; what this vehicle records is not touched.</summary>
    public void Race(BestGhosts.Lap lap)
    {
        if (RaceManager.instance is not { } race) return;
        vehicleState.Clear();
        vehicleState.AddRange(lap.Frames);
        motorbikeChassisState.Clear();
        motorbikeChassisState.AddRange(lap.Lean);
        race.CreateGhostVehicle(SceneObject);
        ClearValues();
    }

    /// <summary>The next lap records from nothing.</summary>
    public void ClearValues()
    {
        vehicleState.Clear();
        motorbikeChassisState.Clear();
    }

    /// <summary>
    /// Turns a fresh copy of the player's bike into a ghost: it plays its lap, is silent and without particles or
    /// brake lights, and, with no racer record or progress tracker, takes no part in the race.
    /// </summary>
    public void StartGhost()
    {
        record = false;
        play = true;
        LeaveTheRace(Transform);
        if (GetComponent<Motorbike_Controller>() is { brakelightGroup: { } lights } bike)
        {
            SceneObject.Destroy(lights);
            bike.brakelightGroup = null;
        }
        if (GetComponent<Car_Controller>() is { brakelightGroup: { } carLights } car)
        {
            SceneObject.Destroy(carLights);
            car.brakelightGroup = null;
        }
    }

    /// <summary>Switched off at once, so it never starts, and removed at the end of the frame.</summary>
    static void LeaveOut(Component? part)
    {
        if (part is null) return;
        part.Enabled = false;
        SceneObject.Destroy(part);
    }

    static void LeaveTheRace(Transform part)
    {
        var o = part.SceneObject;
        LeaveOut(o.GetComponent<Statistics>());
        LeaveOut(o.GetComponent<ProgressTracker>());
        // A copy made as the time trial starts carries its start too; a ghost must not start the race again or score.
        LeaveOut(o.GetComponent<TimeTrialConfig>());
        LeaveOut(o.GetComponent<DriftPointController>());
        foreach (var source in o.GetComponents<AudioSource>())
        {
            source.Stop();
            source.Volume = 0f;
            source.Enabled = false;
        }
        if (o.GetComponent<ParticleSystem>() is not null) o.SetActive(false);
        if (o.GetComponent<Wheels>() is { } wheels) wheels.Enabled = false;
        foreach (var child in part.Children) LeaveTheRace(child);
    }
}
