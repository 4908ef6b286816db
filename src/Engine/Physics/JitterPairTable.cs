using System.Reflection;
using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Starts a fresh Jitter2 tree's table of potential pairs small. Jitter2 gives that open-addressing table at least
/// 16,384 slots and reads every slot in each step's narrow phase (and never shrinks it below that), about 8 us a step
/// here where a scene has a handful of moving bodies and so a handful of pairs: a quarter of a headless frame.
/// Jitter2 has no setting for it, so the table's slot array is swapped for a small one before any body is added.
/// The table itself still grows as Jitter2 means it to: past half full it goes back to Jitter2's own size, so a
/// scene with many pairs runs exactly as it would have. Should a later Jitter2 name these members otherwise, the
/// table is left as it is (only the speed is lost; a test notices).
/// </summary>
internal static class JitterPairTable
{
    /// <summary>
    /// Slots to start with. At least 128: Jitter2 prunes stale pairs by visiting one slot in 128 each step, so a
    /// table of 256 is pruned over the same 128 steps as one of 16,384.
    /// </summary>
    public const int StartSlots = 256;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>Shrinks the tree's empty pair table; false when it was not (not empty, or Jitter2's members differ).</summary>
    public static bool TryStartSmall(DynamicTree tree)
    {
        if (tree.HashSetInfo.Count != 0 || tree.HashSetInfo.TotalSize <= StartSlots) return false;
        var tableField = typeof(DynamicTree).GetField("potentialPairs", Private);
        var table = tableField?.GetValue(tree);
        var slotsField = table?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (slotsField?.GetValue(table) is not Array { Rank: 1 } slots) return false;
        var element = slotsField.FieldType.GetElementType();
        if (element == null || slots.GetType() != slotsField.FieldType) return false;
        slotsField.SetValue(table, Array.CreateInstance(element, StartSlots));
        return tree.HashSetInfo.TotalSize == StartSlots;
    }
}
