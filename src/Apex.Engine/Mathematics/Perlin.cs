namespace Apex.Engine;

/// <summary>Classic 2D gradient noise, smooth and repeatable, with values in [0, 1].</summary>
public static class Perlin
{
    static readonly byte[] Permutation = BuildPermutation();

    static byte[] BuildPermutation()
    {
        // A fixed shuffle so noise is the same on every run and machine.
        var p = new byte[512];
        var source = new byte[256];
        for (var i = 0; i < 256; i++) source[i] = (byte)i;
        var rng = new Random(1337);
        for (var i = 255; i > 0; i--)
        {
            var j = rng.Next(i + 1);
            (source[i], source[j]) = (source[j], source[i]);
        }
        for (var i = 0; i < 512; i++) p[i] = source[i & 255];
        return p;
    }

    public static float Noise(float x, float y)
    {
        var xi = (int)MathF.Floor(x) & 255;
        var yi = (int)MathF.Floor(y) & 255;
        var xf = x - MathF.Floor(x);
        var yf = y - MathF.Floor(y);
        var u = Fade(xf);
        var v = Fade(yf);
        var p = Permutation;
        int aa = p[p[xi] + yi], ab = p[p[xi] + yi + 1], ba = p[p[xi + 1] + yi], bb = p[p[xi + 1] + yi + 1];
        var x1 = Lerp(Gradient(aa, xf, yf), Gradient(ba, xf - 1, yf), u);
        var x2 = Lerp(Gradient(ab, xf, yf - 1), Gradient(bb, xf - 1, yf - 1), u);
        // The raw value lies in [-1, 1] for these gradients; map it to [0, 1].
        return Math.Clamp((Lerp(x1, x2, v) + 1f) * 0.5f, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Lerp(float a, float b, float t) => a + t * (b - a);

    static float Gradient(int hash, float x, float y) => (hash & 3) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        _ => -x - y,
    };
}
