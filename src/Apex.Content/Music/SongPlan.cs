using Apex.Engine;

namespace Apex.Content.Music;

/// <summary>
/// The parts a song is made of, in the order they play. An intro and an outro frame the song, so it starts
/// and ends softly; the verse, chorus and break between them carry the drums, bass, arpeggio and tune.
/// </summary>
public enum Section { Intro, Verse, Chorus, Break, Outro }

/// <summary>
/// One song as data: its tempo, key and scale, the chords of each part (one scale degree per bar, 0 the
/// tonic, repeated over the part), the running order of the parts, the instruments and a seed for its tune.
/// </summary>
public sealed record SongPlan(
    string Name,
    int Bpm,
    int RootMidi,
    bool Minor,
    int[] VerseChords,
    int[] ChorusChords,
    int[] BreakChords,
    Section[] Form,
    Instrument Lead,
    Instrument Arp,
    Instrument Pad,
    Instrument Bass,
    int Seed,
    bool FourOnTheFloor = true,
    float DrumLevel = 1f)
{
    public const int BeatsPerBar = 4;

    public double BarSeconds => BeatsPerBar * 60.0 / Bpm;

    public static int Bars(Section section) => section is Section.Intro or Section.Outro ? 4 : 8;

    public int TotalBars => Form.Sum(Bars);

    public double Seconds => TotalBars * BarSeconds;

    public int[] Chords(Section section) => section switch
    {
        Section.Chorus => ChorusChords,
        Section.Break => BreakChords,
        _ => VerseChords,
    };
}
