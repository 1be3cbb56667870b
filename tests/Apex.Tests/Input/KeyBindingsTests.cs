/*
 * Checks how the player's key bindings are changed, saved, loaded and handed to the input system.
 * The bindings are static state backed by KeyValueStore, so a test first swaps in an empty store
 * and calls Load to start from the defaults. TryBind returns null on success and otherwise the
 * message for the player.
 */
using Apex.Engine;
using static Apex.KeyBindings;

namespace Apex.Tests.Input;

public class KeyBindingsTests : IDisposable
{
    // The bindings live in the store: a later test must not find these keys in it.
    public void Dispose()
    {
        // The store must be replaced before Load, since Load takes the static bindings from
        // whichever store is in use.
        KeyValueStore.Use(new MemoryKeyValueStore());
        KeyBindings.Load();
    }

    static HeadlessHost Host(string script = "")
    {
        var host = new HeadlessHost();
        KeyValueStore.Use(new MemoryKeyValueStore());
        Engine.Input.Install(new ScriptedInputDevice(script));
        Load();
        return host;
    }

    /// <summary>
    /// W is refused although it is Throttle's own second key: a key may sit in one slot at a time,
    /// even within one action.
    /// </summary>
    [Theory]
    [InlineData(PlayerAction.Nitro, 0, KeyCode.Q, "Q is already used for Look left")]
    [InlineData(PlayerAction.Throttle, 0, KeyCode.W, "W is already used for Throttle")]
    [InlineData(PlayerAction.Pause, 0, KeyCode.Mouse0, "Mouse0 is not a keyboard key")]
    public void A_key_another_slot_holds_is_refused_and_nothing_changes(PlayerAction action, int slot, KeyCode key, string message)
    {
        Host();
        var before = Get(action, slot);

        Assert.Equal(message, TryBind(action, slot, key));
        Assert.Equal(before, Get(action, slot));
        // Slots count from 0 in code but from 1 in the stored name. A refusal must not write to
        // the store either.
        Assert.False(KeyValueStore.HasKey(StoredKeys.KeyBinding(action.ToString(), slot + 1)));
    }

    [Fact]
    public void A_bound_key_drives_its_action_and_the_old_key_no_longer_does()
    {
        var host = Host("0 down I\n0 down Up");
        var manager = new SceneObject("input").AddComponent<InputManager>();

        Assert.Null(TryBind(PlayerAction.Throttle, 0, KeyCode.I));
        Assert.Null(TryBind(PlayerAction.Nitro, 0, KeyCode.N));
        // Carries the bindings to both readers, the input system's axes and the manager's key
        // fields, before the frame that uses them.
        ApplyTo(Engine.Input.System, manager);
        host.Step();

        Assert.Equal(1f, Engine.Input.GetAxisRaw("Vertical")); // I, not Up, is the throttle now
        Assert.Equal(KeyCode.N, manager.keyboardInput.nitroKey);
        Assert.Equal("I / W", Describe(PlayerAction.Throttle));
    }

    [Fact]
    public void Bindings_are_kept_in_the_store_and_reset_restores_the_defaults()
    {
        Host();
        Assert.Null(TryBind(PlayerAction.SteerLeft, 1, KeyCode.J));
        // Loading again shows that J really came from the store and not from memory. The second
        // Load below shows likewise that the reset reached the store.
        Load();
        Assert.Equal(KeyCode.J, Get(PlayerAction.SteerLeft, 1));

        ResetToDefaults();
        Load();

        Assert.Equal(KeyCode.A, Get(PlayerAction.SteerLeft, 1));
        Assert.Equal("Left Shift", Describe(PlayerAction.Nitro));
    }

    [Theory]
    [InlineData(99999)]                       // no key at all
    [InlineData((int)KeyCode.Joystick1Button0)] // a pad button
    [InlineData((int)KeyCode.Q)]              // held by Look left
    public void A_bad_stored_binding_is_passed_over_with_a_warning(int stored)
    {
        Host();
        KeyValueStore.SetInt(StoredKeys.KeyBinding(nameof(PlayerAction.Nitro), 1), stored);
        using var log = Log.Record();

        // The bad value went in after the host's own Load, so this second one meets it and must
        // fall back to the default key.
        Load();

        Assert.Equal(KeyCode.LeftShift, Get(PlayerAction.Nitro, 0));
        Assert.Contains(log.Lines, l => l.Message.Contains("KeyNitro1"));
    }
}
