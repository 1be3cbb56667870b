using Apex.Engine;

namespace Apex.Content.Music;

/// <summary>
/// Plays a <see cref="SongPlan"/> onto a <see cref="MusicCanvas"/>: drums, a bass line on the chord roots,
/// a pad holding the chords, a sixteenth-note arpeggio and a tune made once from the song's seed and
/// fitted to each chord, so the chorus comes back recognisably every time it plays.
/// </summary>
public static class SongArranger
{
    static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];
    static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];

    public static AudioClip Render(SongPlan plan) => new(plan.Name, Samples(plan));

    public static float[] Samples(SongPlan plan)
    {
        var canvas = new MusicCanvas((float)plan.Seconds, plan.Seed);
        var tune = Tune.Make(new Random(plan.Seed));
        var bar = 0;
        foreach (var section in plan.Form)
        {
            var bars = SongPlan.Bars(section);
            for (var i = 0; i < bars; i++, bar++)
            {
                var chords = plan.Chords(section);
                var chord = chords[i % chords.Length];
                PlayBar(canvas, plan, section, i, bars, chord, bar * plan.BarSeconds, tune);
            }
        }
        var samples = canvas.Finish();
        Synth.ScaleToRms(samples, SoundLevels.SongRms);
        return samples;
    }

    static void PlayBar(MusicCanvas canvas, SongPlan plan, Section section, int index, int bars, int chord, double start, Tune tune)
    {
        var beat = 60.0 / plan.Bpm;
        var last = index == bars - 1;
        // The intro swells in and the outro dies away, so the loop point and the change to the next song are quiet.
        var swell = section switch
        {
            Section.Intro => (index + 1f) / bars,
            Section.Outro => 1f - (index + 1f) / (bars + 1f),
            _ => 1f,
        };

        Pad(canvas, plan, chord, start, SongPlan.BeatsPerBar * beat, 0.22f * swell);
        if (section != Section.Intro) Bass(canvas, plan, section, chord, start, beat, swell);
        if (section is Section.Verse or Section.Chorus) Arp(canvas, plan, chord, start, beat, section == Section.Chorus ? 0.1f : 0.12f);
        if (section == Section.Chorus || (section == Section.Break && index >= bars / 2))
            tune.PlayBar(canvas, plan, ScaleOf(plan), index, chord, start, beat, section == Section.Break ? 0.12f : 0.17f);
        Drums(canvas, plan, section, index, bars, start, beat, swell);
        // A swell of noise leads out of the intro and the break into the part after it.
        if (last && section is Section.Intro or Section.Break) canvas.Riser(start, SongPlan.BeatsPerBar * beat, 0.12f);
    }

    static void Pad(MusicCanvas canvas, SongPlan plan, int chord, double start, double length, float volume)
    {
        var scale = ScaleOf(plan);
        for (var k = 0; k < 3; k++)
            canvas.Note(start, length, Hz(plan.RootMidi + Degree(scale, chord + 2 * k)), plan.Pad, volume);
    }

    static void Bass(MusicCanvas canvas, SongPlan plan, Section section, int chord, double start, double beat, float swell)
    {
        var root = plan.RootMidi - 24 + Degree(ScaleOf(plan), chord);
        if (section == Section.Break)
        {
            canvas.Note(start, 4 * beat, Hz(root), plan.Bass, 0.3f);
            return;
        }
        // Eighth notes, the off-beats an octave up: the driving line under a racing theme.
        for (var e = 0; e < 8; e++)
            canvas.Note(start + e * beat / 2, beat * 0.42, Hz(root + (e % 2 == 1 ? 12 : 0)), plan.Bass, 0.3f * swell);
    }

    static void Arp(MusicCanvas canvas, SongPlan plan, int chord, double start, double beat, float volume)
    {
        var scale = ScaleOf(plan);
        int[] steps = [0, 2, 4, 7, 4, 2, 0, 2];
        for (var s = 0; s < 16; s++)
            canvas.Note(start + s * beat / 4, beat * 0.22, Hz(plan.RootMidi + 12 + Degree(scale, chord + steps[s % steps.Length])), plan.Arp, volume);
    }

    static void Drums(MusicCanvas canvas, SongPlan plan, Section section, int index, int bars, double start, double beat, float swell)
    {
        var level = plan.DrumLevel * swell;
        if (section == Section.Intro)
        {
            // Only the hats, from the middle of the intro on.
            if (index >= bars / 2)
                for (var e = 0; e < 8; e++) canvas.HiHat(start + e * beat / 2, 0.08f * level);
            return;
        }
        if (section == Section.Break)
        {
            canvas.Kick(start, 0.5f * level);
            return;
        }
        for (var b = 0; b < SongPlan.BeatsPerBar; b++)
        {
            var at = start + b * beat;
            if (plan.FourOnTheFloor || b % 2 == 0) canvas.Kick(at, 0.7f * level);
            if (!plan.FourOnTheFloor && b == 2) canvas.Kick(at + beat / 2, 0.5f * level);
            if (b % 2 == 1) canvas.Snare(at, 0.38f * level);
            canvas.HiHat(at + beat / 2, 0.12f * level, open: section == Section.Chorus && b == 3);
            canvas.HiHat(at, 0.06f * level);
        }
        // A fill of snares at the end of each part marks the change.
        if (index == bars - 1 && section != Section.Outro)
            for (var s = 12; s < 16; s++) canvas.Snare(start + s * beat / 4, 0.22f * level);
    }

    static int[] ScaleOf(SongPlan plan) => plan.Minor ? MinorScale : MajorScale;

    /// <summary>Semitones above the root of a scale degree, which may run past one octave.</summary>
    internal static int Degree(int[] scale, int degree)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return scale[degree - octave * 7] + 12 * octave;
    }

    internal static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>
    /// A two-bar phrase of eighth-note slots: each slot a rest, a new note or a held note, with the pitch as a
    /// step from the chord's root. The same phrase fits every chord, with the last bar of a part resolving.
    /// </summary>
    sealed class Tune
    {
        readonly int[] steps = new int[16];
        readonly bool[] starts = new bool[16];
        readonly int[] lengths = new int[16];

        public static Tune Make(Random random)
        {
            var tune = new Tune();
            var pitch = 4;
            for (var slot = 0; slot < 16; )
            {
                var length = random.Next(4) switch { 0 => 1, 1 => 2, 2 => 2, _ => 3 };
                length = Math.Min(length, 16 - slot);
                // Strong beats land on chord tones; between them the tune walks by a step or two.
                pitch = slot % 4 == 0 ? 2 * random.Next(0, 4) : Math.Clamp(pitch + random.Next(-2, 3), 0, 9);
                var rest = slot % 4 != 0 && random.Next(6) == 0;
                tune.starts[slot] = !rest;
                tune.steps[slot] = pitch;
                tune.lengths[slot] = length;
                slot += length;
            }
            return tune;
        }

        public void PlayBar(MusicCanvas canvas, SongPlan plan, int[] scale, int barInPart, int chord, double start, double beat, float volume)
        {
            var half = barInPart % 2 * 8;
            var resolving = barInPart % 8 == 7;
            for (var slot = half; slot < half + 8; slot++)
            {
                var at = start + (slot - half) * beat / 2;
                if (resolving && slot == half + 4)
                {
                    // The last bar of a part comes home: the tonic held to the bar's end.
                    canvas.Note(at, 2 * beat * 0.92, Hz(plan.RootMidi + 12), plan.Lead, volume);
                    return;
                }
                if (!starts[slot]) continue;
                var midi = plan.RootMidi + 12 + Degree(scale, chord + steps[slot]);
                var length = Math.Min(lengths[slot], half + 8 - slot) * beat / 2;
                canvas.Note(at, length * 0.92, Hz(midi), plan.Lead, volume);
            }
        }
    }
}
