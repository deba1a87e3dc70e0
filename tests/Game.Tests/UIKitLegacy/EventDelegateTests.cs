/*
 * Tests delegates that find their method by target and name, and the static list operations that
 * add, run and remove them. Receiver is the usual target, and its methods change calls by
 * different amounts or alter the list while it runs, so the final count shows which of them were
 * executed. Failures are expected to reach the host's log rather than the caller, which is why the
 * tests look for fragments of messages through the fixture.
 */
using Engine.Core;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Tests.UIKitLegacy;

public class EventDelegateTests
{
    /// <summary>
    /// A plain class, not a component. It is reached only through a dotted name such as
    /// "counter.Hit".
    /// </summary>
    public sealed class Counter
    {
        public int hits;
        public void Hit() => hits++;
    }

    /// <summary>
    /// Ping adds 1, Hidden 10 and Answer 100, so the total tells them apart.
    /// </summary>
    public sealed class Receiver : Component
    {
        public int calls;
        public readonly List<string> said = new();
        public Counter counter = new();
        /// <summary>
        /// A property, where counter is a field, so dotted names are tested through both kinds of
        /// member.
        /// </summary>
        public Receiver? Next { get; set; }
        public List<QPEventDelegate>? list;

        public void Ping() => calls++;
        private void Hidden() => calls += 10;
        public void Say(string text, int times) { for (int i = 0; i < times; i++) said.Add(text); }
        /// <summary>
        /// Returns a value, so it must be rejected. Had it run, calls would show 100.
        /// </summary>
        public int Answer() { calls += 100; return 42; }
        /// <summary>
        /// Appends to the list that is being executed. The test must set list first.
        /// </summary>
        public void Grow() { calls++; list!.Add(new QPEventDelegate(this, nameof(Ping))); }
        /// <summary>
        /// Removes index 0, so it takes out its own entry only while it stands first.
        /// </summary>
        public void Leave() { calls++; list!.RemoveAt(0); }
        public void Fail() => throw new InvalidOperationException("broken on purpose");
    }

    private static Receiver Make(LegacyFixture f) => new SceneObject("R").AddComponent<Receiver>();

    /// <summary>
    /// The calls column counts on the outer receiver alone. "counter.Hit" and "Next.Ping" therefore
    /// expect 0 there although they resolve, and their effect is checked on the inner object.
    /// </summary>
    [Theory]
    [InlineData("Ping", 1, true)]
    [InlineData("Hidden", 10, true)]
    [InlineData("counter.Hit", 0, true)]
    [InlineData("Next.Ping", 0, true)]
    [InlineData("Missing", 0, false)]
    [InlineData("Answer", 0, false)]
    [InlineData("counter.Missing", 0, false)]
    public void ExecutesOnlyWhatTheNameResolvesTo(string name, int calls, bool resolved)
    {
        using var f = new LegacyFixture();
        var r = Make(f);
        r.Next = new SceneObject("N").AddComponent<Receiver>();
        var del = new QPEventDelegate(r, name);
        Assert.Equal(resolved, del.Execute());
        Assert.Equal(calls, r.calls);
        if (name == "counter.Hit") Assert.Equal(1, r.counter.hits);
        if (name == "Next.Ping") Assert.Equal(1, r.Next.calls);
        if (name == "Answer") Assert.True(f.Logged("must have a 'void' return type."));
        if (!resolved) Assert.NotEmpty(f.Host.Errors);
        // A second run must behave like the first: Hidden goes from 10 to 20, and a name that did
        // not resolve stays at 0.
        del.Execute();
        Assert.Equal(calls * 2, r.calls);
    }

    [Fact]
    public void ParametersComeFromValuesAndFromMembersOfObjects()
    {
        using var f = new LegacyFixture();
        var r = Make(f);
        var del = new QPEventDelegate(r, nameof(Receiver.Say));
        Assert.Equal(2, del.parameters!.Length);
        Assert.Equal(typeof(string), del.parameters[0].expectedType);
        del.parameters[0].value = "hi";
        // The second argument is read from this field, so Say receives "hi" and 2 and adds the
        // text twice.
        r.calls = 2;
        del.parameters[1].obj = r;
        del.parameters[1].field = nameof(Receiver.calls);
        Assert.True(del.Execute());
        Assert.Equal(new[] { "hi", "hi" }, r.said);

        // Without an object the stored value is used. Text cannot be passed as Int32, so the call
        // fails and is logged with the expected types. Execute still returns true, so true does
        // not mean that the method succeeded.
        del.parameters[1].obj = null;
        del.parameters[1].value = "not a number";
        Assert.True(del.Execute());
        Assert.True(f.Logged("Error calling"));
        Assert.True(f.Logged("Expected: System.String, System.Int32"));
    }

