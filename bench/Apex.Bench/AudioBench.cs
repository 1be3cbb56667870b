/*
 * Measures mixing by calling the mixer directly, block after block, on forty looping sources: an
 * untimed warm-up, a timed pass, then a pass that counts bytes. Afterwards the same scene, its
 * loops started once at setup, runs through the host's own frames, and last one song is rendered
 * by itself.
 */
using System.Diagnostics;
using System.Numerics;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>Cost of the software mixer for a full grid: 20 bikes with engine and nitro loops, 3D, and crash one-shots.</summary>
static class AudioBench
{
    public static void Run()
    {
        var host = new HeadlessHost();
        new SceneObject("camera").AddComponent<AudioListener>();
        var engine = Synth.EngineLoop("engine", 45f, 1f);
        var nitro = Synth.Noise("nitro", 1f, brightness: 0.3f);
        var crash = Synth.Noise("crash", 0.6f, envelope: Envelope.Pluck(0.6f));
        var sources = new List<AudioSource>();
        for (var i = 0; i < 20; i++)
        {
            var bike = new SceneObject("bike" + i);
            bike.Transform.Position = new Vector3(i % 4 * 3f - 4.5f, 0f, i / 4 * 6f);
            foreach (var clip in new[] { engine, nitro })
            {
                var source = bike.AddComponent<AudioSource>();
                source.Clip = clip;
                source.Loop = true;
                source.SpatialBlend = 1f;
                source.MinDistance = 3f;
                // Pitches run from 1 to 1.95, so no two bikes play a loop at the same rate.
                source.Pitch = 1f + i * 0.05f;
                source.Play();
                sources.Add(source);
            }
        }
        // One two-channel buffer serves every block; making it up front keeps it out of the byte
        // count.
        var block = new float[2048 * 2];

        const int blocks = 500;
        var played = 0;
        void Mix(int count)
        {
            for (var i = 0; i < count; i++, played++)
            {
                // Block 50 picks source 5, the nitro source of bike 2; a pass of 500 blocks starts
                // 50 crashes.
                if (played % 10 == 0) sources[played / 10 % sources.Count].PlayOneShot(crash);
                AudioMixer.Render(block);
            }
        }
        Mix(blocks);
        var clock = Stopwatch.StartNew();
        Mix(blocks);
        clock.Stop();
        Program.Metric("audio.mix.block2048.sources40", clock.Elapsed.TotalMicroseconds / blocks, "us");
        // Work time over the seconds of sound made: 0.2 s spent on 10 s of sound reads 2 %.
        Program.Metric("audio.mix.realtime_share", clock.Elapsed.TotalSeconds / (blocks * 2048.0 / AudioMixer.SampleRate) * 100, "%");
        host.Audio.ClearRecord();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Mix(blocks);
        Program.Metric("audio.mix.alloc", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / blocks, "bytes");

        host.Step(60);
        Program.Metric("audio.headless.frame.alloc", Program.AllocatedPerFrame(host, 600), "bytes");

        // Making one song, on this thread; the game makes its four side by side on worker threads at start.
        var making = Stopwatch.StartNew();
        // Timed once with no warm-up run, so first-call costs such as the JIT are in the figure.
        Apex.Content.Music.SongArranger.Render(Apex.Content.Music.Songs.MenuPlan);
        Program.Metric("audio.music.song.make.ms", making.Elapsed.TotalMilliseconds, "ms");
    }
}
