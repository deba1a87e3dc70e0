/*
 * Pins the rules of the sequence helpers where they differ from LINQ or where a caller could guess
 * wrong: ties, duplicates, laziness and empty or missing input. Some names have separate forms for
 * lists and for general sequences, so the static type of the receiver decides which rule applies.
 * Shuffling is checked through a Random that records its draws.
 */
using Game.Core.Utilities;

namespace Game.Tests.Core.Utilities;

public class SequenceHelperTests
{
    /// <summary>
    /// A record compares by value, so a freshly made Row can be found in a sequence.
    /// </summary>
    private sealed record Row(string Id, int Key);

    /// <summary>A generator that records its draws and answers the lowest allowed number.</summary>
    private sealed class CountingRandom : Random
    {
        public List<(int Min, int Max)> Draws { get; } = new();
        public override int Next(int minValue, int maxValue)
        {
            Draws.Add((minValue, maxValue));
            // The lowest number is valid for any range a caller may ask for, and it makes the
            // draws predictable.
            return minValue;
        }
    }

    [Fact]
    public void EmptySequencesGiveNoneFalseAndZero()
    {
        var empty = new List<Row>();
        Assert.Null(empty.FindSafe(_ => true));
        Assert.False(empty.TryFindSafe(_ => true, out var found));
        Assert.Null(found);
        Assert.Null(empty.MaxSafe(r => r.Key));
        Assert.False(empty.AnySafe(_ => true));
        // Called by class name because a list's own Contains would win over an extension method.
        Assert.False(LinqExtensions.Contains(empty, new Row("a", 1)));
        Assert.Equal(0, empty.CountSafe(_ => true));
    }

    [Fact]
    public void FindStopsAtTheFirstMatch()
    {
        int asked = 0;
        var rows = new[] { new Row("a", 1), new Row("b", 2), new Row("c", 2) };
        Assert.Equal("b", rows.FindSafe(r => { asked++; return r.Key == 2; })!.Id);
        // Two predicate calls for three rows show that the search stops at "b" and never asks
        // about "c".
        Assert.Equal(2, asked);
        Assert.True(rows.TryFindSafe(r => r.Id == "c", out var c));
        Assert.Equal(2, c!.Key);
        Assert.Equal(2, rows.CountSafe(r => r.Key == 2));
        Assert.True(LinqExtensions.Contains(rows, new Row("c", 2)));
    }

    [Fact]
    public void MaxSafePrefersTheLaterOfEqualKeys()
    {
        var rows = new[] { new Row("first", 5), new Row("mid", 3), new Row("third", 5) };
        Assert.Equal("third", rows.MaxSafe(r => r.Key)!.Id);
        // The larger key wins although it comes first, so the tie rule above is not simply "take
        // the last".
        Assert.Equal("first", new[] { new Row("first", 7), new Row("second", 2) }.MaxSafe(r => r.Key)!.Id);
    }

    [Fact]
    public void DistinctKeepsLastOccurrences()
    {
        // The first "a" is dropped in favour of the later one, which puts "b" in front. LINQ's
        // Distinct would give a, b, c.
        Assert.Equal(new[] { "b", "a", "c" }, new List<string> { "a", "b", "a", "c" }.DistinctSafeList());
        Assert.Equal(new[] { "b", "a", "c" }, new[] { "a", "b", "a", "c" }.DistinctSafe());
    }

    [Fact]
    public void ExceptAndIntersectFollowTheirRules()
    {
        // Declared as IEnumerable to select the sequence form, which keeps duplicates.
        IEnumerable<string> sequence = new[] { "a", "a", "b" };
        Assert.Equal(new[] { "a", "a" }, sequence.ExceptSafeList(new[] { "b" }));
        Assert.Equal(new[] { "a", "a" }, sequence.ExceptSafe(new[] { "b" }));
        // With a list as receiver, the duplicate "a" is removed as well.
        Assert.Equal(new[] { "a" }, new List<string> { "a", "a", "b" }.ExceptSafeList(new List<string> { "b" }));
        // The result follows the argument, so its two "b" entries both stay although the receiver
        // has one.
        Assert.Equal(new[] { "b", "b" }, new List<string> { "a", "b" }.IntersectSafeList(new List<string> { "b", "b", "c" }));
    }

