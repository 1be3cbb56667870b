using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Demos;

/// <summary>
/// A steady hand on the proving ground: follows the oval's centre line, flat out on the straights, braking
/// hard and late into each bend and taking it at <see cref="bendSpeed"/>. Watch the handling without riding.
/// </summary>
public sealed class TestRider : Component
{
    public float bendSpeed = 85f;
    public float lookAhead = 10f;
    /// <summary>How far ahead, in seconds at the present speed, the rider looks for the next bend: late, so it brakes into it.</summary>
    public float brakeAheadSeconds = 0.85f;

    Motorbike_Controller? bike;
    RigidBody? body;
    readonly List<(Vector3 Point, Vector3 Right)> line = TestGround.CentreLine();
    int nearest;

    protected override void BeforeFirstFrame()
    {
        bike = GetComponent<Motorbike_Controller>();
        body = GetComponent<RigidBody>();
    }

    protected override void EveryFrame()
    {
        if (bike is null || body is null) return;
        var position = Transform.Position with { Y = 0f };
        nearest = Nearest(position);

        var speed = body.Velocity.Length();
        var aim = line[Ahead(nearest, lookAhead + speed * 0.5f)].Point;
        var local = Transform.InverseTransformDirection(aim - position);
        bike.steerInput = Math.Clamp(MathF.Atan2(local.X, local.Z) * 2.5f, -1f, 1f);

        var target = InBendSoon(position, speed) ? bendSpeed : bike.topSpeed;
        var braking = bike.ExactSpeed > target + 4f;
        bike.brakeInput = braking ? 1f : 0f;
        bike.motorInput = braking ? 0f : 1f;
    }

    // Bends are where the centre line leaves the two straights (|x| stays at the bend radius there).
    bool InBendSoon(Vector3 position, float speed)
    {
        var stopping = speed * brakeAheadSeconds;
        var ahead = line[Ahead(nearest, stopping)].Point;
        return IsBend(ahead) || IsBend(position);
    }

    static bool IsBend(Vector3 p) => p.Z > TestGround.StraightLength + 1f || p.Z < -1f;

    int Nearest(Vector3 position)
    {
        var best = nearest;
        var bestGap = float.MaxValue;
        for (var k = -5; k <= 20; k++)
        {
            var i = (nearest + k + line.Count) % line.Count;
            var gap = Vector3.DistanceSquared(line[i].Point, position);
            if (gap < bestGap) { bestGap = gap; best = i; }
        }
        return best;
    }

    int Ahead(int from, float metres)
    {
        var i = from;
        for (var travelled = 0f; travelled < metres;)
        {
            var next = (i + 1) % line.Count;
            travelled += Vector3.Distance(line[i].Point, line[next].Point);
            i = next;
        }
        return i;
    }
}
