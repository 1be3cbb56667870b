/*
 * Gives rendering tests a host, a scene renderer that draws into a headless backend, and helpers
 * that put cameras and models in the scene. xUnit makes a new instance for each test, so the
 * constructor runs before the test body and Dispose after it. Tests step Host and then read
 * Backend.
 */
using System.Numerics;
using Apex.Engine;

namespace Apex.Tests.Rendering;

/// <summary>A fresh runtime with the headless renderer installed; puts the global render settings back afterwards.</summary>
public abstract class RenderFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// renderer is added to the runtime.
    /// </summary>
    protected readonly HeadlessHost Host = new();
    protected readonly HeadlessRenderBackend Backend = new();
    protected readonly SceneRenderer Renderer;

    protected RenderFixture()
    {
        // The level is static and outlives a test, so it is set here as well as in Dispose; tests
        // may rely on starting at level 2.
        QualitySettings.SetQualityLevel(2);
        RenderSettings.Reset();
        Screen.Reset();
        Renderer = new SceneRenderer(Backend);
        Runtime.AddSystem(Renderer);
    }

    public void Dispose()
    {
        QualitySettings.SetQualityLevel(2);
        RenderSettings.Reset();
        GC.SuppressFinalize(this);
    }

    protected static Camera CameraAt(Vector3 position, Vector3 lookAt, string name = "Camera")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    protected static MeshRenderer Model(string name, Vector3 position, Material material, Mesh? mesh = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().Mesh = mesh ?? Shapes.Box(1f);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
