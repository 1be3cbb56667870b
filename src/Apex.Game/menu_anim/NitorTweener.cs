using System.Numerics;
using Apex.Engine;

/// <summary>Icons that swing in from the right and grow with a small overshoot.</summary>
public class NitorTweener : Component
{
    public SceneObject?[] fromLeft_obj = [];
    public SceneObject?[] scalefrom_obj = [];

    readonly int val = -2000;

    protected override void BeforeFirstFrame()
    {
        EntranceTweener.Stagger(fromLeft_obj, 0.1f, 0.1f,
            (o, d) => EntranceTweener.MoveFrom(o, new Vector3(-val, 0f, 0f), d).SetEase(EaseType.easeOutBack));
        EntranceTweener.Stagger(scalefrom_obj, 1.0f, 0.1f, (o, d) => EntranceTweener.ScaleFromZero(o, d, EaseType.easeOutBack));
    }
}
