/*
 * Looks up the tagged player in EveryFrame until one is found, then turns and moves its own object
 * in AfterFrameUpdates, each only when its flag is set.
 */
using Apex.Engine;

namespace Apex;

/// <summary>Keeps the minimap camera over the player's bike and, when asked, turned with its heading.</summary>
public class MinimapFollowTarget : Component
{
    public SceneObject? target;
    public float height = 100f;
    public bool followPosition;
    public bool followRotation;

    protected override void EveryFrame()
    {
        target ??= SceneObject.FindWithTag(RaceManager.PlayerTag);
    }

    protected override void AfterFrameUpdates()
    {
        if (target is null || target.IsDestroyed) return;
        if (followRotation)
        {
            var own = Transform.EulerAngles;
            Transform.EulerAngles = new System.Numerics.Vector3(own.X, target.Transform.EulerAngles.Y, own.Z);
        }
        if (followPosition)
        {
            var at = target.Transform.Position;
            // Only X and Z come from the target. height is a world Y, so the view does not rise or
            // sink with the bike.
            Transform.Position = new System.Numerics.Vector3(at.X, height, at.Z);
        }
    }
}
