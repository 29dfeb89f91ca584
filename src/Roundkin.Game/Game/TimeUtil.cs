// Stand-in until the owner's version lands.
using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Timing;

namespace Roundkin.Game.Game;

/// <summary>The game's clocks, saved as local time text, and the game mode.</summary>
public static class TimeUtil
{
    public const string KEY_START_TIME = "KEY_START_TIME";
    public const string KEY_LAST_ACCESS_TIME = "KEY_LAST_ACCESS_TIME";
    public const string KEY_GAME_MODE = "KEY_GAME_MODE";

    public static bool isInitial;

    private static string NowText(DateTime now) => now.ToString(CultureInfo.CurrentCulture);

    public static void InitDate()
    {
        var now = WallClock.Now;
        var prefs = Runtime.Current.Prefs;
        if (prefs.GetInt(KEY_GAME_MODE, 0) != 0) return;
        isInitial = true;
        prefs.SetString(KEY_START_TIME, NowText(now));
        prefs.SetInt(KEY_GAME_MODE, 1);
    }

    public static double GetElapsedTime() => MinutesSince(KEY_START_TIME);

    public static double GetElapsedTimeFromLastAccess() => MinutesSince(KEY_LAST_ACCESS_TIME);

    public static void UpdateLastAccessTime() => Runtime.Current.Prefs.SetString(KEY_LAST_ACCESS_TIME, NowText(WallClock.Now));

    public static double GetGrowthRate(double spantime) => spantime / 1440 * 0.1;

    public static double DecreasSatiety(double spantime) => spantime / 6 * 0.1;

    private static double MinutesSince(string key)
    {
        var now = WallClock.Now;
        var text = Runtime.Current.Prefs.GetString(key, NowText(now));
        if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var saved))
        {
            Log.Error($"Saved clock {key} '{text}' could not be read; taking it as now.");
            return 0;
        }
        return (now - saved).TotalMinutes;
    }
}
