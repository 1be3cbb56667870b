/*
 * Starts 1,000 tweens, four on each of 250 objects, and measures the time and allocation of a
 * frame that advances them.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>Cost of stepping 1,000 running tweens of every kind, and what they allocate per frame.</summary>
static class TweenBench
{
    public static void Run()
    {
        var host = new HeadlessHost();
        var sink = 0f;
        for (var i = 0; i < 250; i++)
        {
            var o = new SceneObject("tweened" + i);
            // Each tween loops, so none ends and the load stays at 1,000 through the 60 settling
            // frames and both 2,000-frame runs.
            Tween.MoveTo(o, new Vector3(i, 1f, 0f), local: true).SetLoop(LoopType.pingPong);
            Tween.ScaleFrom(o, Vector3.Zero).SetEase(EaseType.easeOutBack).SetLoop(LoopType.loop);
            Tween.RotateTo(o, new Vector3(0f, 360f, 0f)).SetEase(EaseType.easeInOutElastic).SetLoop(LoopType.pingPong);
            Tween.ValueTo(o, 0f, 1f, v => sink += v).SetEase(EaseType.easeOutBounce).SetLoop(LoopType.loop);
        }
        host.Step(60);

        const int frames = 2000;
        Program.FrameCost(host, frames, "tween.frame.tweens1000", "tween.frame.alloc");
        GC.KeepAlive(sink);
    }
}
