using Darvolinek.Shared;

namespace Darvolinek.Server.Api;

/// <summary>
/// Names the daily puzzle of a player's date: GET /daily/yyyy-MM-dd answers {"date", "index", "count"}. The date
/// is the player's own (local) date, taken within a day of the server's, so that every time zone gets its today
/// and nobody gets tomorrow's puzzle ahead.
/// </summary>
public static class DailyApi
{
    public const string PATH = "/daily/{date}";

    public static void Map(WebApplication app) =>
        app.MapGet(PATH, (string date, TimeProvider clock) => Answer(date, DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime)));

    /// <summary>The answer for <paramref name="date"/> on the server's day <paramref name="today"/>.</summary>
    public static IResult Answer(string date, DateOnly today)
    {
        if (DailyPuzzles.ParseDay(date) is not { } day)
            return Results.Text("the date must be written yyyy-MM-dd", statusCode: StatusCodes.Status400BadRequest);
        if (Math.Abs(day.DayNumber - today.DayNumber) > 1)
            return Results.Text($"{date} is not today anywhere (the server's date is {today:yyyy-MM-dd})", statusCode: StatusCodes.Status400BadRequest);
        return Results.Json(new { date = day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), index = DailyPuzzles.IndexOf(day), count = DailyPuzzles.Days });
    }
}
