/*
 * Times the frame loop over a thousand root objects, each turned once a frame by one component and
 * moved on each physics step by the other. The host first runs 120 uncounted frames, so start-up
 * work stays out of the figures.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>Cost of the frame loop itself: 1,000 objects with two components each.</summary>
static class EngineBench
{
    sealed class Spinner : Component
    {
        public float speed = 30f;
        /// <summary>
        /// Speed is in degrees per second: 30 over a 1/60 s frame turns 0.5 degrees.
        /// </summary>
        protected override void EveryFrame() => Transform.LocalRotation *= Rotation.Euler(0f, speed * GameTime.Delta, 0f);
    }

    sealed class Drifter : Component
    {
        public Vector3 velocity = new(0.1f, 0f, 0.2f);
        protected override void EveryPhysicsStep() => Transform.LocalPosition += velocity * GameTime.Delta;
    }

    public static void Run()
    {
        var host = new HeadlessHost();
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject("bench" + i);
            o.AddComponent<Spinner>();
            o.AddComponent<Drifter>();
        }
        host.Step(120);

        const int frames = 2000;
        Program.FrameCost(host, frames, "engine.frame.objects1000", "engine.frame.alloc");
    }
}
