using System.Numerics;
using Apex.Content.Tracks;
using Apex.Engine;

namespace Apex.Content;

/// <summary>The menu's generated pictures and sounds, made once and shared.</summary>
static class MenuArt
{
    static readonly Dictionary<Color, Texture> Solids = [];
    static Texture? padlock, cart;
    static readonly Dictionary<int, Texture> Maps = [];

    /// <summary>A one-colour texture: paint, rims and suits are these, so a material's colour stays white.</summary>
    public static Texture Solid(Color color)
    {
        if (Solids.TryGetValue(color, out var t)) return t;
        t = Texture.FromPixels(4, 4, Enumerable.Repeat(color.ToColor32(), 16).ToArray());
        t.Name = "Solid " + color;
        return Solids[color] = t;
    }

    /// <summary>A white padlock on a clear ground (texture rows run from the top).</summary>
    public static Texture Padlock => padlock ??= Texture.Generate(64, 64, (x, row) =>
    {
        var y = 63 - row;
        var body = x >= 12 && x < 52 && y >= 4 && y < 36;
        var dx = x - 32f;
        var dy = y - 36f;
        var ring = MathF.Sqrt(dx * dx + dy * dy);
        var shackle = y >= 36 && ring >= 12f && ring <= 19f;
        var keyhole = MathF.Abs(dx) < 3f && y >= 12 && y < 26;
        return (body && !keyhole) || shackle ? new Color32(255, 255, 255) : new Color32(255, 255, 255, 0);
    });

    /// <summary>A white shopping cart: basket, handle and two wheels.</summary>
    public static Texture Cart => cart ??= Texture.Generate(64, 64, (x, row) =>
    {
        var y = 63 - row;
        var basket = y >= 22 && y < 46 && x >= 14 + (46 - y) / 3 && x < 54 - (46 - y) / 6;
        var handle = (y >= 46 && y < 50 && x >= 4 && x < 16) || (x >= 12 && x < 16 && y >= 40 && y < 50);
        var wheel = Near(x, y, 22, 12, 6) || Near(x, y, 46, 12, 6);
        return basket || handle || wheel ? new Color32(255, 255, 255) : new Color32(255, 255, 255, 0);
    });

    static bool Near(int x, int y, int cx, int cy, int r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    /// <summary>The level's circuit drawn from above in its theme's colours.</summary>
    public static Texture TrackMap(LevelDefinition level)
    {
        if (Maps.TryGetValue(level.Number, out var map)) return map;
        const int W = 256, H = 160;
        var shape = level.Layout.Shape;
        var min = new Vector2(shape.Min(p => p.X), shape.Min(p => p.Z));
        var max = new Vector2(shape.Max(p => p.X), shape.Max(p => p.Z));
        var scale = MathF.Min((W - 40) / (max.X - min.X), (H - 40) / (max.Y - min.Y));
        var centre = (min + max) * 0.5f;
        var points = shape.Select(p => new Vector2(W / 2f + (p.X - centre.X) * scale, H / 2f + (p.Z - centre.Y) * scale)).ToArray();
        var ground = Rgb(level.Theme.Ground * 0.7f);
        var road = Rgb(Vector3.Lerp(level.Theme.Road, Vector3.One, 0.55f));
        var kerb = Rgb(level.Theme.KerbRed);
        map = Texture.Generate(W, H, (x, y) =>
        {
            var d = DistanceToLoop(new Vector2(x, y), points);
            var start = Vector2.Distance(new Vector2(x, y), points[0]) < 7f;
            return start && d < 6f ? kerb : d < 4f ? road : d < 6.5f ? Rgb(level.Theme.Verge) : ground;
        });
        map.Name = "Map " + level.Name;
        return Maps[level.Number] = map;
    }

    static float DistanceToLoop(Vector2 p, Vector2[] loop)
    {
        var best = float.MaxValue;
        for (var i = 0; i < loop.Length; i++)
        {
            var a = loop[i];
            var ab = loop[(i + 1) % loop.Length] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    static Color32 Rgb(Vector3 c) => new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f)).ToColor32();
}
