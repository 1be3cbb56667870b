namespace Apex.Engine;

/// <summary>A facility the frame loop drives besides components: input devices, physics, rendering, audio.</summary>
public interface IRuntimeSystem
{
    /// <summary>First thing in a frame, before any step or update (input is read here).</summary>
    void FrameStarted() { }

    /// <summary>After the components' physics-step moment, once per fixed step.</summary>
    void PhysicsStep(float step) { }

    /// <summary>After the frame's fixed steps, before its updates; <paramref name="stepFraction"/> (0 to 1) is how far time has run into the next step.</summary>
    void StepsDone(float stepFraction) { }

    /// <summary>After all frame updates and after-update calls.</summary>
    void Render() { }

    /// <summary>A scene's objects are about to be destroyed.</summary>
    void SceneUnloading(Scene scene) { }
}
