using System.Numerics;

namespace Apex.Engine;

/// <summary>The sun: a directional light shining along its object's forward.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Whether objects cast shadows from this light (when the quality level draws shadows).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The light that shades the scene: the first enabled one.</summary>
    public static Light? Sun => RenderRegistry.Lights.Count > 0 ? RenderRegistry.Lights[0] : null;

    protected override void OnEnabled() => RenderRegistry.Add(RenderRegistry.Lights, this);

    protected override void OnDisabled() => RenderRegistry.Lights.Remove(this);
}
