using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>Circles the player's bike at a fixed distance and height on unscaled time, so it keeps turning while the game is paused.</summary>
public class OrbitAroundCamera : Component
{
    public SceneObject? target;
    public float distance = 7f;
    public float height = 1f;
    public float rotateSpeed = 5f;
    float x;

    protected override void EveryFrame()
    {
        target ??= SceneObject.FindWithTag(RaceManager.PlayerTag);
    }

    protected override void AfterFrameUpdates()
    {
        if (target is null || target.IsDestroyed) return;
        x += GameTime.UnscaledDelta * rotateSpeed;
        var rotation = Rotation.Euler(0f, x, 0f);
        var centre = target.Transform.Position;
        Transform.SetPositionAndRotation(centre + Rotation.Rotate(rotation, new Vector3(0f, height, -distance)), rotation);
        Transform.LookAt(centre);
    }
}
