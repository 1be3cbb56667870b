/*
 * Checks that systems may be added while the loop is walking its systems. Spawner adds a Counter
 * from within each of the three callbacks, and the counters show whether they were called
 * afterwards.
 */
using Apex.Engine;

namespace Apex.Tests.Core;

public sealed class SystemTests
{
    sealed class Counter : IRuntimeSystem
    {
        public int Frames, Steps, Renders;
        public void FrameStarted() => Frames++;
        public void PhysicsStep(float step) => Steps++;
        public void Render() => Renders++;
    }

    /// <summary>Adds a counter from inside each of the loop's system calls, as a callback that makes a canvas does.</summary>
    sealed class Spawner : IRuntimeSystem
    {
        /// <summary>
        /// The count decides whose turn it is, so each callback adds exactly one counter.
        /// </summary>
        public readonly List<Counter> Made = [];
        void Spawn() { var c = new Counter(); Made.Add(c); Runtime.AddSystem(c); }
        public void FrameStarted() { if (Made.Count == 0) Spawn(); }
        public void PhysicsStep(float step) { if (Made.Count == 1) Spawn(); }
        public void Render() { if (Made.Count == 2) Spawn(); }
    }

    [Fact]
    public void A_system_added_by_another_system_during_the_frame_joins_the_loop()
    {
        var host = new HeadlessHost();
        var spawner = new Spawner();
        Runtime.AddSystem(spawner);

        host.Step(2);

        Assert.Equal(3, spawner.Made.Count);
        Assert.All(spawner.Made, c => Assert.True(c.Renders >= 1));
        // Added during the first frame's FrameStarted, it still counts that frame, so it joined
        // the pass already under way.
        Assert.Equal(2, spawner.Made[0].Frames);
    }
}