    [Fact]
    public void LazyWhereSeesTheSourceAsItIsAtEachIteration()
    {
        var source = new List<int> { 1, 2 };
        var even = source.WhereSafe(x => x % 2 == 0);
        Assert.Equal(new[] { 2 }, even);
        // The query was built before this item was added, and its next iteration still picks it
        // up.
        source.Add(4);
        Assert.Equal(new[] { 2, 4 }, even);

        int calls = 0;
        var doubled = source.SelectSafe(x => { calls++; return x * 2; });
        // Building the query runs no selector; the calls start when it is enumerated.
        Assert.Equal(0, calls);
        Assert.Equal(new[] { 2, 4, 8 }, doubled);
        Assert.Equal(new[] { 2, 4, 8 }, source.SelectSafeList(x => x * 2));
        Assert.Equal(new[] { 2, 4, 8 }, source.SelectSafeArray(x => x * 2));
        Assert.Equal(new[] { 2, 4 }, source.WhereSafeList(x => x > 1));
        Assert.Equal(source, source.ToArraySafe());
        Assert.Equal(source, source.ToListSafe());
    }

    [Fact]
    public void ShuffleDrawsOnceFromEachRemainingRange()
    {
        var random = new CountingRandom();
        var one = new[] { 9 };
        one.Shuffle(random);
        Assert.Equal(new[] { 9 }, one);
        Assert.Single(random.Draws);

        random.Draws.Clear();
        Array.Empty<int>().Shuffle(random);
        Assert.Empty(random.Draws);

        var list = new List<int> { 1, 2, 3 };
        list.Shuffle(random);
        // Position i draws from i up to the end, the last one included. Three items therefore take
        // three draws, one item takes one and an empty array none.
        Assert.Equal(new[] { (0, 3), (1, 3), (2, 3) }, random.Draws);
    }

    [Fact]
    public void ShuffleIsAPermutationAndCopyingFormsLeaveTheSource()
    {
        var source = Enumerable.Range(0, 50).ToList();
        var shuffled = source.ShuffleList(new Random(3));
        // Sorting the result must give the source back, which proves that no item was lost or
        // repeated.
        Assert.Equal(source, shuffled.OrderBy(x => x));
        Assert.Equal(Enumerable.Range(0, 50), source);
        Assert.Equal(source, source.ShuffleArray(new Random(4)).OrderBy(x => x));
        // The parameterless Shuffle works in place, so it gets a copy and source stays usable for
        // the comparison.
        var array = source.ToArray();
        array.Shuffle();
        Assert.Equal(source, array.OrderBy(x => x));
    }

    /// <summary>
    /// An empty list gives one empty chunk rather than none. Size 0 gives an empty chunk and then
    /// one with all the items.
    /// </summary>
    [Theory]
    [InlineData(5, 2, new[] { 2, 2, 1 })]
    [InlineData(4, 2, new[] { 2, 2 })]
    [InlineData(0, 2, new[] { 0 })]
    [InlineData(3, 0, new[] { 0, 3 })]
    public void ChunkByGivesFullChunksAndTheRest(int count, int size, int[] chunkSizes)
    {
        var chunks = Enumerable.Range(0, count).ToList().ChunkBy(size);
        Assert.Equal(chunkSizes, chunks.Select(c => c.Count));
        // Joining the chunks must restore the original order.
        Assert.Equal(Enumerable.Range(0, count), chunks.SelectMany(c => c));
    }

    [Fact]
    public void RangeTestAndManipulate()
    {
        var list = new List<int> { 1, 2, 3 };
        Assert.False(list.IsInRange(-1));
        Assert.False(list.IsInRange(3));
        Assert.True(list.IsInRange(2));
        // Manipulate writes the results back into the same list.
        list.Manipulate(x => x * 10);
        Assert.Equal(new[] { 10, 20, 30 }, list);
    }

    [Fact]
    public void ToStringNonLinqJoinsWithTheDelimiter()
    {
        // A null item becomes empty text but keeps its delimiters, while a null sequence gives
        // null instead of an error.
        Assert.Equal("a, , c", new[] { "a", null, "c" }.ToStringNonLinq(", "));
        Assert.Equal("", Array.Empty<int>().ToStringNonLinq(","));
        Assert.Null(((int[]?)null).ToStringNonLinq(","));
        Assert.Equal("1|2|3", new[] { 1, 2, 3 }.ToStringNonLinq("|"));
    }

    [Fact]
    public void MissingSequencesAreErrors()
    {
        IEnumerable<int>? missing = null;
        Assert.ThrowsAny<Exception>(() => missing!.FindSafe(_ => true));
        // The result is never enumerated, so the error has to come from the call itself, even
        // though the filter is lazy.
        Assert.ThrowsAny<Exception>(() => missing!.WhereSafe(_ => true));
    }
}
