namespace Apex.Engine;

/// <summary>Named layers (0 to 31). The first few are fixed; content may name more.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreCollision = 1;
    public const int Ground = 2;
    public const int Water = 3;
    public const int UI = 4;

    static readonly string?[] Names = new string?[32];

    static Layers() => ResetNames();

    internal static void ResetNames()
    {
        Array.Clear(Names);
        Names[Default] = "Default";
        Names[IgnoreCollision] = "IgnoreCollision";
        Names[Ground] = "Ground";
        Names[Water] = "Water";
        Names[UI] = "UI";
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? string.Empty : string.Empty;

    /// <summary>Gives an unused layer index a name and returns it.</summary>
    public static int Define(string name)
    {
        var existing = NameToLayer(name);
        if (existing >= 0) return existing;
        var free = Array.IndexOf(Names, null);
        if (free < 0) throw new InvalidOperationException("all 32 layers are named");
        Names[free] = name;
        return free;
    }

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public const int Everything = ~0;
}
