/*
 * Starts complete levels headless through DirectStart.Race and then looks the scene over for the
 * components that a race depends on. One test walks every level and checks ground, win effect and
 * slipstream wiring; the other stores a control type and checks which input mode and panel the
 * race ends up with. The host must exist before the start, and BuildOrder.Register comes before
 * the scene is built.
 */
using Apex;
using Apex.Content;
using Apex.Engine;

namespace Apex.Tests.Race;

/// <summary>What the race scene wires for every level, as a direct start builds it.</summary>
public class RaceSceneWiringTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so every level starts
    /// from a cleared scene.
    /// </summary>
    public void Dispose() => SceneLoader.Clear();

    public static TheoryData<int> EveryLevel => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_has_its_ground_effects_and_its_win_effect(int level)
    {
        _ = new HeadlessHost();
        Log.Echo = false;
        BuildOrder.Register();
        DirectStart.Race(level, 1, autopilot: true);

        var surfaces = Assert.Single(SceneObject.FindComponents<SurfaceManager>());
        Assert.Single(SceneObject.FindComponents<Skidmark>());
        var known = surfaces.physicMaterialSurface.Select(row => row.physicMaterial).ToHashSet();
        Assert.Contains(surfaces.physicMaterialSurface, row => row.surfaceType == SurfaceManager.SurfaceType.OffRoad && row.isPenaltySurface);
        // Every piece of ground a wheel can stand on is a kind the table knows, so marks, dirt and sound follow it.
        var world = SceneObject.FindComponents<MeshCollider>().Where(c => c.SceneObject.Layer == Layers.Ground).ToList();
        // Assert.All passes on an empty list, so this also proves that ground colliders were found
        // at all.
        Assert.Contains(world, c => c.SceneObject.Name.StartsWith("Kerb"));
        Assert.All(world, c => Assert.Contains(c.Material, known));

        var race = RaceManager.instance!;
        Assert.NotNull(race.WinEffect);
        // The effect waits switched off, which is why the search below has to include inactive
        // children.
        Assert.False(race.WinEffect!.ActiveSelf);
        Assert.NotEmpty(race.WinEffect.GetComponentsInChildren<ParticleSystem>(includeInactive: true));
        Assert.NotNull(RaceUI.instance!.MotionObject!.Aireffect);
    }

    [Theory]
    [InlineData("Touch", true)]
    [InlineData("Tilt", false)]  // a desktop cannot be tilted: the keys ride, no panel
    [InlineData("Keys", false)]
    public void The_stored_control_type_puts_the_on_screen_controls_in_the_race(string type, bool panel)
    {
        var host = new HeadlessHost();
        Log.Echo = false;
        BuildOrder.Register();
        // Stored before the start, because the race picks its controls from this value.
        KeyValueStore.SetString(StoredKeys.MobileControlType, type);
        DirectStart.Race(1, 1, autopilot: false);
        host.Step();

        var player = RaceManager.instance!.mainplayer!.GetComponent<PlayerControl>()!;
        Assert.Equal(panel ? PlayerControl.InputTypes.Mobile : PlayerControl.InputTypes.Desktop, player.inputType);
        var controls = MobileControlManager.instance!;
        Assert.Equal(panel, controls.touchPanel!.ActiveInHierarchy);
        Assert.False(controls.tiltPanel!.ActiveInHierarchy);
        if (panel) Assert.NotNull(InputManager.instance!.mobileInput.steerRight);
    }
}
