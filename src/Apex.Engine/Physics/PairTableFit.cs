using System.Linq.Expressions;
using System.Reflection;
using Jitter2.Collision;

namespace Apex.Engine;

/// <summary>
/// Keeps Jitter2's table of potential pairs near the size of the pairs in it. Jitter2 walks the whole table every
/// step and never shrinks it below 16,384 slots, though a race keeps well under a hundred pairs: that walk was a
/// third of a step. Jitter2 has no setting for it, so this reaches its private table; when Jitter2's insides
/// change, <see cref="Available"/> turns false, the table keeps its size and a test says so.
/// The fit follows the most pairs the world has had, so a crowd that comes back (a pile-up, the grid of the next
/// race) finds room and the table is not rehashed, and allocated, again in the middle of a race.
/// </summary>
sealed class PairTableFit
{
    /// <summary>The fewest slots kept: rehashing a tiny table on every new pair would cost more than it saves.</summary>
    public const int MinimumSlots = 256;

    static readonly Func<DynamicTree, object>? Table;
    static readonly Action<object, int>? Resize;

    static PairTableFit()
    {
        var field = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
        var resize = field?.FieldType.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
        if (field is null || resize is null) return;
        var tree = Expression.Parameter(typeof(DynamicTree));
        Table = Expression.Lambda<Func<DynamicTree, object>>(Expression.Field(tree, field), tree).Compile();
        var table = Expression.Parameter(typeof(object));
        var size = Expression.Parameter(typeof(int));
        Resize = Expression.Lambda<Action<object, int>>(Expression.Call(Expression.Convert(table, field.FieldType), resize, size), table, size).Compile();
    }

    public static bool Available => Resize is not null;

    int mostPairs;

    /// <summary>Shrinks the table to a power of two about four times the most pairs seen once it is over twice that.</summary>
    public void Fit(DynamicTree tree)
    {
        if (Resize is null) return;
        var (slots, count) = tree.HashSetInfo;
        mostPairs = Math.Max(mostPairs, count);
        var fitted = FittedSize(mostPairs);
        if (slots > 2 * fitted) Resize(Table!(tree), fitted);
    }

    public static int FittedSize(int pairs) => Math.Max(MinimumSlots, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, 4 * pairs)));
}
