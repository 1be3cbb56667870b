using System.Numerics;
using Apex.Engine;

namespace Apex;

/// <summary>
/// A marker hovering high over a racer (the minimap's view of it): it follows the racer across the ground
/// and turns with its heading, but keeps the height it started at, so hills do not move it up and down.
/// </summary>
public class RacerPointer : Component
{
    public Transform? target;
    public float height = 25f;
    float wantedHeight;

    protected override void BeforeFirstFrame()
    {
        if (target is not null) wantedHeight = target.Position.Y + height;
    }

    protected override void EveryFrame()
    {
        if (target is null) return;
        var at = target.Position;
        Transform.Position = new Vector3(at.X, wantedHeight, at.Z);
        var q = target.WorldRotation;
        var heading = new Quaternion(0f, q.Y, 0f, q.W);
        // A pitched or rolled racer leaves less than a unit quaternion; what is left is its heading.
        var length = heading.Length();
        Transform.WorldRotation = length > 1e-6f ? Quaternion.Normalize(heading) : Quaternion.Identity;
    }
}
