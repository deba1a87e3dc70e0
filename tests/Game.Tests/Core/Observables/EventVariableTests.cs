/*
 * Checks how an EventVariable stores a value and tells its listeners the old and new one. A set
 * stores the value at once; delivery then runs through a dispatch shared by the variables, so a
 * change made by a listener waits until the listeners of the current change have run. On the main
 * thread this is finished before the outermost set returns, while sets from a worker thread wait
 * for the host's next frame. The tests let listeners append to calls and compare that log, which
 * fixes order, values and number of calls. Some also measure that repeated use allocates nothing.
 */
using Engine.Hosting;
using Game.Core.Observables;

namespace Game.Tests.Core.Observables;

public class EventVariableTests
{
    /// <summary>
    /// The fixed text makes the owner recognisable in the log, as in "source owner 5&gt;6".
    /// </summary>
    private sealed class Owner { public override string ToString() => "owner"; }

    private readonly Owner owner = new();
    private readonly List<string> calls = new();

    /// <summary>
    /// With same set to true, setting an equal value still notifies the listeners.
    /// </summary>
    private EventVariable<Owner, float> Float(float start, bool same = false)
    {
        var v = new EventVariable<Owner, float>(owner, start, same);
        return v;
    }

    [Fact]
    public void ImmediateSubscribeCallsWithDefaultAndLastDelivered()
    {
        var v = Float(5f);
        Assert.Equal(5f, v.value);
        Assert.Equal(5f, v.eventStackValue);
        v.onValueChangeImmediate += (o, n) => calls.Add($"{o}>{n}");
        // Subscribing calls the new listener straight away with default(float), 0, as the old
        // value and the last delivered value, 5, as the new one.
        Assert.Equal(new[] { "0>5" }, calls);
    }

    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "5>5" })]
    public void EqualSetIsIgnoredUnlessBuiltToNotify(bool triggerSameValue, string[] expected)
    {
        var v = Float(5f, triggerSameValue);
        v.onValueChange += (o, n) => calls.Add($"{o}>{n}");
        v.value = 5f;
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void SetDeliversSourceListenersThenPlainOnesBeforeReturning()
    {
        var v = Float(5f);
        v.onValueChange += (o, n) => calls.Add($"plain {o}>{n}");
        v.onValueChangeSource += (s, o, n) => calls.Add($"source {s} {o}>{n}");
        v.onValueChangeSource += (s, o, n) => calls.Add($"source2 {o}>{n}");
        v.value = 6f;
        // The plain listener was added first but runs last: source listeners go before plain ones,
        // and within a kind the order of subscription holds.
        Assert.Equal(new[] { "source owner 5>6", "source2 5>6", "plain 5>6" }, calls);
    }

    [Fact]
    public void ChangesMadeByListenersAreDeliveredDepthFirstAndNeverReentrantly()
    {
        var a = new EventVariable<Owner, int>(owner, 0);
        var b = new EventVariable<Owner, int>(owner, 0);
        var c = new EventVariable<Owner, int>(owner, 0);
        var d = new EventVariable<Owner, int>(owner, 0);
        var x = new EventVariable<Owner, int>(owner, 0);
        int depth = 0;
        void Track(string name, int o, int n)
        {
            Assert.Equal(0, depth); // no listener runs inside another
            depth++;
            calls.Add($"{name} {o}>{n}");
            depth--;
        }
        a.onValueChange += (o, n) => { Track("A1", o, n); b.value = 1; c.value = 1; };
        a.onValueChange += (o, n) => Track("A2", o, n);
        b.onValueChange += (o, n) => { Track("B", o, n); d.value = 1; };
        c.onValueChange += (o, n) => Track("C", o, n);
        d.onValueChange += (o, n) => Track("D", o, n);
        x.onValueChange += (o, n) => { Track("X", o, n); a.value = 1; };
        var y = new EventVariable<Owner, int>(owner, 0);
        y.onValueChange += (o, n) => Track("Y", o, n);
        // X's listener sets A; a change queued before A's delivery (Y, set from X's listener after A) waits for A's whole subtree.
        x.onValueChange += (o, n) => y.value = 1;

        x.value = 1;
        // X's listeners queue A and then Y. Delivering A runs A1 and A2 first, and then the
        // changes A1 made: B, followed by D, which B's listener set, and then C. Y comes last,
        // since it waits behind the whole of A. A plain first-in, first-out queue would give Y
        // before B.
        Assert.Equal(new[] { "X 0>1", "A1 0>1", "A2 0>1", "B 0>1", "D 0>1", "C 0>1", "Y 0>1" }, calls);
    }

    [Fact]
    public void ListenerSettingItsOwnVariableSeesTheCurrentPairFirst()
    {
        var v = new EventVariable<Owner, int>(owner, 5);
        int seenDuring = 0;
        // The condition limits the nested set to the first delivery. Reading the value right after
        // that set gives 7, although the listeners have not yet been told of it.
        v.onValueChange += (o, n) => { calls.Add($"first {o}>{n}"); if (n == 6) { v.value = 7; seenDuring = v.value; } };
        v.onValueChange += (o, n) => calls.Add($"second {o}>{n}");
        v.value = 6;
        Assert.Equal(7, seenDuring);
        // The second listener still receives 5>6 while the variable already holds 7. The pair
        // belongs to the change being delivered and is not read from the variable's current value.
        Assert.Equal(new[] { "first 5>6", "second 5>6", "first 6>7", "second 6>7" }, calls);
    }

    [Fact]
    public void QueuedChangesChainTheirOldValues()
    {
        var trigger = new EventVariable<Owner, int>(owner, 0);
        var v = new EventVariable<Owner, int>(owner, 5);
        trigger.onValueChange += (_, _) => { v.value = 6; v.value = 5; v.value = 5; };
        v.onValueChange += (o, n) => calls.Add($"{o}>{n}");
        trigger.value = 1;
        // The sets happen inside a listener, so nothing is delivered between them. Each is
        // compared with the stored value: 5 to 6 and 6 to 5 are changes, the last 5 is equal and
        // dropped. The two changes stay separate even though the variable ends where it began.
        Assert.Equal(new[] { "5>6", "6>5" }, calls);
    }

    [Fact]
    public void ControlledVariableIgnoresASetWhoseAcceptedValueIsStored()
    {
        // The function passes on the accepted value, and it applies to the start value too: 50 is
        // stored as 10.
        var v = new ControlledEventVariable<Owner, int>(owner, 50, x => Math.Clamp(x, 0, 10));
        Assert.Equal(10, v.value);
        Assert.Equal(10, v.eventStackValue);
        v.onValueChange += (o, n) => calls.Add($"{o}>{n}");
        v.value = 99;
        v.value = 3;
        // 99 is clamped to 10, which is already stored, so no event follows. The comparison uses
        // the clamped value, not the one that was set.
        Assert.Equal(new[] { "10>3" }, calls);
    }

    [Fact]
    public void ImmediateUnsubscribeCallsOnceWithLastAndDefault()
    {
        var v = Float(5f);
        EventVariable<Owner, float>.EventDelegate listener = (o, n) => calls.Add($"{o}>{n}");
        v.onValueChangeImmediate += listener;
        v.value = 6f;
        v.onValueChangeImmediate -= listener;
        v.value = 7f;
        // Unsubscribing makes one closing call with the last delivered value as old and the
        // default as new, "6>0". The later set to 7 no longer reaches the listener.
        Assert.Equal(new[] { "0>5", "5>6", "6>0" }, calls);
    }

    [Fact]
    public void ListenerAddedTwiceRunsTwiceAndUnsubscribeRemovesOne()
    {
        var v = Float(0f);
        EventVariable<Owner, float>.EventDelegate listener = (o, n) => calls.Add($"{n}");
        v.onValueChange += listener;
        v.onValueChange += listener;
        v.value = 1f;
        v.onValueChange -= listener;
        v.value = 2f;
        v.onValueChange -= listener;
        // By now no copy of the listener is left, and removing it again has no effect.
        v.onValueChange -= listener;
        v.value = 3f;
        Assert.Equal(new[] { "1", "1", "2" }, calls);
    }

    /// <summary>
    /// A listener taken out and put back (a widget disabled and enabled again) runs in the order of subscription, the
    /// same as a list built afresh, and a listener toggled so allocates nothing after its first round.
    /// </summary>
    [Theory]
    [InlineData("+a +b -b +b", "a b")]
    [InlineData("+a +b -a +a", "b a")]
    [InlineData("+a -a +b", "b")]
    [InlineData("+a +b -b -a +a +b", "a b")]
    [InlineData("+a +b +a -a +a", "a b a")]
    [InlineData("+a +b -a -b +b +a", "b a")]
    [InlineData("+a +a -a -a +a", "a")]
    public void AListenerTakenOutAndPutBackRunsInSubscriptionOrder(string changes, string expected)
    {
        var v = new EventVariable<Owner, int>(owner, 0);
        var listeners = new Dictionary<char, EventVariable<Owner, int>.EventDelegate>
        {
            ['a'] = (o, n) => calls.Add("a"),
            ['b'] = (o, n) => calls.Add("b"),
        };
        // Each change is a sign followed by the letter of a listener. Removal takes the last
        // matching entry: in "+a +b +a -a +a" the list goes from a b a to a b and back to a b a.
        foreach (var change in changes.Split(' '))
        {
            if (change[0] == '+') v.onValueChange += listeners[change[1]];
            else v.onValueChange -= listeners[change[1]];
        }
        v.value = 1;
        Assert.Equal(expected, string.Join(' ', calls));

        var toggled = listeners['b'];
        // This first round is left out of the measurement. In the last case b was not subscribed,
        // so the removal does nothing and the next line adds it.
        v.onValueChange -= toggled;
        v.onValueChange += toggled;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            v.onValueChange -= toggled;
            v.onValueChange += toggled;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Values set and delivered again and again, one of them set by a listener of the other (a change one level
    /// deeper), allocate nothing once the first round has run: the change records and the dispatch's queues are kept.
    /// </summary>
    [Fact]
    public void ValuesSetAgainAndAgainAllocateNothingOnceDelivered()
    {
        var outer = new EventVariable<Owner, int>(owner, 0);
        var inner = new EventVariable<Owner, int>(owner, 0);
        int delivered = 0;
        outer.onValueChange += (o, n) => inner.value = n * 2;
        inner.onValueChange += (o, n) => delivered = n;
        // The first delivery creates what later ones reuse, so it runs before the counter is read.
        outer.value = 1;

        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 12; i++) outer.value = i;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // The loop ends at 11, and the outer listener sets the inner variable to twice that.
        Assert.Equal(22, delivered);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ReplaceOnValueChangeMovesTheSourceListener()
    {
        var oldVar = new EventVariable<Owner, int>(owner, 1);
        var newVar = new EventVariable<Owner, int>(owner, 2);
        EventVariable<Owner, int>.EventDelegateSource listener = (s, o, n) => calls.Add($"{o}>{n}");
        oldVar.onValueChangeSource += listener;
        newVar.ReplaceOnValueChange(listener, oldVar, callImmedietly: false);
        oldVar.value = 10;
        newVar.value = 20;
        // The listener has left oldVar, so the set to 10 is not recorded. Without the immediate
        // call, moving it records nothing either.
        Assert.Equal(new[] { "2>20" }, calls);
        newVar.ReplaceOnValueChange(listener, newVar, callImmedietly: true);
        // The immediate call passes the current value as both old and new, unlike
        // onValueChangeImmediate, which passes the default as old. Moving a listener from a
        // variable to itself is allowed.
        Assert.Equal("20>20", calls[^1]);
    }

    [Fact]
    public void ClearBindsRemovesSourceListenersOnly()
    {
        var v = new EventVariable<Owner, int>(owner, 0);
        v.onValueChangeSource += (s, o, n) => calls.Add("source");
        v.onValueChange += (o, n) => calls.Add("plain");
        v.ClearBinds();
        v.value = 1;
        Assert.Equal(new[] { "plain" }, calls);
    }

    [Fact]
    public void FailingListenerIsLoggedAndDeliveryGoesOn()
    {
        using var log = new LogCapture();
        var v = new EventVariable<Owner, int>(owner, 0);
        v.onValueChange += (_, _) => throw new InvalidOperationException("boom");
        v.onValueChange += (o, n) => calls.Add($"{o}>{n}");
        v.value = 1;
        v.value = 2;
        Assert.Equal(new[] { "0>1", "1>2" }, calls);
        // The dispatch has ended although a listener threw in both deliveries, and the listener
        // after it received both changes.
        Assert.False(EventVariableManager.instance.IsRunning);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void ToStringShowsTheValueOrNull()
    {
        Assert.Equal("EventVariable(null)", new EventVariable<Owner, string?>(owner, null).ToString());
        Assert.Equal("EventVariable(abc)", new EventVariable<Owner, string?>(owner, "abc").ToString());
    }

    [Fact]
    public void NaNIsEqualToNaNAndNullDiffersFromText()
    {
        var f = Float(float.NaN);
        f.onValueChange += (o, n) => calls.Add("float");
        f.value = float.NaN;
        var s = new EventVariable<Owner, string?>(owner, null);
        s.onValueChange += (o, n) => calls.Add($"{o ?? "null"}>{n}");
        s.value = null;
        s.value = "a";
        s.value = new string('a', 1);
        // NaN counts as equal to NaN, which the == operator on floats would deny. The second "a"
        // is a separate string object with the same text, so strings are compared by content and
        // not by reference.
        Assert.Equal(new[] { "null>a" }, calls);
    }

    [Fact]
    public void WorkerThreadSetIsStoredAtOnceAndDeliveredByTheFrameDrainInOrder()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path);
        var v = new EventVariable<Owner, int>(owner, 0);
        v.onValueChange += (o, n) => calls.Add($"{o}>{n} main={Engine.Core.World.IsMainThread}");

        var worker = new Thread(() => { v.value = 1; v.value = 2; });
        worker.Start();
        // Joining the worker guarantees that both sets are done before the value is read and the
        // log is found empty.
        worker.Join();
        Assert.Equal(2, v.value);
        Assert.Empty(calls);

        host.Step();
        // The frame delivers both changes, not one merged 0>2, and runs the listener on the main
        // thread.
        Assert.Equal(new[] { "0>1 main=True", "1>2 main=True" }, calls);
    }

    [Fact]
    public void ListChangesDuringADeliveryCountFromTheNextListRead()
    {
        var v = new EventVariable<Owner, int>(owner, 0);
        EventVariable<Owner, int>.EventDelegate late = (o, n) => calls.Add($"late {n}");
        EventVariable<Owner, int>.EventDelegateSource lateSource = (s, o, n) => calls.Add($"lateSource {n}");
        v.onValueChangeSource += (s, o, n) =>
        {
            // Without this return the second delivery would subscribe both late listeners again.
            if (n != 1) return;
            v.onValueChange += late;             // counts in this delivery: the plain list is read after the source-listeners
            v.onValueChangeSource += lateSource; // counts from the next delivery
        };
        v.value = 1;
        v.value = 2;
        Assert.Equal(new[] { "late 1", "lateSource 2", "late 2" }, calls);
    }
}
