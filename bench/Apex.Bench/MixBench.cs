using Apex.Content;
using Apex.Engine;

namespace Apex.Bench;

/// <summary>
/// The mix as a player hears it. First every sound of the game through the game's own sources, distances and
/// volumes, as peak, RMS and loudest 400 ms in dBFS (see <see cref="SoundCheck"/>). Then a whole computer-ridden race
/// on level 7 heard from the player's camera, three times over (the race repeats exactly): everything, the effects
/// alone and the music alone; then the same race in cars. Each as the median, 95th percentile and loudest of its 400 ms windows, its peak, and
/// how deep and how often the mixer's limiter acted.
/// </summary>
static class MixBench
{
    const int RaceLevel = 7;

    public static void Run()
    {
        foreach (var (sound, level, limited) in SoundCheck.All())
        {
            Program.Metric($"mix.{sound}.peak", level.PeakDb, "dBFS");
            Program.Metric($"mix.{sound}.rms", level.RmsDb, "dBFS");
            Program.Metric($"mix.{sound}.short", level.ShortTermDb, "dBFS");
            if (limited > 0f) Program.Metric($"mix.{sound}.limited", limited, "dB");
        }
        HearRace("all", music: 1f, effects: 1f);
        HearRace("effects", music: 0f, effects: 1f);
        HearRace("music", music: 1f, effects: 0f);
        HearRace("cars", music: 1f, effects: 1f, cars: true);
    }

    static void HearRace(string part, float music, float effects, bool cars = false)
    {
        var host = new HeadlessHost(recordSounds: false);
        Log.Echo = false;
        Runtime.RemoveSystem(host.Audio);
        var meter = new RaceMeter();
        Runtime.AddSystem(meter);
        KeyValueStore.SetFloat(StoredKeys.MusicVolume, music);
        KeyValueStore.SetFloat(StoredKeys.EffectsVolume, effects);
        BuildOrder.Register();
        DirectStart.Race(RaceLevel, bike: 1, autopilot: true, cars);
        var summary = RaceReport.RideToEnd(host, 900f);
        if (!summary.Over) Console.Error.WriteLine($"the race was not over after {summary.RaceSeconds:0} s");

        var windows = meter.Windows.Order().ToArray();
        var name = $"mix.race{RaceLevel}.{part}";
        Program.Metric($"{name}.short.median", Loudness.Db(windows[windows.Length / 2]), "dBFS");
        Program.Metric($"{name}.short.p95", Loudness.Db(windows[windows.Length * 95 / 100]), "dBFS");
        Program.Metric($"{name}.short.max", Loudness.Db(windows[^1]), "dBFS");
        Program.Metric($"{name}.peak", Loudness.Db(meter.Peak), "dBFS");
        Program.Metric($"{name}.limited", Loudness.Db(1f / meter.LowestGain), "dB");
        Program.Metric($"{name}.limited.share", 100.0 * meter.LimitedFrames / Math.Max(1, meter.Frames), "%");
    }

    /// <summary>
    /// The audio backend of a headless race that mixes what the race plays, a frame's worth each frame, as a device
    /// would, and keeps the RMS of every 400 ms, the highest sample and what the limiter did.
    /// </summary>
    sealed class RaceMeter : IRuntimeSystem
    {
        readonly float[] frame = new float[2 * 2048];
        readonly int window = (int)(Loudness.WindowSeconds * AudioMixer.SampleRate);
        double energy;
        int filled;

        public List<double> Windows { get; } = [];
        public float Peak { get; private set; }
        public float LowestGain { get; private set; } = 1f;
        public long Frames { get; private set; }
        public long LimitedFrames { get; private set; }

        public void Render()
        {
            var frames = Math.Min(frame.Length / 2, (int)Math.Round(GameTime.UnscaledDelta * AudioMixer.SampleRate));
            var block = frame.AsSpan(0, 2 * frames);
            AudioMixer.Render(block);
            Frames++;
            if (AudioMixer.LimiterGain < 0.99f) LimitedFrames++;
            LowestGain = Math.Min(LowestGain, AudioMixer.LimiterGain);
            for (var i = 0; i < block.Length; i += 2)
            {
                Peak = Math.Max(Peak, Math.Max(Math.Abs(block[i]), Math.Abs(block[i + 1])));
                energy += (block[i] * (double)block[i] + block[i + 1] * (double)block[i + 1]) / 2;
                if (++filled < window) continue;
                Windows.Add(Math.Sqrt(energy / window));
                energy = 0;
                filled = 0;
            }
        }
    }
}
