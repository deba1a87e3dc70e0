/*
 * Checks when local notifications fall due, which ids they are kept under, and what replaces or
 * cancels them. NotificationsHandler works out the delays, and LocalNotifications holds the
 * pending entries by id, where the tests read them back. Tests that depend on the time make their
 * host first and then pin the clock with SetLocalNow, so due times can be compared exactly. The
 * last test covers the stored reward record, whose save must finish before it is loaded.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Progression;
using Game.Progression.Notifications;
using Game.Services.Notifications;

namespace Game.Tests.Progression;

public class NotificationTests
{
    /// <summary>
    /// The hours are local time turned into UTC, because the rules under test look at the player's
    /// time of day. The clock stands still until it is set again.
    /// </summary>
    private static void SetLocalNow(int hour, int minute) =>
        Clock.Source = () => new DateTime(2026, 3, 10, hour, minute, 0, DateTimeKind.Local).ToUniversalTime();

    /// <summary>
    /// From 08:00 on the delay is a plain 24 hours. Earlier than that, the hours missing to 8 are
    /// added and the minutes kept: 03:45 plus 29 hours is 08:45 the next day, and 07:59 plus 25
    /// hours is 08:59.
    /// </summary>
    [Theory]
    [InlineData(15, 20, 24 * 3600)]
    [InlineData(3, 45, 29 * 3600)]
    [InlineData(8, 0, 24 * 3600)]
    [InlineData(7, 59, 25 * 3600)]
    [InlineData(0, 0, 32 * 3600)]
    public void TheNextDayDelayLandsInTheMorningAtTheEarliest(int hour, int minute, int expectedSeconds)
    {
        using var t = new TestHost();
        SetLocalNow(hour, minute);
        Assert.Equal(expectedSeconds, NotificationsHandler.GetReasonableSecondsForNextDay());
    }

    /// <summary>
    /// The count is the number of period ends looked at, so the result can be shorter, and a count
    /// of zero or less gives an empty list. At 10:00 midnight is 50400 seconds off; less 35 minutes
    /// (2100) that is 48300, and each further day adds 86400. Three-hour periods end at 09:00 and
    /// 12:00, counted from midnight and not from the current time.
    /// </summary>
    [Theory]
    // A day-long period at 10:00, 35 minutes ahead: the end at midnight, 13 h 25 min after the 35 minutes.
    [InlineData(10, 0, 1, 35, 24 * 3600, new[] { 13 * 3600 + 25 * 60 })]
    [InlineData(10, 0, 3, 35, 24 * 3600, new[] { 48300, 48300 + 86400, 48300 + 2 * 86400 })]
    // Three-hour periods at 07:00: one minute ahead the first test time is 08:59 (dropped), the next 11:59.
    [InlineData(7, 0, 2, 1, 3 * 3600, new[] { 17940 })]
    // No minutes ahead: 09:00 stays.
    [InlineData(7, 0, 2, 0, 3 * 3600, new[] { 7200, 18000 })]
    [InlineData(10, 0, 0, 35, 24 * 3600, new int[0])]
    [InlineData(10, 0, -2, 35, 24 * 3600, new int[0])]
    public void ChallengeEndingsAreThePeriodEndsThatFallInTheDayTime(int hour, int minute, int count, int minutes, int period, int[] expected)
    {
        using var t = new TestHost();
        SetLocalNow(hour, minute);
        Assert.Equal(expected, NotificationsHandler.GetSecondsUntilChallengeEndings(count, minutes, period));
    }

    [Fact]
    public void EachKindIsScheduledUnderItsIdWithItsTextsAndDelay()
    {
        using var b = new GameTestHost(loadData: true);
        SetLocalNow(15, 20);
        // The pinned clock does not advance, so every due time below is an exact distance from
        // this moment.
        var now = Clock.UtcNow;
        NotificationsHandler.ScheduleDailyBonusNotification();
        NotificationsHandler.ScheduleEventNotificationAfterSeconds(90);
        NotificationsHandler.ScheduleDailyQuestNewQuestsAvailableNotification();
        NotificationsHandler.ScheduleDailyQuestClaimYourRewardNotification(2);
        var pending = LocalNotifications.ScheduledNotifications;

        // 20 is the daily bonus, 21 the new quests, 22 the reward to claim and 23 the event. At
        // 15:20 the next-day delay is 24 hours; the claim reminder takes its argument in hours,
        // the event one in seconds.
        Assert.Equal(new[] { 20, 21, 22, 23 }, pending.Keys.OrderBy(k => k));
        Assert.Equal(now.AddHours(24), pending[20].DueUtc);
        Assert.Equal(now.AddSeconds(90), pending[23].DueUtc);
        Assert.Equal(now.AddHours(24), pending[21].DueUtc);
        Assert.Equal(now.AddHours(2), pending[22].DueUtc);
        Assert.Equal(("WIN BIG PRIZES!", "START A RACE NOW AND WIN THE DAILY EVENT PRIZE!"), (pending[23].Title, pending[23].Message));
        Assert.Equal(Game.Core.Localization.QPLocalization.GetTranslation("menu_dailybonus_title_txt"), pending[20].Title);
        // A message equal to its key would mean the translation was not found.
        Assert.NotEqual("notification_dailybonus_message", pending[20].Message);

        // A second schedule replaces the pending one; the quests' cancel takes both of theirs.
        NotificationsHandler.ScheduleEventNotificationAfterSeconds(30);
        Assert.Equal(now.AddSeconds(30), LocalNotifications.ScheduledNotifications[23].DueUtc);
        NotificationsHandler.CancelDailyQuestsNotifications();
        Assert.Equal(new[] { 20, 23 }, LocalNotifications.ScheduledNotifications.Keys.OrderBy(k => k));
    }

    [Fact]
    public void LeavingDailyRacesAgainKeepsOneReminderPerChallengeEndingId()
    {
        using var b = new GameTestHost(loadData: true);
        var settings = GameTestHost.Sheet.Settings;
        // Count, wait and lead time are read from the sheet, so the test follows the sheet's
        // values.
        int count = settings.GetInt(DataSettingIdentifier.AmountOfChallengeToSchedule);
        int wait = settings.GetInt(DataSettingIdentifier.MinimalMinutesToWaitUntilSendingNotification);
        int before = settings.GetInt(DataSettingIdentifier.NotifyMinutesBeforeChallengeEnds);
        SetLocalNow(10, 0);
        var now = Clock.UtcNow;
        // Scheduling three times must leave the same entries as once, because each ending writes
        // to its own fixed id, counted up from 230.
        for (int i = 0; i < 3; i++) NotificationsHandler.ScheduleChallengeNotifications();

        var pending = LocalNotifications.ScheduledNotifications.Values.Where(n => n.Id >= 230).OrderBy(n => n.Id).ToList();
        Assert.Equal(Enumerable.Range(230, count), pending.Select(n => n.Id));
        var midnight = new DateTime(2026, 3, 11, 0, 0, 0, DateTimeKind.Local).ToUniversalTime();
        // The first challenge ends at the coming local midnight and the others a day apart; each
        // reminder comes the set number of minutes before its end.
        for (int i = 0; i < count; i++) Assert.Equal(midnight.AddDays(i).AddMinutes(-before), pending[i].DueUtc);
        Assert.Contains(before.ToString(System.Globalization.CultureInfo.InvariantCulture), pending[0].Message);
        // The first ending must also lie at least the minimal wait ahead; with the clock at 10:00
        // it is the coming midnight's.
        Assert.True(pending[0].DueUtc >= now.AddMinutes(wait));

        // A shorter list leaves the ids beyond it as they were.
        NotificationsHandler.ScheduleChallengeNotificationsInSeconds(new[] { 600 });
        var after = LocalNotifications.ScheduledNotifications;
        Assert.Equal(now.AddSeconds(600), after[230].DueUtc);
        if (count > 1) Assert.Equal(pending[1].DueUtc, after[231].DueUtc);
    }

    [Fact]
    public void TheStartCancelsTheOldFreeRideSeriesAndTheConsoleListsWhatIsPending()
    {
        using var t = new TestHost();
        // Schedules one id on either side of the series: the cancel removes 4 to 11, and 3 and 12
        // must stay.
        for (int id = 3; id <= 12; id++) LocalNotifications.ScheduleNotification(id, "t", "m", 60);
        FreeRideNotificationHandler.CancelScheduledNotifications();
        Assert.Equal(new[] { 3, 12 }, LocalNotifications.ScheduledNotifications.Keys.OrderBy(k => k));
        var console = DebugConsole.Instance;
        // The listing is checked only when a console instance exists.
        if (console != null) Assert.Contains("12  ", console.Execute("notifications"));
    }

    [Fact]
    public void TheRewardRecordRoundTripsAndAMissingOneIsAnError()
    {
        using var b = new GameTestHost(loadData: true);
        Assert.False(NotificationRewardDataLoader.NotificationRewardDateDataExists());
        // Loading without a stored record throws, so callers have to ask
        // NotificationRewardDateDataExists first or handle the exception.
        Assert.Throws<InvalidDataException>(() => NotificationRewardDataLoader.LoadData());
        NotificationRewardDataLoader.SaveData(new NotificationRewardDateData { firstStartupDate = 5, rewardRideIdentifier = "RI_Tube_Skin01" });
        // Saving finishes over later steps, so the test waits for IsSaving to clear before reading
        // the record back.
        Assert.True(b.Host.StepUntil(() => !NotificationRewardDataLoader.IsSaving, 300));
        var loaded = NotificationRewardDataLoader.LoadData();
        Assert.Equal((5L, "RI_Tube_Skin01"), (loaded.firstStartupDate, loaded.rewardRideIdentifier));
        // Looks for the field's name in the file itself, since a round trip alone would still pass
        // if the name changed and records already stored became unreadable.
        Assert.Contains("\"firstStartupDate\"", File.ReadAllText(b.Folder["NotificationData/NotificationData.json"]));
    }
}
