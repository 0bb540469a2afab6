using System.Reflection;
using Jitter2;

namespace Keel.Physics;

/// <summary>
/// Keeps Jitter's table of broad-phase pairs small. Jitter 2.13 never lets that open-addressing table shrink below
/// 16 384 slots and walks every slot in each step's narrow phase, even when it holds no pair: about 10–19 µs a step
/// here, more than the rest of a driving step's solver. An empty table of any power-of-two size is valid for its
/// code (it finds slots by masking with the length and grows itself when half full), so while the table is empty
/// it is swapped for a small one. Jitter grows it back to its own size on its own when many pairs meet at once; it is
/// made small again once they have all gone.
/// Jitter does not offer this; the two fields are found by name once. A Jitter without them is left as it is, and
/// <see cref="IsTrimmed"/> tells a test that the trim no longer applies.
/// </summary>
internal sealed class PairTable
{
    public const int SmallSlots = 256;

    private static readonly FieldInfo? PairsField =
        typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly FieldInfo? SlotsField = PairsField?.FieldType.GetField("Slots", BindingFlags.Instance | BindingFlags.Public);

    private readonly World _world;
    private readonly object? _pairs;
    private readonly Array? _small;

    public PairTable(World world)
    {
        _world = world;
        _pairs = PairsField?.GetValue(world.DynamicTree);
        var slotType = SlotsField?.FieldType.GetElementType();
        if (_pairs == null || slotType == null || SlotsField!.FieldType != slotType.MakeArrayType()) return;
        _small = Array.CreateInstance(slotType, SmallSlots);
        Trim();
    }

    /// <summary>Whether the table is at the small size now.</summary>
    public bool IsTrimmed => _small != null && _world.DynamicTree.HashSetInfo.TotalSize == SmallSlots;

    /// <summary>Swaps in the small table when the table is empty and larger; called between steps.</summary>
    public void Trim()
    {
        if (_small == null) return;
        var (size, count) = _world.DynamicTree.HashSetInfo;
        if (count != 0 || size <= SmallSlots) return;
        // The small table may still hold the pairs it had when Jitter grew out of it.
        Array.Clear(_small);
        SlotsField!.SetValue(_pairs, _small);
    }
}
