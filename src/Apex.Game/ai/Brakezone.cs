using Apex.Engine;

namespace Apex;

/// <summary>A marker a designer puts on a stretch of road that wants a lower speed; the riders do not read it yet.</summary>
public class Brakezone : Component
{
    public float targetSpeed = 100f;
}
