using System.Globalization;
using Qorra.Engine;
using Qorra.Larkspin.Import;

namespace Qorra.Larkspin;

/// <summary>
/// Which picture belongs to which day. A day is a local calendar date; its picture is the pattern numbered by
/// the date's day number, so everyone on that date gets the same one, offline, and no two days within
/// <see cref="MandalaPattern.DistinctRun"/> of each other share a look.
/// </summary>
public static class DailyCalendar
{
    public const string IdPrefix = "daily-";

    /// <summary>How many months before this one the calendar goes back (the player's first start has no say).</summary>
    public const int MonthsBack = 12;

    public static DateOnly LocalDate(DateTime utcNow, TimeZoneInfo zone) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utcNow, DateTimeKind.Utc), zone));

    public static int PatternNumber(DateOnly day) => day.DayNumber;

    public static string LevelId(DateOnly day) => IdPrefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static DateOnly? DayOf(string levelId) =>
        levelId.StartsWith(IdPrefix, StringComparison.Ordinal) &&
        DateOnly.TryParseExact(levelId[IdPrefix.Length..], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day : null;

    public static DateOnly FirstOfMonth(DateOnly day) => new(day.Year, day.Month, 1);

    /// <summary>The first month the calendar shows, counted back from the month of <paramref name="today"/>.</summary>
    public static DateOnly EarliestMonth(DateOnly today) => FirstOfMonth(today).AddMonths(-MonthsBack);

    /// <summary>Column of a date in a week that starts on Monday (0..6).</summary>
    public static int WeekColumn(DateOnly day) => ((int)day.DayOfWeek + 6) % 7;

    public static string MonthTitle(DateOnly month)
    {
        // A heading: languages that write month names in lower case ("octobre", "октябрь") start it with a capital.
        string title = Tr.T("daily.month_title", month);
        return title.Length == 0 ? title : char.ToUpperInvariant(title[0]) + title[1..];
    }

    public static string LongDate(DateOnly day) => Tr.T("daily.long_date", day);
}
