using System.Numerics;

namespace Apex;

/// <summary>A point on the route and the route's unit direction there (zero where it has none).</summary>
public struct RoutePoint(Vector3 position, Vector3 direction)
{
    public Vector3 position = position;
    public Vector3 direction = direction;
}
