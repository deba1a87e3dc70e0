using System.Reflection;
using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>
/// Keeps Jitter's set of candidate pairs small. The broad phase stores its pairs in an open-addressing set that
/// never has fewer than 16384 slots and walks every slot each step, while a race holds a few dozen pairs; the set
/// is rehashed down to a size that fits its pairs. Which pairs it holds is untouched, so the simulation is the same.
/// </summary>
internal sealed class BroadPhasePairs
{
    /// <summary>Jitter prunes 1/128 of the slots per step; below 128 slots it would prune none.</summary>
    public const int MinimumSlots = 128;

    private static readonly FieldInfo? PairsField =
        typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
    private static readonly MethodInfo? ResizeMethod =
        PairsField?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);

    private readonly DynamicTree tree;
    private object? set;
    private Action<int>? resize;
    private bool failed;

    public BroadPhasePairs(DynamicTree tree) => this.tree = tree;

    /// <summary>The slots a set of <paramref name="count"/> pairs is trimmed to: a quarter full at most.</summary>
    public static int SlotsFor(int count)
    {
        int slots = MinimumSlots;
        while (slots < count * 4) slots *= 2;
        return slots;
    }

    /// <summary>Rehashes the set down when it has grown past what its pairs need (at load, or when many pairs came and went).</summary>
    public void Trim()
    {
        var (total, count) = tree.HashSetInfo;
        int wanted = SlotsFor(count);
        if (total <= wanted || failed) return;
        var current = PairsField?.GetValue(tree);
        if (current == null || ResizeMethod == null)
        {
            Fail("the pair set is not reachable");
            return;
        }
        if (!ReferenceEquals(current, set))
        {
            set = current;
            resize = ResizeMethod.CreateDelegate<Action<int>>(current);
        }
        resize!(wanted);
    }

    private void Fail(string why)
    {
        failed = true;
        Platform.Log.Error($"BroadPhasePairs::Trim {why}; the broad phase keeps its full size");
    }
}
