/*
 * Tests the displays that draw themselves from a record: rides, characters, currencies and timers.
 * The shared cases describe each display as a set of delegates, so one test body can build it,
 * feed it two records and read back what it shows. Other tests pin down when a redraw happens,
 * what a disabled display falls back to, and how much memory a redraw allocates. The last ones
 * check that the art and materials behind the displays exist. Game data has to be loaded through
 * GameTestHost before a record is asked for.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Identifiers;
using Game.Data.Rewards;
using Game.Screens.Menu.Displays;
using Game.Screens.Menu.Effects;
using Game.Tests.Data;

namespace Game.Tests.Screens;

public class DataDrivenDisplayTests
{
    /// <summary>One display kind: how to make it, two different records, and what it shows.</summary>
    public sealed record Kind(string Name, Func<SceneObject, Component> Make, Func<object> First, Func<object> Second, Func<Component, object?> Shown)
    {
        /// <summary>
        /// Gives the test case a short name in place of the record's generated text, which would
        /// list the delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The picture gets a child object of its own, since the display's object may already hold a
    /// Text.
    /// </summary>
    private static Image ImageOn(SceneObject obj, string name)
    {
        var child = new SceneObject(name);
        child.AddComponent<RectTransform>();
        child.Transform.SetParent(obj.Transform, false);
        return child.AddComponent<Image>();
    }

    /// <summary>
    /// Adds the component and wires its references in one expression, so a case can be written as a
    /// single lambda. On an inactive object the wiring is done before the display is first enabled.
    /// </summary>
    private static T With<T>(SceneObject obj, Action<T> set) where T : Component, new()
    {
        var c = obj.AddComponent<T>();
        set(c);
        return c;
    }

    /// <summary>
    /// Reads the data sheet when called, which is why a Kind holds functions and not records: the
    /// cases are listed before a test has loaded the data.
    /// </summary>
    private static Game.Data.Selectables.DataRide Ride(int i) => GameController.DataSheet!.Rides.rides[i];
    private static Game.Data.Selectables.DataCharacter Character(int i) => GameController.DataSheet!.Characters.characters[i];

    /// <summary>
    /// Each Shown function returns a string that must differ between the two records. The currency
    /// joins amount and sprite name, as in "250/" and then the name, while the timer goes from 3725
    /// seconds (1:02:05) to 59.
    /// </summary>
    public static TheoryData<Kind> Kinds => new()
    {
        new Kind("ride large", o => With<RideDisplayLarge>(o, d => d.rideImage = ImageOn(o, "Image")), () => Ride(0), () => Ride(3),
            c => ((RideDisplayLarge)c).rideImage!.Sprite?.Name),
        new Kind("ride small", o => With<RideDisplaySmall>(o, d => d.rideImage = ImageOn(o, "Image")), () => Ride(1), () => Ride(5),
            c => ((RideDisplaySmall)c).rideImage!.Sprite?.Name),
        new Kind("character large", o => With<CharacterDisplayLarge>(o, d => d.characterImage = ImageOn(o, "Image")), () => Character(0), () => Character(4),
            c => ((CharacterDisplayLarge)c).characterImage!.Sprite?.Name),
        new Kind("character small", o => With<CharacterDisplaySmall>(o, d => d.characterImage = ImageOn(o, "Image")), () => Character(2), () => Character(9),
            c => ((CharacterDisplaySmall)c).characterImage!.Sprite?.Name),
        new Kind("currency", o => With<CurrencyDisplay>(o, d => { d.currencyImage = ImageOn(o, "Image"); d.currencyAmountText = o.AddComponent<Text>(); }),
            () => new KZCurrency(CurrencyType.Gold, 250), () => new KZCurrency(CurrencyType.Diamonds, 7),
            c => ((CurrencyDisplay)c).currencyAmountText!.Value + "/" + ((CurrencyDisplay)c).currencyImage!.Sprite?.Name),
        new Kind("timer", o => With<TimerDisplay>(o, d => d.timeRemainingText = o.AddComponent<Text>()),
            () => Clock.Now.AddSeconds(3725), () => Clock.Now.AddSeconds(59),
            c => ((TimerDisplay)c).timeRemainingText!.Value),
    };

    /// <summary>The small ride and character displays (a finish ranking row's).</summary>
    public static TheoryData<Kind> PictureKinds
    {
        // Picks the cases by the " small" ending of their names, which gives "ride small" and
        // "character small". Renaming a case can therefore drop it from the allocation test.
        get
        {
            var kinds = new TheoryData<Kind>();
            foreach (var row in Kinds)
                if (row.Name.EndsWith(" small", StringComparison.Ordinal)) kinds.Add(row);
            return kinds;
        }
    }

    /// <summary>
    /// SetData takes a different type on each display, so the untyped record is cast here. The ride
    /// and character cases match the base class and cover both sizes. A display not listed is left
    /// unset, so a new Kind needs its own case.
    /// </summary>
    private static void Set(Component display, object value)
    {
        switch (display)
        {
            case RideDisplay r: r.SetData((Game.Data.Selectables.DataRide)value); break;
            case CharacterDisplay ch: ch.SetData((Game.Data.Selectables.DataCharacter)value); break;
            case CurrencyDisplay cu: cu.SetData((KZCurrency)value); break;
            case TimerDisplay t: t.SetData((DateTime)value); break;
        }
    }

    [Theory, MemberData(nameof(Kinds))]
    public void TheDisplayRedrawsFromAChangedRecordAndShowsAValueSetWhileDisabled(Kind kind)
    {
        using var data = new GameTestHost(loadData: true);
        var obj = new SceneObject(kind.Name);
        obj.AddComponent<RectTransform>();
        // Switched off before the display is made, so both its wiring and its first record come
        // while it is disabled.
        obj.SetActive(false);
        var display = kind.Make(obj);
        Set(display, kind.First());
        obj.SetActive(true); // set while disabled: shown as it is enabled
        var first = kind.Shown(display);
        // A result that is not a string becomes null here and counts as showing nothing.
        Assert.False(string.IsNullOrEmpty(first as string), kind.Name + " shows nothing");

        Set(display, kind.Second());
        data.Host.Step();
        var second = kind.Shown(display);
        Assert.NotEqual(first, second);

        obj.SetActive(false);
        // Asked for again instead of reusing the earlier record, so a timer's end is counted from
        // the clock as it is now and reads the same remaining time.
        Set(display, kind.First());
        obj.SetActive(true);
        data.Host.Step();
        Assert.Equal(first, kind.Shown(display));
    }

    /// <summary>
    /// A small ride or character display shows its first record without allocating once another display of its kind
    /// has shown one (a finish ranking row's first racer): the change record is made with the display and the
    /// shading material is found without building its template's path.
    /// </summary>
    [Theory, MemberData(nameof(PictureKinds))]
    public void AFreshDisplaysFirstRecordIsShownWithoutGarbage(Kind kind)
    {
        using var data = new GameTestHost(loadData: true);
        SceneObject Make(string name)
        {
            var obj = new SceneObject(name);
            obj.AddComponent<RectTransform>();
            return obj;
        }
        var warm = kind.Make(Make("Warm"));
        var fresh = kind.Make(Make("Fresh"));
        // The warm display shows both records, so work done once for each sprite or material is
        // over before the measurement. The fresh one then gets a record that has already been
        // drawn.
        Set(warm, kind.Second());
        Set(warm, kind.First());
        data.Host.Step();

        // Counts this thread only, so allocations on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Set(fresh, kind.Second());
        // Read before the asserts, which may allocate themselves.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // A display that did nothing would also allocate nothing, so the picture must be there
        // too.
        Assert.False(string.IsNullOrEmpty(kind.Shown(fresh) as string));
    }

    /// <summary>
    /// Writes down each change the base class reports, so a test can compare the whole sequence,
    /// including the calls made on enabling and disabling.
    /// </summary>
    private sealed class CountingDisplay : DataDrivenUI<string?>
    {
        public readonly List<(string?, string?)> calls = new();
        protected override void OnValueChanged_Data(string? oldValue, string? newValue) => calls.Add((oldValue, newValue));
    }

    [Fact]
    public void TheSameValueTwiceRedrawsOnceAndDisablingEndsWithTheDefault()
    {
        using var data = new GameTestHost(loadData: true);
        var display = new SceneObject("Counting").AddComponent<CountingDisplay>();
        display.SetData("a");
        display.SetData("a");
        display.Object.SetActive(false);
        // Enabling reports the default (null, null), the first "a" reports (null, "a"), the second
        // adds nothing, and disabling reports ("a", null).
        Assert.Equal(new (string?, string?)[] { (null, null), (null, "a"), ("a", null) }, display.calls);
        // Disabling redraws with the default but keeps the record, which is how it can be shown
        // again on enabling.
        Assert.Equal("a", display.Data);
    }

    [Fact]
    public void ADisabledCurrencyDisplayShowsZeroGold()
    {
        using var data = new GameTestHost(loadData: true);
        var obj = new SceneObject("Currency");
        obj.AddComponent<RectTransform>();
        var display = obj.AddComponent<CurrencyDisplay>();
        display.currencyAmountText = obj.AddComponent<Text>();
        display.currencyImage = ImageOn(obj, "Image");
        display.SetData(new KZCurrency(CurrencyType.Diamonds, 12));
        Assert.Equal("12", display.currencyAmountText.Value);
        obj.SetActive(false);
        // Disabling draws the default record, so 12 diamonds turn into 0 with the gold icon.
        Assert.Equal("0", display.currencyAmountText.Value);
        Assert.Same(RewardImageReferencer.GoldImage, display.currencyImage.Sprite);
    }

    [Fact]
    public void ATimerWhoseEndHasPassedShowsZero()
    {
        using var data = new GameTestHost(loadData: true);
        var timer = new SceneObject("Timer").AddComponent<TimerDisplay>();
        timer.timeRemainingText = timer.Object.AddComponent<Text>();
        // An end two hours back would give a negative time; the text stops at zero.
        timer.SetData(Clock.Now.AddHours(-2));
        Assert.Equal("00:00:00", timer.timeRemainingText.Value);
    }

    /// <summary>Each new second redraws the text and costs nothing beyond the record's change (a timer without a text pays that too).</summary>
    [Fact]
    public void ATimerCountingDownRedrawsEachSecondWithoutGarbage()
    {
        using var data = new GameTestHost(loadData: true);
        var end = Clock.Now.AddHours(5);
        // Returns the fewest bytes that 120 ticks allocated in any of three rounds. Taking the
        // least leaves out one-off allocations that fall into a single round.
        long CountDown(TimerDisplay timer)
        {
            void Tick(int seconds)
            {
                // Moves the end back instead of the clock forward: with s at 119 about 04:58:01
                // remains, so each tick brings another second to write.
                timer.SetData(end.AddSeconds(-seconds));
                // Reading the generator brings its work into the measured stretch; a timer without
                // a text skips it.
                _ = timer.timeRemainingText?.CachedTextGenerator;
            }
            // An unmeasured first pass over the same 120 values takes the first-use costs.
            for (int s = 0; s < 120; s++) Tick(s);
            long least = long.MaxValue;
            for (int round = 0; round < 3; round++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int s = 0; s < 120; s++) Tick(s);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
        var silent = new SceneObject("Silent timer").AddComponent<TimerDisplay>();
        var shown = new SceneObject("Timer").AddComponent<TimerDisplay>();
        shown.timeRemainingText = shown.Object.AddComponent<Text>();

        long recordOnly = CountDown(silent);
        long redrawn = CountDown(shown);

        Assert.Matches(@"^04:5\d:\d\d$", shown.timeRemainingText.Value);
        // The silent timer pays only for the change of record, so equal numbers mean that writing
        // the text allocates nothing more.
        Assert.Equal(recordOnly, redrawn);
    }

    [Fact]
    public void TheSharedArtHasAnIconForEveryCurrencyRideAndCharacter()
    {
        using var data = new GameTestHost(loadData: true);
        foreach (var type in new[] { CurrencyType.Gold, CurrencyType.Diamonds, CurrencyType.XP }) Assert.NotNull(type.GetCurrencyImage());
        // 7 is none of the currencies above; an unknown type must throw with its number and not
        // hand back a missing picture.
        var e = Assert.Throws<ArgumentException>(() => ((CurrencyType)7).GetCurrencyImage());
        Assert.Equal("Trying to GetCurrencyImage with invalid CurrencyType 7", e.Message);
        // Walks the whole data sheet, so a ride or character added there without both its large
        // and small picture fails here.
        foreach (var ride in GameController.DataSheet!.Rides.rides)
        {
            Assert.NotNull(ride.GetLargeImage());
            Assert.NotNull(ride.GetSmallImage());
        }
        foreach (var character in GameController.DataSheet!.Characters.characters)
        {
            Assert.NotNull(character.GetLargeImage());
            Assert.NotNull(character.GetSmallImage());
        }
    }

    [Theory]
    [InlineData(ShadingType.Default, false)]
    [InlineData(ShadingType.Christmas, false)]
    [InlineData(ShadingType.NEON, true)]
    public void ShadingTypesPickTheirMaterial(ShadingType type, bool neon)
    {
        using var data = new GameTestHost(loadData: true);
        Assert.Same(neon ? ShadingMaterialReferencer.NeonMaterial : ShadingMaterialReferencer.DefaultMaterial, type.GetMaterial());
        // Assert.Same would also pass with null on both sides, so the material is checked to exist
        // as well.
        Assert.NotNull(type.GetMaterial());
        Assert.Throws<MissingMemberException>(() => ((ShadingType)5).GetMaterial());
    }
}
