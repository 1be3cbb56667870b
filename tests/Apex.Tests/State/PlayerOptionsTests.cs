/*
 * Checks that player options survive closing and reopening a SQLite file, and that bad stored
 * values give way to defaults with a warning. PlayerOptions reads and writes through the static
 * KeyValueStore, so each test first chooses the store behind it with KeyValueStore.Use. The range
 * tests write raw values under the option's key, then read them back through the properties.
 */
using Apex.Engine;
using Apex.Tests.Storage;

namespace Apex.Tests.State;

public class PlayerOptionsTests
{
    [Fact]
    public void Options_are_kept_across_a_restart()
    {
        using var folder = new TempFolder();
        var path = folder.File("settings.db");
        // The block closes the first store before the second opens, so the values read below come
        // from the file and not from memory.
        using (var first = SqliteKeyValueStore.Open(path))
        {
            KeyValueStore.Use(first);
            PlayerOptions.MusicVolume = 0.3f;
            PlayerOptions.Fullscreen = true;
            PlayerOptions.WindowSize = (1600, 900);
            PlayerOptions.SpeedUnit = Motorbike_Controller.SpeedUnit.KPH;
            PlayerOptions.CameraDistance = PlayerOptions.CameraDistances.Far;
            PlayerOptions.PadDeadZone = 0.3f;
        }
        using var again = SqliteKeyValueStore.Open(path);
        KeyValueStore.Use(again);

        Assert.Equal(0.3f, PlayerOptions.MusicVolume, 4);
        Assert.True(PlayerOptions.Fullscreen);
        Assert.Equal((1600, 900), PlayerOptions.WindowSize);
        Assert.Equal(Motorbike_Controller.SpeedUnit.KPH, PlayerOptions.SpeedUnit);
        // The distance saved as Far is read here as the scale it stands for, 1.35.
        Assert.Equal(1.35f, PlayerOptions.CameraDistanceScale);
        Assert.Equal(0.3f, PlayerOptions.PadDeadZone, 4);
        // The static store must not go on pointing at the SQLite store, which is disposed as the
        // method ends, just before its folder.
        KeyValueStore.Use(new MemoryKeyValueStore());
    }

    [Theory]
    [InlineData(StoredKeys.MusicVolume, 7f)]
    [InlineData(StoredKeys.EffectsVolume, -1f)]
    [InlineData(StoredKeys.PadDeadZone, 0.9f)]
    public void A_float_option_out_of_range_is_passed_over_with_a_warning(string key, float stored)
    {
        KeyValueStore.Use(new MemoryKeyValueStore());
        KeyValueStore.SetFloat(key, stored);
        using var log = Log.Record();

        // Range checking happens on reading, so the property that belongs to the key has to be
        // read for the warning to appear.
        var read = key == StoredKeys.PadDeadZone ? PlayerOptions.PadDeadZone : key == StoredKeys.MusicVolume ? PlayerOptions.MusicVolume : PlayerOptions.EffectsVolume;

        Assert.Equal(key == StoredKeys.PadDeadZone ? PlayerOptions.DefaultDeadZone : 1f, read);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key));
    }

    [Theory]
    [InlineData(StoredKeys.SpeedUnit, 5)]
    [InlineData(StoredKeys.CameraDistance, -1)]
    [InlineData(StoredKeys.Fullscreen, 2)]
    [InlineData(StoredKeys.WindowWidth, 100)]
    public void An_int_option_out_of_range_is_passed_over_with_a_warning(string key, int stored)
    {
        KeyValueStore.Use(new MemoryKeyValueStore());
        // A valid height leaves the width of 100 as the only reason for WindowSize to be null in
        // that case. In the other cases no width is stored, which also gives null.
        KeyValueStore.SetInt(StoredKeys.WindowHeight, 900);
        KeyValueStore.SetInt(key, stored);
        using var log = Log.Record();

        // Each case reads all four options although only one is bad; the rest have no usable value
        // stored and must give their defaults too.
        Assert.Equal(Motorbike_Controller.SpeedUnit.MPH, PlayerOptions.SpeedUnit);
        Assert.Equal(PlayerOptions.CameraDistances.Normal, PlayerOptions.CameraDistance);
        Assert.False(PlayerOptions.Fullscreen);
        Assert.Null(PlayerOptions.WindowSize);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key));
    }
}
