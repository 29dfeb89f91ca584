using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Persistence;

namespace Roundkin.Game.Game;

/// <summary>
/// The game's clocks and game mode. A clock is a moment saved as time text; the elapsed
/// operations turn it into minutes, hours or days since then.
/// </summary>
public static class TimeUtil
{
    public const string KEY_START_TIME = "KEY_START_TIME";
    public const string KEY_LAST_ACCESS_TIME = "KEY_LAST_ACCESS_TIME";
    public const string KEY_GAME_MODE = "KEY_GAME_MODE";
    public const string KEY_EBI_UPDATE = "KEY_EBI_UPDATE";
    public const string KEY_SPAWN_OBJ = "KEY_SPAWN_OBJ";
    public const string KEY_FOOD_TIME = "FOOD_TIME";
    public const string KEY_LAST_EBI_TIME = "KEY_LAST_EBI_TIME";

    public enum Mode
    {
        Init = 0,
        LIVE = 1,
        End = 2,
    }

    // Which runtime recorded a new first start. Tied to the runtime rather than a plain flag
    // so that every new game (a process, or a test) starts with it false.
    private static WeakReference<Runtime>? initialRuntime;

    /// <summary>True once this run recorded a new first-start time; never set back within the run.</summary>
    public static bool isInitial =>
        initialRuntime != null && initialRuntime.TryGetTarget(out var r) && Runtime.HasCurrent && r == Runtime.Current;

    private static IPreferenceStore Prefs => Runtime.Current.Prefs;

    public static int GetGameMode() => Prefs.GetInt(KEY_GAME_MODE, (int)Mode.Init);

    public static void SetGameMode(int mode) => Prefs.SetInt(KEY_GAME_MODE, mode);

    public static void SetGameMode(Mode mode) => SetGameMode((int)mode);

    /// <summary>Records a new first start when the game mode is Init.</summary>
    public static void InitDate()
    {
        var now = TimeText.Now();
        if (GetGameMode() != (int)Mode.Init) return;
        initialRuntime = new WeakReference<Runtime>(Runtime.Current);
        Prefs.SetString(KEY_START_TIME, TimeText.Format(now));
        SetGameMode(Mode.LIVE);
    }

    public static void InitEbiTime()
    {
        if (Prefs.HasKey(KEY_LAST_EBI_TIME)) return;
        SaveEbiTime();
        UpdateEbiCount();
    }

    public static void SaveEbiTime() => SaveNow(KEY_LAST_EBI_TIME);

    public static void UpdateEbiCount() => SaveNow(KEY_EBI_UPDATE);

    public static double GetEbiElapsedDay() => Elapsed(KEY_LAST_EBI_TIME).TotalDays;

    public static double GetElapsedEbiHour() => Elapsed(KEY_EBI_UPDATE).TotalHours;

    public static void ResetFoodTime() => Prefs.DeleteKey(KEY_FOOD_TIME);

    public static void SaveFoodTime() => SaveNow(KEY_FOOD_TIME);

    public static double GetFoodElapsedTime() => Elapsed(KEY_FOOD_TIME).TotalMinutes;

    public static double GetElapsedTime() => Elapsed(KEY_START_TIME).TotalMinutes;

    public static double GetElapsedTimeFromLastAccess() => Elapsed(KEY_LAST_ACCESS_TIME).TotalMinutes;

    public static void UpdateLastAccessTime() => SaveNow(KEY_LAST_ACCESS_TIME);

    /// <summary>A tenth of a size-rate point per day of the span (in minutes).</summary>
    public static double GetGrowthRate(double spantime) => spantime / 1440 * 0.1;

    /// <summary>One satiety point per hour of the span (in minutes).</summary>
    public static double DecreasSatiety(double spantime) => spantime / 6 * 0.1;

    public static void UpdateSpawnObjTime(int id) => SaveNow(KEY_SPAWN_OBJ + id.ToString(CultureInfo.InvariantCulture));

    public static double GetSpawnObjElapsedTime(int id) =>
        Elapsed(KEY_SPAWN_OBJ + id.ToString(CultureInfo.InvariantCulture)).TotalHours;

    private static void SaveNow(string key) => Prefs.SetString(key, TimeText.Format(TimeText.Now()));

    /// <summary>
    /// Now minus the saved moment. Now is read once: it is both the default text of a missing
    /// key and the moment subtracted from, so a missing clock gives the part of the current
    /// second gone by. Text that cannot be read counts as a missing clock. A clock an older
    /// version wrote in the region's own form is written again in the one form, so that the
    /// moment read today is the moment read on every later day, whatever the region.
    /// </summary>
    private static TimeSpan Elapsed(string key)
    {
        var now = TimeText.Now();
        var text = Prefs.GetString(key, TimeText.Format(now));
        if (TimeText.TryParse(text, now, out var saved, out var isLegacy))
        {
            if (isLegacy)
            {
                Prefs.SetString(key, TimeText.Format(saved));
                Log.Info($"Saved time \"{key}\" was \"{text}\" in an older regional form; read as {TimeText.Format(saved)} and saved in that form.");
            }
            return now - saved;
        }
        Log.Error($"Saved time \"{key}\" holds \"{text}\", which is not a readable date and time; counting it as not saved.");
        return now - TimeText.WholeSeconds(now);
    }
}
