using System.Numerics;

namespace Apex.Content.Tracks;

/// <summary>
/// One designer point of a closed track: where the centre line passes, how wide the road is there (metres)
/// and how far it leans (degrees; positive lifts the left edge, the lean a right-hand bend wants).
/// </summary>
public readonly record struct ControlPoint(Vector3 Position, float Width, float Banking);

/// <summary>A position and a rotation, the plain form of a placed object.</summary>
public readonly record struct Placement(Vector3 Position, Quaternion Rotation);

/// <summary>An oriented box: a collider or a trigger volume as plain data.</summary>
public readonly record struct BoxVolume(Vector3 Center, Quaternion Rotation, Vector3 Size);
