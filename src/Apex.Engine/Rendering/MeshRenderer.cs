namespace Apex.Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on the same object, sub-mesh i with material i.
/// <see cref="SharedMaterials"/> are the materials as given (often shared between renderers);
/// <see cref="Material"/> and <see cref="Materials"/> hand out copies owned by this renderer, so changing
/// them changes this renderer alone.
/// </summary>
public sealed class MeshRenderer : Component
{
    Material[] sharedMaterials = [];

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The group this renderer is one version in, if any; <see cref="LodIndex"/> 0 is its most detailed version.</summary>
    public LodGroup? LodGroup { get; internal set; }

    public int LodIndex { get; internal set; }

    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set => sharedMaterials = value ?? [];
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null) { sharedMaterials = []; return; }
            if (sharedMaterials.Length == 0) sharedMaterials = new Material[1];
            sharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use; a lit white one when it has none).</summary>
    public Material Material
    {
        get
        {
            if (sharedMaterials.Length == 0) sharedMaterials = [new Material(Shader.Standard)];
            return OwnCopy(0);
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material[] Materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++) OwnCopy(i);
            return sharedMaterials;
        }
        set => SharedMaterials = value;
    }

    public Mesh? Mesh => GetComponent<MeshFilter>()?.Mesh;

    /// <summary>The mesh's bounds in world space.</summary>
    public Bounds WorldBounds => Mesh is { } mesh ? mesh.Bounds.Transformed(Transform.World) : new Bounds(Transform.Position, default);

    Material OwnCopy(int slot)
    {
        var material = sharedMaterials[slot];
        if (material.InstanceOwner == this) return material;
        var name = material.InstanceOwner is null ? material.Name + " (Instance)" : material.Name;
        var copy = new Material(material) { Name = name, InstanceOwner = this };
        sharedMaterials[slot] = copy;
        return copy;
    }

    protected override void OnEnabled() => RenderRegistry.Add(RenderRegistry.Renderers, this);

    protected override void OnDisabled() => RenderRegistry.Renderers.Remove(this);
}
