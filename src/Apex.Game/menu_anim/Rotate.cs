using System.Numerics;
using Apex.Engine;

/// <summary>One full turn about the object's z axis in 15 s, then it stops.</summary>
public class Rotate : Component
{
    Vector3 angle;

    protected override void BeforeFirstFrame()
    {
        angle = Transform.EulerAngles;
        Tween.ValueTo(SceneObject, angle.Z, angle.Z - 360f, RotateAmount).SetTime(15f).SetEase(EaseType.linear);
    }

    public void RotateAmount(float v)
    {
        angle.Z = v;
        Transform.EulerAngles = angle;
    }
}
