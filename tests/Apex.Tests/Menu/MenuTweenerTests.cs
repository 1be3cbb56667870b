/*
 * Runs the menu's entrance and decoration animations on a headless host and checks position, scale
 * or angle as frames pass. The entrance tests use StartTimes, which steps frame by frame and
 * reports when each object first moved, and compare that with the expected staggered delays. The
 * other tests run ahead by whole stretches of time and read the transforms. Time ranges allow a
 * few frames of slack, because movement can only be noticed at a frame boundary.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Menu;

/// <summary>The menu's entrance animations: when each object starts moving, and the looping decorations.</summary>
public sealed class MenuTweenerTests
{
    readonly HeadlessHost host = new();

    /// <summary>
    /// Places the objects 10 units apart on x, so that each has its own resting position to come
    /// back to.
    /// </summary>
    static SceneObject[] Objects(int count) =>
        [.. Enumerable.Range(0, count).Select(i => { var o = new SceneObject("Item " + i); o.Transform.Position = new Vector3(i * 10f, 0f, 0f); return o; })];

    /// <summary>Steps frame by frame and notes when each object first moves from where the entrance put it.</summary>
    float[] StartTimes(SceneObject?[] objects, float seconds)
    {
        // The first step lets the tweener start and move the objects to their entrance positions.
        // Reading the positions earlier would count that jump as the first movement.
        host.Step();
        var start = objects.Select(o => o?.Transform.Position).ToArray();
        // NaN means not seen moving yet, so only the first movement is recorded; a null entry
        // stays NaN.
        var times = Enumerable.Repeat(float.NaN, objects.Length).ToArray();
        for (var t = host.FrameTime; t <= seconds; t += host.FrameTime)
        {
            host.Step();
            for (var i = 0; i < objects.Length; i++)
                if (float.IsNaN(times[i]) && objects[i] is { } o && o.Transform.Position != start[i]) times[i] = t;
        }
        return times;
    }

    [Fact]
    public void The_left_hand_list_carries_on_the_top_list_s_sequence()
    {
        var top = Objects(3);
        var left = Objects(2);
        var tweener = new SceneObject("Panel").AddComponent<MenuTweener>();
        tweener.movefrom_obj = top;
        tweener.fromLeft_obj = left;
        var times = StartTimes([.. top, .. left], 2f);
        // The top list starts at 1.0 s with 0.1 s between entries, and the left list continues at
        // 1.3 s as if its objects were the fourth and fifth entries.
        float[] delays = [1.0f, 1.1f, 1.2f, 1.3f, 1.4f];
        for (var i = 0; i < delays.Length; i++) Assert.InRange(times[i], delays[i] - host.FrameTime, delays[i] + 2.5f * host.FrameTime);
        Assert.Equal(new Vector3(0f, 0f, 0f), top[0].Transform.Position);
        Assert.Equal(new Vector3(10f, 0f, 0f), left[1].Transform.Position);
    }

    [Fact]
    public void An_unset_entry_keeps_its_place_in_the_sequence()
    {
        var a = Objects(2);
        var tweener = new SceneObject("Panel").AddComponent<MenuTweener>();
        tweener.fromRight_obj = [a[0], null, a[1]];
        var times = StartTimes(tweener.fromRight_obj, 1.5f);
        // The null still takes its 0.2 s turn, so the two real objects start 2 x 0.2 = 0.4 s
        // apart.
        Assert.InRange(times[2] - times[0], 0.4f - 1.5f * host.FrameTime, 0.4f + 1.5f * host.FrameTime);
        Assert.InRange(times[0], 0.6f - host.FrameTime, 0.6f + 2.5f * host.FrameTime);
    }

    [Fact]
    public void A_tracks_panel_replays_its_entrance_when_shown_again_but_the_main_panel_does_not()
    {
        var tracksItem = Objects(1);
        var mainItem = Objects(1);
        var tracks = new SceneObject("Tracks").AddComponent<Trackstweener>();
        tracks.scalefrom_obj = tracksItem;
        var main = new SceneObject("Main").AddComponent<MenuTweener>();
        main.scalefrom_obj = mainItem;
        host.RunSeconds(3f);
        Assert.Equal(Vector3.One, tracksItem[0].Transform.LocalScale);

        foreach (var panel in new[] { tracks.SceneObject, main.SceneObject })
        {
            panel.SetActive(false);
            panel.SetActive(true);
        }
        host.Step();
        // A replayed entrance is back at zero scale after one frame, while an item that does not
        // replay keeps its full size.
        Assert.Equal(Vector3.Zero, tracksItem[0].Transform.LocalScale);
        Assert.Equal(Vector3.One, mainItem[0].Transform.LocalScale);
        host.RunSeconds(2f);
        Assert.Equal(Vector3.One, tracksItem[0].Transform.LocalScale);
    }

    [Fact]
    public void Rotate_makes_one_full_turn_about_z_in_fifteen_seconds_and_stops()
    {
        var o = new SceneObject("Wheel");
        o.AddComponent<Rotate>();
        host.Step();
        host.RunSeconds(7.5f);
        // A full turn in 15 s is 24 degrees a second, so 7.5 s gives 180; the slack of 5 degrees
        // is about 0.2 s.
        Assert.InRange(o.Transform.EulerAngles.Z, 175f, 185f);
        host.RunSeconds(9f);
        var z = o.Transform.EulerAngles.Z;
        // After 16.5 s the turn is over. Its final angle may read just above 0 or just below 360,
        // so both are accepted.
        Assert.True(z < 0.01f || z > 359.99f);
        Assert.False(Tween.IsTweening(o));
    }

    [Fact]
    public void ScaleObj_pulses_width_and_height_and_leaves_depth()
    {
        var o = new SceneObject("Badge");
        // Depth differs from width and height, so that a pulse that also touched depth would show.
        o.Transform.LocalScale = new Vector3(1f, 1f, 2f);
        o.AddComponent<ScaleObj>();
        host.Step();
        Assert.Equal(new Vector3(0.9f, 0.9f, 2f), o.Transform.LocalScale);
        host.RunSeconds(1f);
        // One leg of the pulse lasts a second: 0.9 at the start, 1 after one second, 0.9 after
        // two. Two decimals absorb the frame steps.
        Assert.Equal(1f, o.Transform.LocalScale.X, 2);
        host.RunSeconds(1f);
        Assert.Equal(0.9f, o.Transform.LocalScale.X, 2);
        Assert.Equal(2f, o.Transform.LocalScale.Z);
    }
}
