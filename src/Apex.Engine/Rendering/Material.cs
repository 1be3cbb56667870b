using System.Numerics;

namespace Apex.Engine;

/// <summary>How a surface looks: a shader, a colour (its alpha drives translucent shaders) and an optional main texture.</summary>
public sealed class Material
{
    Shader shader;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), "a material needs a shader");
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader, colour and texture.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
    }

    public string Name { get; set; }

    public Shader Shader
    {
        get => shader;
        set => shader = value ?? throw new ArgumentNullException(nameof(value), $"material '{Name}' needs a shader");
    }

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Shift of the texture coordinates; scrolling textures animate it.</summary>
    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public bool IsTranslucent => shader.IsTranslucent;

    public int RenderQueue => shader.RenderQueue;

    /// <summary>The renderer this copy was made for by <see cref="MeshRenderer.Material"/>; copies of that renderer make their own.</summary>
    internal MeshRenderer? InstanceOwner { get; set; }

    public static Material Lit(Color color) => new(Shader.Standard) { Color = color };

    public static Material Unlit(Color color) => new(Shader.UnlitColor) { Color = color };

    public static Material Translucent(Color color) => new(Shader.TransparentDiffuse) { Color = color };

    public override string ToString() => $"{Name} ({shader.Name})";
}
