using System.IO.Compression;
using Apex.Engine;

namespace Apex;

/// <summary>
/// The best time-trial lap of each level, kept between sessions: one small file per level in the data folder
/// with the lap's time and its ghost frames. The next time trial on the level races it from the line.
/// A file that cannot be read is set aside with one error line; the trial then starts without it.
/// </summary>
public static class BestGhosts
{
    /// <summary>The file layout; a file of another version is not read.</summary>
    public const int Version = 1;

    static ReadOnlySpan<byte> Magic => "APEXGHST"u8;

    const int HeaderBytes = 8 + 6 * sizeof(int);
    const int FrameBytes = 17 * sizeof(float);
    const int LeanBytes = 4 * sizeof(float);

    /// <summary>An hour of physics steps: a file that claims a longer lap is damaged, whatever it says.</summary>
    const int MaxFrames = 360_000;

    /// <summary>One saved lap: its time and the frames a ghost replays, with the chassis lean beside them.</summary>
    public sealed record Lap(float LapTime, VehicleState[] Frames, MotorbikeChassisState[] Lean);

    /// <summary>Where level <paramref name="level"/>'s lap is kept; null when nothing is kept on disk (the store is in memory).</summary>
    public static string? FileOf(int level) =>
        DataFolder.Path is { } folder ? Path.Combine(folder, $"ghost-level-{level:00}.bin") : null;

