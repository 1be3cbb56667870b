using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// Turns the scene's arrow named "WaypointArrow" toward the player's next route node while the player races;
/// before "GO!" and once the player's race is over the arrow is hidden. A ghost copy of the bike leaves the
/// arrow to the real one.
/// </summary>
public class WaypointArrow : Component
{
    public const string ArrowName = "WaypointArrow";

    Statistics? _stats;
    Transform? waypointArrow;
    public float rotateSpeed = 2f;
    public bool show = true;
    GhostVehicle? ghost;

    protected override void BeforeFirstFrame()
    {
        _stats = GetComponent<Statistics>();
        ghost = GetComponent<GhostVehicle>();
        if (SceneObject.Find(ArrowName) is { } arrow) waypointArrow = arrow.Transform;
    }

    protected override void EveryFrame()
    {
        if (ghost is { play: true })
        {
            Enabled = false;
            return;
        }
        if (waypointArrow is null || _stats is not { path.Count: > 0 } stats) return;
        var arrow = waypointArrow.SceneObject;
        if (!show || RaceManager.instance is not { raceStarted: true, raceCompleted: false })
        {
            arrow.SetActive(false);
            return;
        }
        arrow.SetActive(true);

        var node = stats.path[Math.Clamp(stats.currentNodeNumber, 0, stats.path.Count - 1)];
        var toNode = node.Position - waypointArrow.Position;
        if (toNode.LengthSquared() < 1e-8f) return;
        var wanted = Rotation.LookRotation(toNode, Vector3.UnitY);
        var blended = Quaternion.Lerp(waypointArrow.WorldRotation, wanted, Mathx.Clamp01(GameTime.Delta * rotateSpeed));
        waypointArrow.WorldRotation = Rotation.Euler(0f, Rotation.ToEuler(blended).Y, 0f);
    }
}
