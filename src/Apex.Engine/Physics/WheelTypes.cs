using System.Numerics;

namespace Apex.Engine;

/// <summary>
/// Grip of a tyre against its slip: rising to the extremum (slip, value), falling to the asymptote and staying
/// there; the result times <see cref="Stiffness"/> times the wheel's load is the force.
/// </summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Grip (force per newton of load) at a slip of either sign.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        if (slip <= ExtremumSlip)
        {
            var t = ExtremumSlip > 0f ? slip / ExtremumSlip : 1f;
            value = ExtremumValue * t * (2f - t);
        }
        else if (slip < AsymptoteSlip)
        {
            var t = (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * t * t * (3f - 2f * t);
        }
        else value = AsymptoteValue;
        return value * Stiffness;
    }

    /// <summary>The most grip the curve gives.</summary>
    public readonly float Peak => MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness;
}

/// <summary>A suspension spring: stiffness (N/m), damper (N·s/m) and the rest point, 0 fully extended to 1 fully compressed.</summary>
public struct JointSpring
{
    public float Spring;
    public float Damper;
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>Where and how a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>The way the wheel rolls, along the ground.</summary>
    public Vector3 ForwardDir;

    /// <summary>The wheel's right, along the ground.</summary>
    public Vector3 SidewaysDir;

    /// <summary>Suspension force pressing the wheel on the ground, newtons.</summary>
    public float Force;

    /// <summary>(rim speed − ground speed) / ground speed: ±0.4 spins or locks the wheel.</summary>
    public float ForwardSlip;

    /// <summary>Sideways speed over rolling speed: 0.2 starts a slide, 0.35 is a slide.</summary>
    public float SidewaysSlip;

    public Collider Collider;
}