    /// <summary>The saved lap of the level, or null when there is none or it cannot be read (then it is set aside).</summary>
    public static Lap? Load(int level)
    {
        if (FileOf(level) is not { } path || !File.Exists(path)) return null;
        try
        {
            using var file = File.OpenRead(path);
            return Read(file, level);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            SetAside(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved ghost '{path}' could not be read ({e.Message}); the time trial starts without it");
        }
        return null;
    }

    /// <summary>
    /// Saves the lap when the level has no saved lap yet or this one is faster; a slower lap leaves the file as it is.
    /// Returns whether it saved.
    /// </summary>
    public static bool KeepIfFaster(int level, float lapTime, IReadOnlyList<VehicleState> frames, IReadOnlyList<MotorbikeChassisState> lean)
    {
        if (FileOf(level) is not { } path || frames.Count == 0 || frames.Count > MaxFrames || !(lapTime > 0f)) return false;
        if (SavedLapTime(path, level) is { } saved && saved <= lapTime) return false;
        try
        {
            // Written beside the old file and moved over it, so a lap cut short by a crash never replaces a whole one.
            var draft = path + ".new";
            using (var file = File.Create(draft)) Write(file, level, lapTime, frames, lean);
            File.Move(draft, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved ghost '{path}' could not be written ({e.Message}); the lap is kept for this session only");
            return false;
        }
    }

    /// <summary>The saved lap's time from the file's header; null when there is none, and a damaged header is set aside.</summary>
    static float? SavedLapTime(string path, int level)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var file = File.OpenRead(path);
            return ReadHeader(new BinaryReader(file), level).LapTime;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            SetAside(path, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable but not shown to be damaged: it is not written over.
            Log.Error($"Saved ghost '{path}' could not be read ({e.Message}); it is left as it is");
            return 0f;
        }
        return null;
    }

    static void SetAside(string path, string reason)
    {
        var aside = DataFolder.SetAside(path);
        Log.Error($"Saved ghost '{path}' is damaged ({reason}); moved it to '{aside}', the time trial goes on without it");
    }

    readonly record struct Header(float LapTime, int Frames, int Lean, uint Checksum);

    internal static void Write(Stream to, int level, float lapTime, IReadOnlyList<VehicleState> frames, IReadOnlyList<MotorbikeChassisState> lean)
    {
        var payload = new MemoryStream(frames.Count * FrameBytes + lean.Count * LeanBytes);
        var data = new BinaryWriter(payload);
        foreach (var f in frames)
        {
            WriteVector(data, f.Position.X, f.Position.Y, f.Position.Z);
            WriteVector(data, f.Rotation.X, f.Rotation.Y, f.Rotation.Z, f.Rotation.W);
            WriteVector(data, f.Velocity.X, f.Velocity.Y, f.Velocity.Z);
            WriteVector(data, f.AngularVelocity.X, f.AngularVelocity.Y, f.AngularVelocity.Z);
            WriteVector(data, f.Throttle, f.Brake, f.Handbrake, f.Steer);
        }
        foreach (var l in lean) WriteVector(data, l.chassisRot.X, l.chassisRot.Y, l.chassisRot.Z, l.chassisRot.W);
        data.Flush();
        var bytes = payload.GetBuffer().AsSpan(0, (int)payload.Length);

        var header = new BinaryWriter(to);
        header.Write(Magic);
        header.Write(Version);
        header.Write(level);
        header.Write(lapTime);
        header.Write(frames.Count);
        header.Write(lean.Count);
        header.Write(Checksum(bytes));
        header.Flush();
        using var packed = new DeflateStream(to, CompressionLevel.Fastest, leaveOpen: true);
        packed.Write(bytes);
    }

    static void WriteVector(BinaryWriter data, params ReadOnlySpan<float> values)
    {
        foreach (var v in values) data.Write(v);
    }

    static Header ReadHeader(BinaryReader from, int level)
    {
        Span<byte> magic = stackalloc byte[8];
        from.BaseStream.ReadExactly(magic);
        if (!magic.SequenceEqual(Magic)) throw new InvalidDataException("not a saved ghost");
        var version = from.ReadInt32();
        if (version != Version) throw new InvalidDataException($"version {version}, this game reads version {Version}");
        var savedLevel = from.ReadInt32();
        if (savedLevel != level) throw new InvalidDataException($"a lap of level {savedLevel}");
        var header = new Header(from.ReadSingle(), from.ReadInt32(), from.ReadInt32(), from.ReadUInt32());
        if (!(header.LapTime > 0f) || float.IsInfinity(header.LapTime)) throw new InvalidDataException($"lap time {header.LapTime}");
        if (header.Frames is <= 0 or > MaxFrames || header.Lean < 0 || header.Lean > header.Frames)
            throw new InvalidDataException($"{header.Frames} frames and {header.Lean} lean frames");
        return header;
    }

    internal static Lap Read(Stream from, int level)
    {
        var header = ReadHeader(new BinaryReader(from), level);
        var bytes = new byte[header.Frames * FrameBytes + header.Lean * LeanBytes];
        using (var packed = new DeflateStream(from, CompressionMode.Decompress, leaveOpen: true))
        {
            try
            {
                packed.ReadExactly(bytes);
            }
            catch (EndOfStreamException)
            {
                throw new InvalidDataException("cut short");
            }
            if (packed.ReadByte() >= 0) throw new InvalidDataException("longer than its header says");
        }
        if (Checksum(bytes) != header.Checksum) throw new InvalidDataException("its frames do not match their checksum");

        var data = new BinaryReader(new MemoryStream(bytes));
        var frames = new VehicleState[header.Frames];
        for (var k = 0; k < frames.Length; k++)
        {
            frames[k] = new VehicleState
            {
                Position = new(data.ReadSingle(), data.ReadSingle(), data.ReadSingle()),
                Rotation = new(data.ReadSingle(), data.ReadSingle(), data.ReadSingle(), data.ReadSingle()),
                Velocity = new(data.ReadSingle(), data.ReadSingle(), data.ReadSingle()),
                AngularVelocity = new(data.ReadSingle(), data.ReadSingle(), data.ReadSingle()),
                Throttle = data.ReadSingle(),
                Brake = data.ReadSingle(),
                Handbrake = data.ReadSingle(),
                Steer = data.ReadSingle(),
            };
        }
        var lean = new MotorbikeChassisState[header.Lean];
        for (var k = 0; k < lean.Length; k++)
            lean[k] = new MotorbikeChassisState(new(data.ReadSingle(), data.ReadSingle(), data.ReadSingle(), data.ReadSingle()));
        return new Lap(header.LapTime, frames, lean);
    }

    /// <summary>FNV-1a over the frames, so random or shuffled bytes that still inflate are not taken for a lap.</summary>
    static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes) hash = (hash ^ b) * 16777619u;
        return hash;
    }
}
