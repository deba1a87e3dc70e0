/*
 * Checks when EventList and EventDictionary raise their add and remove events, and what the
 * collection holds at that moment. The listeners write the sign, the item and the current content
 * or count into calls, so an entry such as "-a [b,a]" shows that the event came after the change.
 * The expected logs therefore fix both the order of the events and the state their listeners see.
 */
using Game.Core.Observables;

namespace Game.Tests.Core.Observables;

public class EventContainerTests
{
    private readonly List<string> calls = new();

    /// <summary>
    /// The start items go in before the listeners are attached, so calls is empty when a test
    /// begins.
    /// </summary>
    private EventList<string> List(params string[] items)
    {
        var list = new EventList<string>();
        foreach (var item in items) ((List<string>)list).Add(item);
        list.onAdd += item => calls.Add($"+{item} [{string.Join(",", list)}]");
        list.onRemove += item => calls.Add($"-{item} [{string.Join(",", list)}]");
        return list;
    }

    [Fact]
    public void RemoveTakesTheFirstOccurrenceAndRaisesOnce()
    {
        var list = List("a", "b", "a");
        Assert.False(list.Remove("x"));
        Assert.True(list.Remove("a"));
        Assert.Equal(new[] { "-a [b,a]" }, calls);
    }

    [Fact]
    public void RemoveAllKeepsOrderAndRaisesInFormerOrderAfterTheChange()
    {
        var list = List("a", "b", "c", "d");
        int asked = 0;
        Assert.Equal(2, list.RemoveAll(x => { asked++; return x is "b" or "d"; }));
        // The predicate runs once per item, four times for four items; a second pass to collect
        // the removed ones would raise the count.
        Assert.Equal(4, asked);
        Assert.Equal(new[] { "a", "c" }, list);
        Assert.Equal(new[] { "-b [a,c]", "-d [a,c]" }, calls);
        Assert.Equal(0, list.RemoveAll(_ => false));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void AddInsertAndRangesRaiseForEachItem()
    {
        var list = List();
        list.AddRange(Array.Empty<string>());
        Assert.Empty(calls);
        list.Add("a");
        list.Insert(0, "b");
        list.AddRange(new[] { "c", "d" });
        list.InsertRange(1, new[] { "e" });
        // A range is inserted as a whole before its events: "+c" already sees d in the list.
        Assert.Equal(new[] { "+a [a]", "+b [b,a]", "+c [b,a,c,d]", "+d [b,a,c,d]", "+e [b,e,a,c,d]" }, calls);
        // A failed insert throws without raising an event, so the count stays at five.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(9, "z"));
        Assert.Equal(5, calls.Count);
    }

    [Fact]
    public void RemoveAtRangeAndClearRaiseAfterTheChange()
    {
        var list = List("a", "b", "c", "d");
        list.RemoveAt(0);
        list.RemoveRange(0, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(5));
        list.Add("e");
        calls.Clear();
        list.Clear();
        // RemoveAt(0) leaves b, c, d and RemoveRange(0, 2) leaves d; with e added, Clear reports d
        // and e in list order, both seeing an empty list.
        Assert.Equal(new[] { "-d []", "-e []" }, calls);
        calls.Clear();
        list.Clear();
        Assert.Empty(calls);
    }

    [Fact]
    public void PlainListViewAndIndexWritesRaiseNothing()
    {
        var list = List("a");
        list[0] = "z";
        ((List<string>)list).Add("q");
        list.Sort();
        // Add is called through the List<string> type, which bypasses the raising Add of
        // EventList.
        Assert.Empty(calls);
    }

    [Fact]
    public void DictionaryIndexerRaisesOnlyForAReplacedValue()
    {
        var map = new EventDictionary<string, int>();
        map.onAdd += (k, v) => calls.Add($"+{k}={v}");
        map.onRemove += (k, v) => calls.Add($"-{k}={v} count={map.Count}");
        map["a"] = 1;
        map["a"] = 2;
        map.Add("b", 3);
        Assert.Throws<ArgumentException>(() => map.Add("b", 4));
        map.Remove("missing");
        map.Remove("a");
        map.Clear();
        // Writing a new key through the indexer raises nothing, and replacing 1 by 2 raises "+a=2"
        // without a removal for the old value. The failed Add and the removal of a missing key
        // leave no entry.
        Assert.Equal(new[] { "+a=2", "+b=3", "-a=2 count=1", "-b=3 count=0" }, calls);
        Assert.Throws<KeyNotFoundException>(() => map["a"]);
    }
}
