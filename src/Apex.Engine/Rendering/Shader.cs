namespace Apex.Engine;

/// <summary>
/// A way of drawing a material, known by name. The backend has one lighting program; a shader only says
/// whether it is lit and whether it is drawn opaque or translucent.
/// </summary>
public sealed class Shader
{
    /// <summary>Draw order of opaque geometry.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>Draw order of translucent geometry: after every opaque object, back to front.</summary>
    public const int TransparentQueue = 3000;

    static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    public static readonly Shader Standard = Add("Standard", lit: true, translucent: false);
    public static readonly Shader Diffuse = Add("Diffuse", lit: true, translucent: false);
    public static readonly Shader TransparentDiffuse = Add("Transparent/Diffuse", lit: true, translucent: true);
    public static readonly Shader UnlitColor = Add("Unlit/Color", lit: false, translucent: false);
    public static readonly Shader UnlitTexture = Add("Unlit/Texture", lit: false, translucent: false);
    public static readonly Shader UnlitTransparent = Add("Unlit/Transparent", lit: false, translucent: true);

    Shader(string name, bool lit, bool translucent)
    {
        Name = name;
        IsLit = lit;
        IsTranslucent = translucent;
    }

    public string Name { get; }

    /// <summary>Shaded by the sun and the ambient light; unlit shaders show their colour as it is.</summary>
    public bool IsLit { get; }

    /// <summary>Blended by alpha, drawn after the opaque objects without writing depth.</summary>
    public bool IsTranslucent { get; }

    public int RenderQueue => IsTranslucent ? TransparentQueue : GeometryQueue;

    /// <summary>The shader of that name, or null when there is none (callers fall back, as the ghost does).</summary>
    public static Shader? Find(string name) => Known.GetValueOrDefault(name);

    public static IEnumerable<string> Names => Known.Keys;

    static Shader Add(string name, bool lit, bool translucent)
    {
        var shader = new Shader(name, lit, translucent);
        Known[name] = shader;
        return shader;
    }

    public override string ToString() => Name;
}
