// Stand-in until the owner's version lands.
using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Timing;

namespace Roundkin.Game.Game;

public static class TimeUtil
{
    public const string KEY_EBI_UPDATE = "KEY_EBI_UPDATE";
    public const string KEY_SPAWN_OBJ = "KEY_SPAWN_OBJ";
    public const string KEY_FOOD_TIME = "FOOD_TIME";
    public const string KEY_LAST_EBI_TIME = "KEY_LAST_EBI_TIME";

    private static Engine.Persistence.IPreferenceStore Prefs => Runtime.Current.Prefs;

    public static void InitEbiTime()
    {
        if (Prefs.HasKey(KEY_LAST_EBI_TIME)) return;
        SaveEbiTime();
        UpdateEbiCount();
    }

    public static void SaveEbiTime() => Prefs.SetString(KEY_LAST_EBI_TIME, NowText());
    public static void UpdateEbiCount() => Prefs.SetString(KEY_EBI_UPDATE, NowText());
    public static double GetEbiElapsedDay() => Elapsed(KEY_LAST_EBI_TIME).TotalDays;
    public static double GetElapsedEbiHour() => Elapsed(KEY_EBI_UPDATE).TotalHours;
    public static void ResetFoodTime() => Prefs.DeleteKey(KEY_FOOD_TIME);
    public static void SaveFoodTime() => Prefs.SetString(KEY_FOOD_TIME, NowText());
    public static double GetFoodElapsedTime() => Elapsed(KEY_FOOD_TIME).TotalMinutes;
    public static void UpdateSpawnObjTime(int id) => Prefs.SetString(KEY_SPAWN_OBJ + id.ToString(CultureInfo.InvariantCulture), NowText());

    public static double GetSpawnObjElapsedTime(int id) =>
        Elapsed(KEY_SPAWN_OBJ + id.ToString(CultureInfo.InvariantCulture)).TotalHours;

    private static string NowText() => WallClock.Now.ToString("G", CultureInfo.CurrentCulture);

    private static TimeSpan Elapsed(string key)
    {
        var now = WallClock.Now;
        var text = Prefs.GetString(key, now.ToString("G", CultureInfo.CurrentCulture));
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var saved)) return now - saved;
        Log.Error($"The clock under {key} could not be read ('{text}'); counting from now.");
        return TimeSpan.Zero;
    }
}
