/*
 * Covers scene loading: immediate, deferred to the end of the frame, and asynchronous over several
 * frames. HostWithScenes registers the scenes anew for each test, with builders that create named
 * objects, and the tests then look these up by name to tell which scene is running. Markers record
 * their object's name on destruction, which shows what a load removed. Registry, active scene and
 * marker list are static, so a test has to begin with HostWithScenes.
 */
using Apex.Engine;

namespace Apex.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Stands for game state held in statics, which a scene load must leave alone.
    /// </summary>
    static int staticCounter;

    sealed class Marker : Component
    {
        public static readonly List<string> Destroyed = [];
        protected override void OnDestroyed() => Destroyed.Add(Name);
    }

    /// <summary>
    /// The order of registration sets the build index: Launch 0, Menu 1, Kestrel-1 2. Clear has to
    /// come first, or scenes from an earlier test would shift these numbers.
    /// </summary>
    static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost(seed: 7);
        SceneLoader.Clear();
        SceneLoader.Register("Launch", _ => new SceneObject("launch object").AddComponent<Marker>());
        SceneLoader.Register("Menu", _ => new SceneObject("menu object").AddComponent<Marker>());
        SceneLoader.Register("Kestrel-1", Steps);
        Marker.Destroyed.Clear();
        return host;
    }

    /// <summary>
    /// A builder in pieces: each yield ends one piece and reports progress 0, 0.25, 0.5 and 0.75,
    /// having made part0 to part3.
    /// </summary>
    static IEnumerable<float> Steps(Scene scene)
    {
        for (var i = 0; i < 4; i++)
        {
            new SceneObject("part" + i);
            yield return i / 4f;
        }
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_one_but_keeps_survivors_and_statics()
    {
        var host = HostWithScenes();
        SceneLoader.LoadNow("Launch");
        var keeper = new SceneObject("ad glue");
        keeper.AddComponent<Marker>();
        // The second object has a Marker too, so its absence from the destroyed list below shows
        // that it survived.
        keeper.KeepAcrossLoads();
        staticCounter = 41;

        SceneLoader.Load(1);
        Assert.NotNull(SceneObject.Find("launch object")); // loads take effect at the frame's end
        host.Step();
        Assert.Equal("Menu", Runtime.ActiveScene.Name);
        Assert.Equal(1, Runtime.ActiveScene.BuildIndex);
        Assert.Null(SceneObject.Find("launch object"));
        Assert.Equal(["launch object"], Marker.Destroyed);
        Assert.NotNull(SceneObject.Find("ad glue"));
        Assert.NotNull(SceneObject.Find("menu object"));
        Assert.Equal(41, staticCounter);
    }

    [Fact]
    public void An_asynchronous_load_builds_over_frames_reports_progress_and_can_wait_for_activation()
    {
        var host = HostWithScenes();
        SceneLoader.LoadNow("Menu");
        // LoadAsync returns null for an unknown name; this one is registered.
        var load = SceneLoader.LoadAsync("Kestrel-1")!;
        load.AllowActivation = false;
        var seen = new List<float>();
        // Eight frames are more than the four pieces need, so the last ones show a finished build
        // held back by AllowActivation.
        for (var i = 0; i < 8; i++)
        {
            host.Step();
            seen.Add(load.Progress);
            Assert.NotNull(SceneObject.Find("menu object"));
        }
        // Equality with its own sorted copy means that progress never went down.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // While activation is held back progress stops at 0.9; the last tenth comes with the
        // activation.
        Assert.Equal(0.9f, seen[^1]);
        Assert.False(load.IsDone);
        Assert.Null(SceneObject.Find("part0")); // built but not running yet

        load.AllowActivation = true;
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Kestrel-1", Runtime.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("part3"));
        Assert.Null(SceneObject.Find("menu object"));
    }

    [Fact]
    public void An_asynchronous_load_of_a_one_piece_builder_builds_into_the_new_scene()
    {
        var host = HostWithScenes();
        // This builder yields nothing, so all of its work falls into one piece. Its object must
        // still belong to the new scene and not to Menu, which is unloaded.
        SceneLoader.Register("Race", _ => new SceneObject("race object").AddComponent<Marker>());
        SceneLoader.LoadNow("Menu");
        var load = SceneLoader.LoadAsync("Race")!;
        Assert.Null(SceneObject.Find("race object"));
        Assert.True(host.RunUntil(() => load.IsDone, 1f));
        host.Step();
        Assert.Equal("Race", Runtime.ActiveScene.Name);
        Assert.True(SceneObject.Find("race object")!.GetComponent<Marker>()!.IsActiveAndEnabled);
        Assert.Null(SceneObject.Find("menu object"));
    }

    [Fact]
    public void An_object_kept_across_loads_while_its_scene_builds_runs_at_once()
    {
        var host = HostWithScenes();
        // Replaces the usual Launch with a builder that calls KeepAcrossLoads while its own scene
        // is still being built.
        SceneLoader.Clear();
        SceneLoader.Register("Launch", _ =>
        {
            var glue = new SceneObject("ad glue");
            glue.AddComponent<Marker>();
            glue.KeepAcrossLoads();
        });
        SceneLoader.LoadNow("Launch");
        var glue = SceneObject.Find("ad glue");
        Assert.NotNull(glue);
        // No step has run since LoadNow, so the kept object must already be active here.
        Assert.True(glue.GetComponent<Marker>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_nothing_changes()
    {
        var host = HostWithScenes();
        SceneLoader.LoadNow("Menu");
        using var log = Log.Record();
        SceneLoader.Load("Nowhere");
        SceneLoader.Load(9);
        Assert.Null(SceneLoader.LoadAsync("Nowhere"));
        host.Step();
        Assert.Equal("Menu", Runtime.ActiveScene.Name);
        // One error for each of the three failed requests: the unknown name, index 9 where only 0
        // to 2 exist, and the asynchronous load.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Each_scene_has_its_own_repeatable_randomness()
    {
        // Each call starts over with a new host of the same seed, so equal draws mean that the
        // numbers depend on seed and scene, not on what ran before.
        int[] Draw()
        {
            var host = HostWithScenes();
            SceneLoader.LoadNow("Kestrel-1");
            return Enumerable.Range(0, 5).Select(_ => Runtime.ActiveScene.Random.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(), Draw());
    }
}