    [Fact]
    public void OneShotsRunOnceAndListChangesSkipNothing()
    {
        using var f = new LegacyFixture();
        var r = Make(f);
        var list = new List<QPEventDelegate>();
        r.list = list;
        // The first Execute runs Ping and drops the entry; the second finds an empty list, so
        // calls stays at 1.
        QPEventDelegate.Add(list, new QPEventDelegate(r, nameof(Receiver.Ping)), oneShot: true);
        QPEventDelegate.Execute(list);
        QPEventDelegate.Execute(list);
        Assert.Equal(1, r.calls);
        Assert.Empty(list);

        list.Add(new QPEventDelegate(r, nameof(Receiver.Leave)));
        list.Add(new QPEventDelegate(r, nameof(Receiver.Grow)));
        QPEventDelegate.Execute(list);
        // Leave removed itself; Grow moved up to its place and still ran, and the Ping it added ran too.
        Assert.Equal(1 + 1 + 1 + 1, r.calls);
    }

    /// <summary>
    /// The failing entry stands first, so the count of 1 proves that the loop went on after the
    /// exception.
    /// </summary>
    [Fact]
    public void AFailingDelegateIsLoggedAndTheRestRun()
    {
        using var f = new LegacyFixture();
        var r = Make(f);
        var list = new List<QPEventDelegate> { new(r, nameof(Receiver.Fail)), new(r, nameof(Receiver.Ping)) };
        QPEventDelegate.Execute(list);
        Assert.Equal(1, r.calls);
        Assert.True(f.Logged("broken on purpose"));
    }

    /// <summary>
    /// Each mention of r.Ping creates a new delegate object, so entries are matched by target and
    /// method and not by reference. The second Add returns the existing entry, and Remove finds it
    /// the same way.
    /// </summary>
    [Fact]
    public void AddingAFunctionTwiceKeepsOneEntry()
    {
        using var f = new LegacyFixture();
        var r = Make(f);
        var list = new List<QPEventDelegate>();
        var first = QPEventDelegate.Add(list, r.Ping);
        var again = QPEventDelegate.Add(list, r.Ping);
        Assert.Same(first, again);
        Assert.Single(list);
        Assert.Equal(r, first!.target);
        Assert.Equal("Ping", first.methodName);
        int raw = 0;
        // A lambda over a local is not a component method; it is kept as a callback and gets its
        // own entry.
        QPEventDelegate.Add(list, () => raw++);
        Assert.Equal(2, list.Count);
        QPEventDelegate.Execute(list);
        Assert.Equal(1, r.calls);
        Assert.Equal(1, raw);
        Assert.True(QPEventDelegate.Remove(list, r.Ping));
        Assert.Null(QPEventDelegate.Add(null, r.Ping));
        Assert.True(f.Logged("Attempting to add a callback to a list that's null"));
    }

    [Fact]
    public void EmptyListsAndTextForms()
    {
        using var f = new LegacyFixture();
        var r = Make(f);
        var empty = new List<QPEventDelegate>();
        Assert.False(QPEventDelegate.IsValid(empty));
        QPEventDelegate.Execute(empty);
        QPEventDelegate.Execute(null);
        Assert.Equal("Receiver/Ping", new QPEventDelegate(r, "Ping").ToString());
        Assert.Equal("Receiver/[delegate]", new QPEventDelegate(r, "").ToString());
        Assert.Equal("[delegate]", new QPEventDelegate(() => { }).ToString());
        // A description takes the place of the method name, after the target's type.
        Assert.Equal("Receiver/tap", new QPEventDelegate(r, "Ping") { description = "tap" }.ToString());
        Assert.True(new QPEventDelegate().Equals(null));
        Assert.Equal(new QPEventDelegate(r, "Ping"), new QPEventDelegate(r, "Ping"));
    }
}
