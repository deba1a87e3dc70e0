using System.Globalization;
using Engine.Core;
using Game.Core;
using Game.Core.Localization;
using Game.Data.Settings;
using Game.Services.Notifications;

namespace Game.Progression.Notifications;

/// <summary>Which reminders the game schedules, under which ids, with which texts and delays.</summary>
public static class NotificationsHandler
{
    public const int DailyBonusId = 20, NewDailyQuestsId = 21, ClaimDailyQuestId = 22, DailyEventId = 23, ChallengeEndingFirstId = 230;
    public const string EventTitle = "WIN BIG PRIZES!";
    public const string EventMessage = "START A RACE NOW AND WIN THE DAILY EVENT PRIZE!";

    /// <summary>The length of one daily-challenge period; the reset period of the edition.</summary>
    public static TimeSpan ChallengeTimeSpan => TimeSpan.FromHours(KZConstants.serverResetInHours);

    /// <summary>Seconds until this time tomorrow, moved to the 8 o'clock hour when that falls in the night.</summary>
    public static int GetReasonableSecondsForNextDay()
    {
        var now = Clock.Now;
        var next = now.AddDays(1);
        if (next.Hour < 8) next = next.AddHours(8 - next.Hour);
        return (int)(next - now).TotalSeconds;
    }

    public static void ScheduleDailyBonusNotification() => ScheduleDailyBonusNotificationAfterSeconds(GetReasonableSecondsForNextDay());

    public static void ScheduleDailyBonusNotificationAfterSeconds(double seconds) =>
        Schedule(DailyBonusId, Translate("menu_dailybonus_title_txt"), Translate("notification_dailybonus_message"), seconds);

    public static void ScheduleEventNotification() => ScheduleEventNotificationAfterSeconds(GetReasonableSecondsForNextDay());

    public static void ScheduleEventNotificationAfterSeconds(double seconds) => Schedule(DailyEventId, EventTitle, EventMessage, seconds);

    public static void ScheduleDailyQuestNewQuestsAvailableNotification() =>
        ScheduleDailyQuestNewQuestsAvailableNotificationAfterSeconds(GetReasonableSecondsForNextDay());

    public static void ScheduleDailyQuestNewQuestsAvailableNotificationAfterSeconds(double seconds) =>
        Schedule(NewDailyQuestsId, Translate("daily_quest_title"), Translate("NTF_NEW_QUEST"), seconds);

    public static void ScheduleDailyQuestClaimYourRewardNotification(double hours) =>
        ScheduleDailyQuestClaimYourRewardNotificationAfterSeconds(hours * 3600.0);

    public static void ScheduleDailyQuestClaimYourRewardNotificationAfterSeconds(double seconds) =>
        Schedule(ClaimDailyQuestId, Translate("daily_quest_title"), Translate("NTF_CLAIM_QUEST"), seconds);

    public static void CancelDailyQuestsNotifications()
    {
        LocalNotifications.CancelScheduledNotification(ClaimDailyQuestId);
        LocalNotifications.CancelScheduledNotification(NewDailyQuestsId);
    }

    /// <summary>A reminder shortly before each of the next challenge-period ends that falls in the day time.</summary>
    public static void ScheduleChallengeNotifications()
    {
        var settings = GameController.DataSheet?.Settings;
        if (settings == null) return;
        int count = settings.GetInt(DataSettingIdentifier.AmountOfChallengeToSchedule);
        int wait = settings.GetInt(DataSettingIdentifier.MinimalMinutesToWaitUntilSendingNotification);
        int before = settings.GetInt(DataSettingIdentifier.NotifyMinutesBeforeChallengeEnds);
        var seconds = GetSecondsUntilChallengeEndings(count, wait + before);
        for (int i = 0; i < seconds.Count; i++) seconds[i] += wait * 60;
        ScheduleChallengeNotificationsInSeconds(seconds, before);
    }

    /// <summary>
    /// Seconds from now to the next <paramref name="count"/> period ends that lie at least <paramref name="minutesFromNow"/>
    /// minutes ahead (periods end at whole multiples of the period from local midnight), keeping only those whose
    /// time from now falls at 09:00 or later in the day.
    /// </summary>
    public static List<int> GetSecondsUntilChallengeEndings(int count, int minutesFromNow) =>
        GetSecondsUntilChallengeEndings(count, minutesFromNow, (int)ChallengeTimeSpan.TotalSeconds);

    /// <summary>The same for a period of <paramref name="period"/> seconds.</summary>
    public static List<int> GetSecondsUntilChallengeEndings(int count, int minutesFromNow, int period)
    {
        var result = new List<int>();
        if (count <= 0 || period <= 0) return result;
        var now = Clock.Now;
        double timeOfDay = now.TimeOfDay.TotalSeconds;
        int first = period - (int)(timeOfDay + minutesFromNow * 60.0) % period;
        for (int i = 0; i < count; i++)
        {
            int candidate = first + i * period;
            if (now.AddSeconds(candidate).Hour > 8) result.Add(candidate);
        }
        return result;
    }

    public static void ScheduleChallengeNotificationsInSeconds(IReadOnlyList<int> seconds) =>
        ScheduleChallengeNotificationsInSeconds(seconds, GameController.DataSheet?.Settings.GetInt(DataSettingIdentifier.NotifyMinutesBeforeChallengeEnds) ?? 0);

    private static void ScheduleChallengeNotificationsInSeconds(IReadOnlyList<int> seconds, int minutesBefore)
    {
        string message = string.Format(CultureInfo.InvariantCulture, Translate("NTF_DAILYCHALLENGE_ALMOST_END"), minutesBefore);
        string title = Translate("daily_challenge_title");
        for (int i = 0; i < seconds.Count; i++) Schedule(ChallengeEndingFirstId + i, title, message, seconds[i]);
    }

    private static void Schedule(int id, string title, string message, double seconds)
    {
        LocalNotifications.CancelScheduledNotification(id);
        LocalNotifications.ScheduleNotification(id, title, message, seconds);
    }

    private static string Translate(string key) => QPLocalization.GetTranslation(key);
}
