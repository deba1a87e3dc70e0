/*
 * Checks small pieces of the race HUD without a window: the digit timer, the coin event's period
 * and clock texts, the screen clamp of markers and the ghost distance label. Timer builds a digit
 * timer by hand from atlas sprites, and Read turns its sprites back into text, so the timer tests
 * can compare strings. The coin event tests replace Clock.Source and write to the shared
 * GameController.PlayerData, so their steps depend on the order in which time and save fields
 * change. The test framework makes a new instance for each case, which gives every case its own
 * GameTestHost, disposed afterwards.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data;
using Game.Data.Player;
using Game.Progression.CoinEvent;
using Game.Screens.Race;

namespace Game.Tests.Race.Hud;

/// <summary>The HUD's small parts on their own: the digit timer, the coin event's period and the markers' screen clamp.</summary>
public sealed class HudPartsTests : IDisposable
{
    private readonly GameTestHost b = new(loadData: true);

    public void Dispose() => b.Dispose();

    /// <summary>
    /// Builds the timer from bare scene objects. The sprite records and images must all be set
    /// before a test calls SetToTime, which fills the images from them. The digits start 10 wide,
    /// so a later check on width or position reads what the timer set and not a value from here.
    /// </summary>
    private static ImageNumberTimer Timer(bool withMinus)
    {
        var obj = new SceneObject("Timer");
        obj.AddComponent<RectTransform>();
        var timer = obj.AddComponent<ImageNumberTimer>();
        timer.spriteNumbers = DigitAtlas.SpriteNumbers();
        timer.quoteSprite = DigitAtlas.QuoteRecord();
        timer.dotSprite = DigitAtlas.DotRecord();
        NumberImage Digit(string name)
        {
            var d = new SceneObject(name);
            d.AddComponent<RectTransform>().SizeDelta = new Vector2(10, 64);
            d.Transform.SetParent(obj.Transform, false);
            return d.AddComponent<NumberImage>();
        }
        // Without a minus the field is left unset, and Read then gives no sign.
        if (withMinus) timer.negativeImage = Digit("Minus").Object;
        timer.timerMinuteTenth = Digit("m10");
        timer.timerMinute = Digit("m");
        timer.quoteImage = Digit("quote");
        timer.timerSecondTenth = Digit("s10");
        timer.timerSecond = Digit("s");
        timer.dotImage = Digit("dot");
        timer.timerMillisecondTenth = Digit("h10");
        timer.timerMillisecond = Digit("h");
        // The two separators get their sprites here. Read writes its quote and dot as fixed
        // characters, so a matching string proves nothing about these two images.
        timer.quoteImage.SetSpriteNumber(timer.quoteSprite);
        timer.dotImage.SetSpriteNumber(timer.dotSprite);
        // The array runs in reading order from left to right. The layout test relies on it:
        // indexes 0, 1 and 2 are the minute tens, the minute and the quote.
        timer.timerImages = new[] { timer.timerMinuteTenth, timer.timerMinute, timer.quoteImage, timer.timerSecondTenth, timer.timerSecond, timer.dotImage, timer.timerMillisecondTenth, timer.timerMillisecond };
        return timer;
    }

    /// <summary>What the timer reads, as mm'ss.hh with a leading minus when it shows one.</summary>
    internal static string Read(ImageNumberTimer t)
    {
        // A sprite's index in DigitAtlas.Glyphs is its digit, so index 3 reads as '3'. A missing
        // image or sprite reads as '?', and a sprite outside the array gives index -1 and so '/',
        // which makes the comparison fail visibly.
        char D(NumberImage? image) => image?.Sprite is { } s ? (char)('0' + Array.IndexOf(DigitAtlas.Glyphs, s)) : '?';
        string sign = t.negativeImage is { ActiveSelf: true } ? "-" : "";
        return $"{sign}{D(t.timerMinuteTenth)}{D(t.timerMinute)}'{D(t.timerSecondTenth)}{D(t.timerSecond)}.{D(t.timerMillisecondTenth)}{D(t.timerMillisecond)}";
    }

    /// <summary>
    /// Hundredths are cut off, not rounded: 75.456 s is 1 min 15 s and 45 hundredths, and 599.999 s
    /// stays at 09'59.99 instead of rolling over to ten minutes. A negative time shows its size
    /// behind the minus.
    /// </summary>
    [Theory]
    [InlineData(0f, "00'00.00")]
    [InlineData(-0.5f, "-00'00.50")]
    [InlineData(75.456f, "01'15.45")]
    [InlineData(-3.2f, "-00'03.20")]
    [InlineData(599.999f, "09'59.99")]
    [InlineData(3599.5f, "59'59.50")]
    public void TheDigitTimerShowsMinutesSecondsAndTruncatedHundredths(float seconds, string shown)
    {
        var timer = Timer(withMinus: true);
        timer.SetToTime(seconds);
        Assert.Equal(shown, Read(timer));
    }

    /// <summary>The HUD's clock and the race-time texts of the pause, results and rankings round a time alike.</summary>
    [Theory]
    [InlineData(15.256f)]
    [InlineData(15.259999f)]
    [InlineData(1.9999999f)]
    [InlineData(1.2345f)]
    [InlineData(0.07f)]
    [InlineData(111.51f)]
    [InlineData(599.999f)]
    public void TheDigitTimerAndTheRaceTimeTextsAgree(float seconds)
    {
        var timer = Timer(withMinus: true);
        timer.SetToTime(seconds);
        // The text form puts colons between all parts, so 09'59.99 becomes 09:59:99 before
        // comparing. Only agreement is tested here. Several of the values lie just beside a whole
        // hundredth, where two ways of cutting a float would drift apart.
        Assert.Equal(Game.Core.Utilities.TimeToStringUtil.RaceTimeToString(seconds), Read(timer).Replace('\'', ':').Replace('.', ':'));
    }

    [Fact]
    public void FromAHundredMinutesTheMinuteTensKeepTheirLastDigitAndTheLayoutFollowsTheAdvances()
    {
        var timer = Timer(withMinus: false);
        // 599 s reads 09'59.00 and so puts a 0 in the minute tens. The next call needs that known
        // digit to keep.
        timer.SetToTime(599f);
        timer.SetToTime(6000f);
        // 100 minutes: no record for a tens digit of 10, the image keeps its 0.
        Assert.Equal("00'00.00", Read(timer));
        // 71.5 s has 0 and 1 as its minute digits. The narrow 1 pulls the quote in to DigitAdvance
        // + OneAdvance, and everything after it moves along.
        timer.SetToTime(71.5f);
        Assert.Equal("01'11.50", Read(timer));
        // Narrow ones close up: each image sits at the sum of the advances before it.
        float[] expected = { 0, DigitAtlas.DigitAdvance, DigitAtlas.DigitAdvance + DigitAtlas.OneAdvance };
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], ((RectTransform)timer.timerImages[i]!.Transform).AnchoredPosition.X, 3);
        float afterQuote = DigitAtlas.DigitAdvance + DigitAtlas.OneAdvance + DigitAtlas.SeparatorAdvance;
        Assert.Equal(afterQuote, ((RectTransform)timer.timerSecondTenth!.Transform).AnchoredPosition.X, 3);
        // Back to wide digits only: they open up again; a later time of the same widths leaves them where they are.
        foreach (float t in new[] { 0f, 8.88f })
        {
            // Both times have two wide zeros as minutes, so the first three images stand at 0, 1
            // and 2 times DigitAdvance.
            timer.SetToTime(t);
            for (int i = 0; i < 3; i++)
                Assert.Equal(i * DigitAtlas.DigitAdvance, ((RectTransform)timer.timerImages[i]!.Transform).AnchoredPosition.X, 3);
        }
        // Sprites of the same width: the image keeps the record it remembered last (the minute tens remember the 0).
        timer.SetToTime(1200f);
        Assert.Equal("20'00.00", Read(timer));
        // The image shows a 2 while cachedSpriteNumber still holds the record of the 0. To learn
        // what is on display, look at the sprite, as Read does, and not at this field.
        Assert.Equal(0, timer.timerMinuteTenth!.cachedSpriteNumber!.number);
        Assert.Equal(DigitAtlas.Digit(2).Rect.Width, ((RectTransform)timer.timerMinuteTenth.Transform).SizeDelta.X);
    }

    [Fact]
    public void TheCoinEventPeriodRestartsWhenItRunsOutWhenThePrizeWasWonAndWhenTheClockGoesBack()
    {
        var now = new DateTime(2026, 12, 18, 12, 0, 0);
        // The lambda captures the variable and not its value, so each later assignment to now
        // moves the game's clock.
        Clock.Source = () => now.ToUniversalTime();
        var save = GameController.PlayerData;
        // A start of 0 makes the first TotalTime call find the period run out. The status of 120
        // is there so that its reset to 0 can be seen.
        save.EventStartTimeSeconds = 0;
        save.Event_coin_status = 120;
        var time = new EventTime();
        // A fresh save: the first call restarts the period and returns 0 or less; the next about 900.
        Assert.True(time.TotalTime() <= 0f);
        Assert.Equal(0, save.Event_coin_status);
        Assert.InRange(time.TotalTime(), 899f, 900f);

        save.Event_coin_status = 40;
        // After 899.5 of the 900 seconds about half a second is left, and asking for the time must
        // not touch the status of 40. The next half second reaches 900 exactly, which already
        // counts as run out.
        now = now.AddSeconds(899.5);
        Assert.InRange(time.TotalTime(), 0.4f, 0.5f);
        Assert.Equal(40, save.Event_coin_status);
        now = now.AddSeconds(0.5);
        Assert.True(time.TotalTime() <= 0f);
        Assert.Equal(0, save.Event_coin_status);

        save.Event_coin_status = 10;
        // With only 30 s of the new period gone, time is no reason to restart. The prize flag
        // alone must make GetNewEventTime clear the status, the flag and the slider and give a
        // full period again.
        save.PrizeWon = 1;
        save.Event_slider_progress = 0.4f;
        now = now.AddSeconds(30);
        time.GetNewEventTime();
        Assert.Equal((0, 0, 0f), (save.Event_coin_status, save.PrizeWon, save.Event_slider_progress));
        Assert.InRange(time.TotalTime(), 899f, 900f);

        // Two hours back puts the clock before the saved start. Without a restart the period would
        // have about 8100 s left, so the start must move to the present clock.
        now = now.AddHours(-2);
        time.GetNewEventTime();
        Assert.Equal(EventTime.WallClockSeconds(), save.EventStartTimeSeconds);
    }

    [Fact]
    public void ANewCoinEventPeriodIsWrittenOffTheFrameOnceWithItsFinalState()
    {
        var now = new DateTime(2026, 12, 18, 12, 0, 0);
        Clock.Source = () => now.ToUniversalTime();
        var save = GameController.PlayerData;
        save.didPlayTutorial = true;
        save.EventStartTimeSeconds = 0;
        save.PrizeWon = 0;
        var files = Game.Core.Files.IOUtil.Instance!;
        // This direct save gives the file a known content with no prize won, the baseline for the
        // comparison below.
        Assert.True(GameController.SaveLocalPlayerData());
        var before = b.ReadSave();
        // A fresh save in the HUD's first frame: the period restarts, the prize flag is set and a new period starts.
        var time = new EventTime();
        Assert.True(time.TotalTime() <= 0f);
        // The flag is 1 when the save is queued and is cleared again by GetNewEventTime before a
        // frame passes. The file must end up with the later state.
        save.PrizeWon = 1;
        GameController.QueueLocalPlayerDataSave();
        time.GetNewEventTime();
        Assert.True(files.IsSaveWaiting("PlayerData", "Player"));
        // The save is waiting but the file is still the old one, so nothing was written during
        // these calls.
        Assert.Equal(before, b.ReadSave());

        // Both conditions are needed: the queue must be empty and no save for this file may still
        // be waiting to enter it. The host gets at most 600 steps for that.
        Assert.True(b.StepUntil(() => files.QueuedSaveCount == 0 && !files.IsSaveWaiting("PlayerData", "Player"), 600));
        var onDisk = GameJson.FromJson<PlayerData>(b.ReadSave())!;
        Assert.Equal((0, save.EventStartTimeSeconds), (onDisk.PrizeWon, onDisk.EventStartTimeSeconds));
        // The clock stands still in this test, so the start on disk can be compared with the
        // present second exactly.
        Assert.Equal(EventTime.WallClockSeconds(), onDisk.EventStartTimeSeconds);
    }

    /// <summary>
    /// A marker of 100 by 40 keeps half its size from every edge of the 1280 by 720 screen, so x
    /// runs from 50 to 1230 and y from 20 to 700, bounds included. The point (1300, -5) ends at
    /// (1230, 20) and reports BottomRight; y grows upwards.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, Direction.None, 640f, 360f)]
    [InlineData(50f, 360f, Direction.None, 50f, 360f)] // exactly on the left bound: inside
    [InlineData(49f, 360f, Direction.Left, 50f, 360f)]
    [InlineData(2000f, 360f, Direction.Right, 1230f, 360f)]
    [InlineData(640f, 10f, Direction.Down, 640f, 20f)]
    [InlineData(640f, 900f, Direction.Up, 640f, 700f)]
    [InlineData(-5f, -5f, Direction.BottomLeft, 50f, 20f)]
    [InlineData(-5f, 800f, Direction.UpperLeft, 50f, 700f)]
    [InlineData(1300f, -5f, Direction.BottomRight, 1230f, 20f)]
    [InlineData(1300f, 800f, Direction.UpperRight, 1230f, 700f)]
    public void AMarkerIsClampedIntoTheScreenAndTellsTheSide(float x, float y, Direction side, float cx, float cy)
    {
        var q = GUIObjectFollower.Clamp(new Vector2(x, y), 100f, 40f, 1280f, 720f, out var direction);
        Assert.Equal(side, direction);
        Assert.Equal(new Vector2(cx, cy), q);
    }

    [Fact]
    public void APointBehindTheCameraIsMirroredToJustInFrontOfIt()
    {
        var obj = new SceneObject("Camera");
        var camera = obj.AddComponent<Engine.Rendering.Camera>();
        obj.Transform.Position = Vector3.Zero;
        var forward = obj.Transform.Forward;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var behindRight = -forward * 10f + right * 3f;
        var screen = GUIObjectFollower.ScreenPointOf(behindRight, camera);
        // The expected point keeps the 3 m sideways and swaps the 10 m behind for 0.1 m in front.
        var mirrored = camera.WorldToScreenPoint(forward * 0.1f + right * 3f);
        // So close to the camera the screen coordinates grow very large and float error with them,
        // so the tolerance is 0.1 % of the coordinate plus half a unit: 5.5 at 5000.
        Assert.InRange(screen.X, mirrored.X - (MathF.Abs(mirrored.X) * 0.001f + 0.5f), mirrored.X + (MathF.Abs(mirrored.X) * 0.001f + 0.5f));
        Assert.InRange(screen.Y, mirrored.Y - (MathF.Abs(mirrored.Y) * 0.001f + 0.5f), mirrored.Y + (MathF.Abs(mirrored.Y) * 0.001f + 0.5f));
        // 0.1 m in front and 3 m aside lies far off the screen: the marker sticks to an edge.
        GUIObjectFollower.Clamp(screen, 100f, 40f, Engine.Platform.Screen.Width, Engine.Platform.Screen.Height, out var side);
        Assert.NotEqual(Direction.None, side);
    }

    /// <summary>
    /// Exact halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4; -7.6 simply goes to
    /// the nearest, -8.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2m")]
    [InlineData(3.5f, "4m")]
    [InlineData(-2.5f, "-2m")]
    [InlineData(-7.6f, "-8m")]
    public void AMarkerShowsWholeMetresWithHalvesToEven(float ahead, string text) =>
        Assert.Equal(text, GhostIndicator.DistanceLabel(GhostIndicator.RoundedDistance(ahead)));

    /// <summary>
    /// Red at 9.9, off at 9.7 and red again at 9.5: the colour depends on the fraction of the
    /// second. Exactly 10 is not yet below the limit.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(9.7f, false)]
    [InlineData(9.5f, true)]
    [InlineData(10f, false)]
    [InlineData(25f, false)]
    public void TheEventClockBlinksRedBelowTenSeconds(float left, bool red) => Assert.Equal(red, GameHUDViewController.IsEventTimeRed(left));

    /// <summary>
    /// 3725.5 s is 1 hour, 2 minutes and 5 seconds with the half dropped. For the same reason 0.4 s
    /// already reads as zero.
    /// </summary>
    [Theory]
    [InlineData(899f, "00:14:59")]
    [InlineData(3725.5f, "01:02:05")]
    [InlineData(0.4f, "00:00:00")]
    public void TheEventClockReadsHoursMinutesSeconds(float left, string text) => Assert.Equal(text, GameHUDViewController.EventTimeLeftText(left));
}
