using System.Numerics;
using Apex;
using Apex.Engine;
using Apex.Tests.Ai;

namespace Apex.Tests.Core;

/// <summary>What runs in the middle of a race allocates nothing once it has run once.</summary>
public class FrameAllocationTests
{
    static readonly AudioClip Crash = Synth.Noise("crash", 0.2f, envelope: Envelope.Pluck(0.2f));

    /// <summary>
    /// A collection can empty the pooled buffers the physics step draws on, and the next steps refill them (seen
    /// as a few kilobytes at a random frame, only after other tests had left garbage behind): collect that
    /// garbage first and let the step refill its buffers before measuring.
    /// </summary>
    static void SettleCollector(HeadlessHost host)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        host.RunSeconds(0.5f);
    }

    /// <summary>Bytes the action allocates on this thread.</summary>
    static long Allocated(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Walking_a_tree_and_moving_it_to_another_layer_allocate_nothing()
    {
        new HeadlessHost();
        var root = new SceneObject("Bike");
        for (var i = 0; i < 3; i++)
        {
            var part = new SceneObject($"Part {i}");
            part.Transform.SetParent(root.Transform);
            new SceneObject("Bolt").Transform.SetParent(part.Transform);
        }
        var visited = 0;
        void Walk()
        {
            root.SetLayerRecursively(Layers.IgnoreCollision);
            foreach (var part in root.Transform.Children)
                foreach (var bolt in part.Children) visited++;
        }
        Walk();

        Assert.Equal(0, Allocated(Walk));
        Assert.Equal(6, visited);
        Assert.Equal(Layers.IgnoreCollision, root.Transform.GetChild(2).GetChild(0).SceneObject.Layer);
    }

    [Fact]
    public void Particles_emit_without_allocating_up_to_their_cap()
    {
        new HeadlessHost();
        var flame = new SceneObject("Flame").AddComponent<ParticleSystem>();
        flame.EmissionEnabled = false;
        flame.MaxParticles = 8;
        QualitySettings.SetQualityLevel(2);

        Assert.Equal(0, Allocated(() => flame.Emit(20)));
        Assert.Equal(8, flame.ParticleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sound_at_a_point_takes_a_reserved_or_finished_holder_with_fresh_settings(bool reserved)
    {
        var host = new HeadlessHost(recordSounds: false);
        // A sound played through and done, which also warms up what a first sound makes once per process.
        var first = AudioSource.PlayClipAtPoint(Crash, Vector3.Zero)!;
        first.MinDistance = 7f;
        first.Pitch = 2f;
        host.RunSeconds(0.25f);
        Assert.Null(SceneObject.Find("One shot audio"));
        if (reserved) AudioSource.ReserveHolders(1);

        AudioSource? played = null;
        var bytes = Allocated(() => played = AudioSource.PlayClipAtPoint(Crash, new Vector3(3f, 0f, 4f), 0.5f));

        Assert.Equal(0, bytes);
        Assert.NotNull(played);
        Assert.Equal(!reserved, ReferenceEquals(first, played));
        Assert.True(played.IsPlaying);
        Assert.Same(played.SceneObject, SceneObject.Find("One shot audio"));
        Assert.Equal((new Vector3(3f, 0f, 4f), 0.5f, 1f, 1f, 1f), (played.Transform.Position, played.Volume, played.SpatialBlend, played.MinDistance, played.Pitch));
        host.RunSeconds(0.25f);
        Assert.Empty(AudioMixer.Sources);
    }

    [Fact]
    public void A_line_in_two_parts_reaches_listeners_and_standard_error_whole_and_costs_nothing_unheard()
    {
        new HeadlessHost();
        var tail = "Race theme 2";
        var error = Console.Error;
        var captured = new StringWriter();
        try
        {
            Log.Echo = true;
            Console.SetError(captured);
            using (var log = Log.Record())
            {
                Log.Info("mainplayera_full__1 ----> ", tail);
                Log.Info("mainplayera_full__1 ----> ", null);
                Assert.Equal(["mainplayera_full__1 ----> Race theme 2", "mainplayera_full__1 ----> "], log.Lines.Select(l => l.Message));
            }
            Assert.Equal($"info: mainplayera_full__1 ----> Race theme 2{Environment.NewLine}info: mainplayera_full__1 ----> {Environment.NewLine}", captured.ToString());

            Log.Echo = false;
            Assert.Equal(0, Allocated(() => Log.Info("mainplayera_full__1 ----> ", tail)));
        }
        finally
        {
            Console.SetError(error);
            Log.Echo = false;
        }
    }

    [Fact]
    public void A_position_label_is_written_once_per_count_then_changes_without_allocating()
    {
        var label = new LabelCache();
        Assert.Equal("Pos 3/6", label.Of("Pos ", 3, "/", 6));
        var texts = new string[3];
        var bytes = Allocated(() =>
        {
            texts[0] = label.Of("Pos ", 1, "/", 6);
            texts[1] = label.Of("Pos ", 6, "/", 6);
            texts[2] = label.Of("Pos ", 3, "/", 6);
        });

        Assert.Equal(0, bytes);
        Assert.Equal(["Pos 1/6", "Pos 6/6", "Pos 3/6"], texts);
        // Other parts, or a count beyond the field, are still written right.
        Assert.Equal("Lap 2/3", label.Of("Lap ", 2, "/", 3));
        Assert.Equal("Pos 8/6", label.Of("Pos ", 8, "/", 6));
        Assert.Equal("CP 700/900", label.Of("CP ", 700, "/", 900));
    }

    [Fact]
    public void A_rider_that_runs_into_a_wall_sticks_and_reverses_allocates_nothing_per_frame()
    {
        // The first run warms up what is made once per process; the second is measured.
        for (var run = 0; run < 2; run++)
        {
            var scene = new RiderScene();
            scene.Box(new Vector3(0f, 0f, 4f), racer: false, "Wall");
            scene.Race.raceStarted = true;
            scene.Host.RunSeconds(1.5f);
            SettleCollector(scene.Host);
            var bytes = Allocated(() => scene.Host.RunSeconds(3f));
            Assert.True(scene.Driver.Reversing);
            if (run == 1) Assert.Equal(0, bytes);
        }
    }
}
