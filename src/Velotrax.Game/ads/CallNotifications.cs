using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Game.Locale;

namespace Velotrax.Game.Ads;

/// <summary>One day of the reminder week: whether a reminder may fire that day, and at what time.</summary>
public sealed class DayOfWeek
{
    public string dayName = "";
    public bool alowRemind = true;
    public string time = "19:00:00";
}

/// <summary>
/// The reminder: at every start it cancels the pending one and schedules a new one some days ahead (at least
/// <see cref="minDate"/>), at the week table's time of day, repeating at the same interval. It counts from the last
/// launch. The desktop scheduler does the waiting; the game never waits for it.
/// </summary>
public sealed class CallNotifications : GameBehaviour
{
    public const int ReminderId = 1;
    public static readonly Color Accent = Color.FromBytes(255, 68, 68);

    /// <summary>Monday first, as the reference week table lists them.</summary>
    public List<DayOfWeek> dayOfWeek = new()
    {
        new() { dayName = "Monday" }, new() { dayName = "Tuesday" }, new() { dayName = "Wednesday" },
        new() { dayName = "Thursday" }, new() { dayName = "Friday" }, new() { dayName = "Saturday" },
        new() { dayName = "Sunday" },
    };
    public int minDate = 4;
    public int timeDelay = 10;
    public bool loopRemind = true;

    /// <summary>The clock the delay is computed from (local time).</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    protected override void Start() => Reschedule();

    /// <summary>Cancels reminder 1 and schedules it again from now.</summary>
    public void Reschedule()
    {
        var scheduler = World.TryGetService<IReminderScheduler>();
        if (scheduler == null) return;
        scheduler.Cancel(ReminderId);
        var now = clock();
        int w = (int)now.DayOfWeek;
        int d = minDate + w;
        if (d >= 8) d -= 7;
        int n = CountToDate(d) + minDate;
        timeDelay = n * 86400 + SecondOnDate(Math.Clamp(n - 1, 0, dayOfWeek.Count - 1), now);
        Log.Info("=====\nRimind after: " + n.ToString(CultureInfo.InvariantCulture) + " days count down: " +
                 timeDelay.ToString(CultureInfo.InvariantCulture) + " secs\n======");
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        scheduler.Schedule(new Reminder(ReminderId, timeDelay, loopRemind ? timeDelay : 0,
            AllLanguages.notifiTitle[lang], AllLanguages.notifiContent[lang], Accent));
    }

    /// <summary>
    /// Extra days past <see cref="minDate"/>: from entry d − 1 on, the number of entries skipped before the first
    /// allowed one; when none was skipped, the first allowed entry among 0 … d − 2, or d − 1 when there is none.
    /// </summary>
    public int CountToDate(int minDateRemind)
    {
        int skipped = 0;
        for (int i = Math.Max(minDateRemind - 1, 0); i < dayOfWeek.Count; i++)
        {
            if (dayOfWeek[i].alowRemind) break;
            skipped++;
        }
        if (skipped > 0) return skipped;
        if (minDateRemind <= 1) return 0;
        for (int i = 0; i <= minDateRemind - 2 && i < dayOfWeek.Count; i++)
            if (dayOfWeek[i].alowRemind) return i;
        return minDateRemind - 1;
    }

    /// <summary>Seconds from now's time of day to entry <paramref name="index"/>'s time (negative when earlier); unreadable times are midnight.</summary>
    public int SecondOnDate(int index, DateTime now)
    {
        var t = TimeOfDay(index < dayOfWeek.Count ? dayOfWeek[index].time : "");
        int target = t.Hours * 3600 + t.Minutes * 60 + t.Seconds;
        return target - (now.Hour * 3600 + now.Minute * 60 + now.Second);
    }

    private static TimeSpan TimeOfDay(string text)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.NoCurrentDateDefault, out var dt))
            return new TimeSpan(dt.Hour, dt.Minute, dt.Second);
        return TimeSpan.Zero;
    }
}
