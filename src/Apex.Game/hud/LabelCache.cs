using System.Globalization;

namespace Apex;

/// <summary>
/// One label's text, rebuilt only when the parts it is made of change. The HUD rewrites its labels every
/// frame; with this a frame on which nothing moved builds no strings. Numbers are written in the current
/// culture, as the player reads them.
/// </summary>
sealed class LabelCache
{
    string text = string.Empty;
    string? first, second;
    double a = double.NaN, b = double.NaN;

    public static LabelCache[] Many(int count)
    {
        var caches = new LabelCache[count];
        for (var k = 0; k < count; k++) caches[k] = new LabelCache();
        return caches;
    }

    bool Same(string? p, string? q, double x, double y)
    {
        if (ReferenceEquals(p, first) && string.Equals(q, second) && x.Equals(a) && y.Equals(b)) return true;
        first = p;
        second = q;
        a = x;
        b = y;
        return false;
    }

    /// <summary>prefix + value, e.g. "Total " + a clock text.</summary>
    public string Of(string prefix, string value) =>
        Same(prefix, value, 0, 0) ? text : text = prefix + value;

    /// <summary>prefix + n, e.g. "Lap 4".</summary>
    public string Of(string prefix, int n) =>
        Same(prefix, null, n, 0) ? text : text = prefix + n.ToString(CultureInfo.CurrentCulture);

    /// <summary>prefix + n + separator + m, e.g. "Pos 2/4".</summary>
    public string Of(string prefix, int n, string separator, int m)
    {
        if (Same(prefix, separator, n, m)) return text;
        if (m is < 0 or > MaxCounted) return text = Counted(prefix, n, separator, m);
        // Every n from 0 to m is written once, when the parts or m change, so a rank that moves allocates nothing.
        if (!ReferenceEquals(prefix, countedPrefix) || !ReferenceEquals(separator, countedSeparator) || counted.Length != m + 1)
        {
            countedPrefix = prefix;
            countedSeparator = separator;
            counted = new string[m + 1];
            for (var k = 0; k <= m; k++) counted[k] = Counted(prefix, k, separator, m);
        }
        return text = n >= 0 && n <= m ? counted[n] : Counted(prefix, n, separator, m);
    }

    /// <summary>Above this many, "n of m" texts are written as they come.</summary>
    const int MaxCounted = 500;

    string[] counted = [];
    string? countedPrefix, countedSeparator;

    static string Counted(string prefix, int n, string separator, int m) =>
        prefix + n.ToString(CultureInfo.CurrentCulture) + separator + m.ToString(CultureInfo.CurrentCulture);

    /// <summary>name + open + value + close, e.g. "Kai [212 mph]".</summary>
    public string Of(string name, string open, float value, string close) =>
        Same(open, name, value, 0) ? text : text = name + open + value.ToString(CultureInfo.CurrentCulture) + close;

    /// <summary>prefix + value in a number format + suffix, e.g. "12,345 Pts".</summary>
    public string OfNumber(string prefix, float value, string format, string suffix) =>
        Same(prefix, suffix, value, 0) ? text : text = prefix + value.ToString(format, CultureInfo.CurrentCulture) + suffix;
}
