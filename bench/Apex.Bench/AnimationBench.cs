/*
 * Times a headless frame loop while animators work, in two independent scenes that each get their
 * own host. The first builds bare part hierarchies sharing one controller and fires triggers in
 * rotation; the second copies garage bikes and swings their steering. Both run an untimed pass
 * first, then timed passes, then a separate pass for bytes allocated. Figures are per whole frame
 * for all twenty riders, with the host's own work included.
 */
using System.Diagnostics;
using System.Numerics;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>Cost of posing a full grid of riders: 20 figures of 15 parts, switching moves with blends.</summary>
static class AnimationBench
{
    static readonly string[] Moves = ["driveloopanim", "leanleftAnim", "leanrightAnim", "OneLegControlAnim"];

    public static void Run()
    {
        var host = new HeadlessHost();
        var parts = Enumerable.Range(0, 15).Select(i => "Part" + i).ToArray();
        var controller = new AnimatorController();
        for (var m = 0; m < Moves.Length; m++)
        {
            var motion = new PoseAnimation(Moves[m]);
            for (var k = 0; k < 3; k++)
            {
                var pose = new Pose();
                foreach (var part in parts) pose.Rotate(part, k * 5f, m * 10f, k * m);
                // Keys fall at 0, 0.5 and 1 s, and the angles grow with key and move: for k = 2, m
                // = 3 they are 10, 30 and 6.
                motion.Key(k * 0.5f, pose);
            }
            controller.AddTriggeredState(Moves[m], motion, 0.25f);
        }
        var riders = new List<Animator>();
        for (var r = 0; r < 20; r++)
        {
            var root = new SceneObject("rider" + r);
            // Children take the names the poses were keyed with, Part0 to Part14.
            foreach (var part in parts) new SceneObject(part).Transform.SetParent(root.Transform);
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            riders.Add(animator);
        }
        const int frames = 2000;
        var frame = 0;
        // The frame counter lives outside, so the trigger rotation carries on across passes
        // instead of restarting.
        void Run(int count)
        {
            for (var i = 0; i < count; i++, frame++)
            {
                // Every 30 frames the next rider gets a trigger: frame 690 gives 690 / 30 = 23, so
                // rider 3 and move 3.
                if (frame % 30 == 0) riders[frame / 30 % riders.Count].SetTrigger(Moves[frame / 30 % Moves.Length]);
                host.Step();
            }
        }
        Run(frames);
        var clock = Stopwatch.StartNew();
        Run(frames);
        clock.Stop();
        Program.Metric("animation.frame.riders20", clock.Elapsed.TotalMicroseconds / frames, "us");
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(frames);
        Program.Metric("animation.frame.alloc", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames, "bytes");
        RidersOnBikes();
    }

    /// <summary>The race's own riders: twenty bikes whose riders are posed and held to grips, pegs and look target by IK.</summary>
    static void RidersOnBikes()
    {
        var host = new HeadlessHost();
        var bikes = new List<Motorbike_Controller>();
        for (var r = 0; r < 20; r++)
        {
            var bike = SceneObject.Copy(Apex.Content.Garage.GarageTemplates.Player(r % 12), new Vector3(r * 3f, 0f, 0f), Quaternion.Identity);
            // A kinematic body is not pushed by gravity or contacts, so these do not disturb the
            // row of bikes.
            bike.GetComponent<RigidBody>()!.IsKinematic = true;
            bike.GetComponent<PlayerControl>()!.Enabled = false;
            bike.SetActive(true);
            bikes.Add(bike.GetComponent<Motorbike_Controller>()!);
        }
        const int frames = 1000;
        void Ride(int count)
        {
            // The count restarts at 0 in each call, so every pass steers the same pattern, about
            // eight swings in 1000 frames.
            for (var i = 0; i < count; i++)
            {
                // Steering swings, so the look targets and the IK goals keep moving.
                foreach (var bike in bikes) bike.steerInput = MathF.Sin(i * 0.05f);
                host.Step();
            }
        }
        Ride(frames);
        var runs = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            var clock = Stopwatch.StartNew();
            Ride(frames);
            runs.Add(clock.Elapsed.TotalMicroseconds / frames);
        }
        // Median of three: rounds of 410, 395 and 520 us report 410, so one disturbed round does
        // not count.
        Program.Metric("animation.frame.ik.riders20", runs.Order().ElementAt(1), "us");
        var before = GC.GetAllocatedBytesForCurrentThread();
        Ride(frames);
        Program.Metric("animation.frame.ik.alloc", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames, "bytes");
    }
}
