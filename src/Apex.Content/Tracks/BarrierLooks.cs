using System.Numerics;
using Apex.Engine;

namespace Apex.Content.Tracks;

/// <summary>What the walls beside the road are made of; each theme picks one.</summary>
public enum BarrierStyle { Concrete, TyreWall, Armco }

/// <summary>
/// The walls' paint, drawn into a texture that repeats every 4 m along the wall. Across the texture runs
/// the wall's height from its sunk foot (0) to its top (1); only the part above <see cref="GroundLine"/>
/// shows. Concrete wears a band of red and white blocks, a tyre wall is two rows of tyres with every
/// third painted, and armco is a steel rail on posts in front of an earth bank.
/// </summary>
public static class BarrierLooks
{
    const int Width = 128, Height = 96;

    /// <summary>Where the ground meets the wall, as a share of the wall's whole height.</summary>
    static readonly float GroundLine = BarrierBuilder.SinkDepth / (BarrierBuilder.SinkDepth + BarrierBuilder.Height);

    public static Texture Make(BarrierStyle style, Vector3 paint)
    {
        var random = new Random(17 + (int)style);
        var texture = Texture.Generate(Width, Height, (x, y) =>
        {
            var u = (x + 0.5f) / Width;
            // Height above the ground in metres: negative below it, where nothing shows.
            var v = (y + 0.5f) / Height;
            var metres = (v - GroundLine) * (BarrierBuilder.SinkDepth + BarrierBuilder.Height);
            var grain = 0.92f + 0.08f * (float)random.NextDouble();
            var colour = style switch
            {
                BarrierStyle.TyreWall => Tyres(u * 4f, metres, paint),
                BarrierStyle.Armco => Armco(u * 4f, metres, paint),
                _ => Concrete(u * 4f, metres, paint),
            };
            return Rgb(colour * grain);
        });
        texture.Name = style + " barrier";
        texture.Apply();
        return texture;
    }

    /// <summary>Grey slabs with dark joints every 2 m and a band of red and white metre-long blocks near the top.</summary>
    static Vector3 Concrete(float along, float up, Vector3 paint)
    {
        var slab = Vector3.Lerp(new Vector3(0.72f, 0.72f, 0.7f), paint, 0.25f);
        if (along % 2f < 0.04f) return slab * 0.55f;
        if (up is > 0.7f and < 1.05f) return (int)along % 2 == 0 ? new Vector3(0.82f, 0.1f, 0.08f) : new Vector3(0.95f, 0.95f, 0.93f);
        // Dirt thrown up by the tyres darkens the foot.
        return up < 0.25f ? slab * (0.7f + 1.2f * Math.Max(0f, up)) : slab;
    }

    /// <summary>Two rows of tyres, 0.6 m across, the rows offset by half a tyre; every third tyre in the paint colour.</summary>
    static Vector3 Tyres(float along, float up, Vector3 paint)
    {
        const float size = 4f / 6f;
        var row = (int)MathF.Floor(up / 0.6f);
        var shifted = along + (row % 2 == 0 ? 0f : size * 0.5f);
        var index = (int)MathF.Floor(shifted / size);
        var centre = new Vector2((index + 0.5f) * size, (row + 0.5f) * 0.6f);
        var r = Vector2.Distance(new Vector2(shifted, up), centre) / 0.3f;
        var rubber = new Vector3(0.09f, 0.09f, 0.1f);
        if (r > 1f) return rubber * 0.5f;            // the gaps between tyres
        if (r < 0.45f) return rubber * 0.35f;        // the hole
        // A painted band round the middle of some tyres; the tread darkens towards the rim.
        var painted = (index + row) % 3 == 0 && r > 0.6f && r < 0.85f;
        return painted ? paint : rubber * (1.3f - 0.5f * r);
    }

    /// <summary>A galvanised double-wave rail 0.35 m deep at 0.55 to 0.9 m, dark posts every 2 m, and the bank behind.</summary>
    static Vector3 Armco(float along, float up, Vector3 paint)
    {
        var bank = Vector3.Lerp(new Vector3(0.35f, 0.33f, 0.3f), paint, 0.3f);
        if (up is > 0.55f and < 0.9f)
        {
            // The two waves of the rail catch the light on their upper faces.
            var wave = MathF.Sin((up - 0.55f) / 0.35f * MathF.Tau * 2f);
            return new Vector3(0.7f, 0.72f, 0.74f) * (0.8f + 0.25f * wave);
        }
        var post = along % 2f is > 0.9f and < 1.1f;
        return post && up < 0.9f ? new Vector3(0.25f, 0.26f, 0.28f) : bank;
    }

    static Color32 Rgb(Vector3 c)
    {
        var v = Vector3.Clamp(c, Vector3.Zero, Vector3.One) * 255f;
        return new Color32((byte)v.X, (byte)v.Y, (byte)v.Z);
    }
}
