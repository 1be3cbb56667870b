using Apex.Content;

namespace Apex.Bench;

/// <summary>
/// The mix as a player hears it: every sound of the game through the game's own sources, distances and volumes,
/// as peak, RMS and loudest 400 ms in dBFS (see <see cref="SoundCheck"/>).
/// </summary>
static class MixBench
{
    public static void Run()
    {
        foreach (var (sound, level, limited) in SoundCheck.All())
        {
            if (limited > 0f) Program.Metric($"mix.{sound}.limited", limited, "dB");
            Program.Metric($"mix.{sound}.peak", level.PeakDb, "dBFS");
            Program.Metric($"mix.{sound}.rms", level.RmsDb, "dBFS");
            Program.Metric($"mix.{sound}.short", level.ShortTermDb, "dBFS");
        }
    }
}
