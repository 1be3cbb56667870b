using System.Numerics;
using Apex.Engine;

/// <summary>A gentle pulse: from 90 % of its width and height to full size and back, forever.</summary>
public class ScaleObj : Component
{
    public float _xx = 0.9f;
    public float _yy = 0.9f;
    public float _time = 1f;
    public float _delay;
    public EaseType _easetype = EaseType.linear;
    public LoopType _looptype = LoopType.pingPong;

    protected override void BeforeFirstFrame() =>
        Tween.ScaleFrom(SceneObject, new Vector3(_xx, _yy, Transform.LocalScale.Z))
            .SetTime(_time).SetDelay(_delay).SetEase(_easetype).SetLoop(_looptype);
}
