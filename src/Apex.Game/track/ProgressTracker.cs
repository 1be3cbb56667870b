using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// A racer's distance along the route, its race completion in percent, and the look-ahead point
/// ("target") that opponents steer to and the racer record walks the route nodes with.
/// </summary>
public class ProgressTracker : Component
{
    public WaypointCircuit? circuit;

    public const float lookAheadForTargetOffset = 20f;
    public const float lookAheadForTargetFactor = 0.1f;
    public const float lookAheadForSpeedOffset = 20f;
    public const float lookAheadForSpeedFactor = 0.5f;

    /// <summary>The frame the progress point closes half its gap in.</summary>
    const float ReferenceFrame = 1f / 60f;

    public SceneObject? target;
    public Statistics? _statistics;
    public float progressDistance;
    public float raceCompletion;
    public Vector3 lastPosition;
    public float speed;

    public RoutePoint progressPoint { get; private set; }

    protected override void OnCreated()
    {
        target = new SceneObject("pt");
        circuit = SceneObject.FindComponent<WaypointCircuit>();
        _statistics = GetComponent<Statistics>();
        if (_statistics is not null) _statistics.target = target;
    }

    protected override void BeforeFirstFrame()
    {
        if (target is not null && _statistics is not null)
            target.Name = _statistics.racerDetails.racerName + " Progress Tracker";
    }

    protected override void EveryFrame()
    {
        var race = RaceManager.instance;
        if (race is null || circuit is null || target is null) return;

        var position = Transform.Position;
        var dt = GameTime.Delta;
        // Paused frames keep the last speed instead of reading a standstill.
        if (dt > 0f) speed += (Vector3.Distance(lastPosition, position) / dt - speed) * MathF.Min(dt, 1f);

        target.Transform.Position = circuit.GetRoutePoint(progressDistance + lookAheadForTargetOffset + lookAheadForTargetFactor * speed).position;
        var heading = circuit.GetRoutePoint(progressDistance + lookAheadForSpeedOffset + lookAheadForSpeedFactor * speed).direction;
        if (heading != Vector3.Zero) target.Transform.WorldRotation = Rotation.LookRotation(heading, Vector3.UnitY);

        progressPoint = circuit.GetRoutePoint(progressDistance);
        // The progress point closes half the straight-line gap per frame and rests 0 to 5 m ahead of the racer.
        // Half is the share of a frame at 60 a second; a longer frame closes what as many 60ths would, or on a
        // slow machine the point lags metres behind and computer riders aim short and brake late.
        var delta = progressPoint.position - position;
        var along = Vector3.Dot(delta, progressPoint.direction);
        var share = 1f - MathF.Pow(0.5f, dt / ReferenceFrame);
        if (along < 0f) progressDistance += delta.Length() * share;
        else if (along > 5f) progressDistance -= delta.Length() * share;

        lastPosition = position;
        raceCompletion = Completion(race.totalLaps);
    }

    float Completion(int totalLaps)
    {
        if (_statistics is { finishedRace: true }) return 100f;
        if (_statistics is { knockedOut: true }) return raceCompletion;
        var raceLength = circuit!.Length * totalLaps;
        var value = raceLength > 0f ? progressDistance / raceLength * 100f : 0f;
        return MathF.Round(value * 100f, MidpointRounding.ToEven) / 100f;
    }

    protected override void OnDestroyed()
    {
        if (target is { IsDestroyed: false }) SceneObject.Destroy(target);
    }
}
