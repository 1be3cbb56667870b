namespace Apex.Engine;

/// <summary>
/// Which layers collide with which; symmetric. Every pair does until told otherwise, except that
/// "IgnoreCollision" meets only the ground and water: that is what the layer is for (a respawned racer passes through the others).
/// </summary>
sealed class LayerMatrix
{
    readonly int[] masks = new int[32];

    public LayerMatrix()
    {
        Array.Fill(masks, Layers.Everything);
        for (var layer = 0; layer < 32; layer++)
            if (layer is not Layers.Ground and not Layers.Water) Ignore(Layers.IgnoreCollision, layer, true);
    }

    public bool Collide(int a, int b) => (masks[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>The layers that objects on <paramref name="layer"/> collide with.</summary>
    public int MaskOf(int layer) => masks[layer & 31];

    public void Ignore(int a, int b, bool ignore)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            masks[a] &= ~(1 << b);
            masks[b] &= ~(1 << a);
        }
        else
        {
            masks[a] |= 1 << b;
            masks[b] |= 1 << a;
        }
    }

    static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"layer {layer} is not in 0..31");
    }
}
