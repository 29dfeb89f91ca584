using System.Globalization;
using Roundkin.Engine;
using Roundkin.Engine.Diagnostics;
using Roundkin.Engine.Persistence;

namespace Roundkin.Game.Game;

/// <summary>
/// The game's clocks and game mode. A clock is a moment saved as time text; the elapsed
/// operations turn it into minutes, hours or days since then. One per game: <see cref="Of"/>.
/// </summary>
public sealed class TimeUtil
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

    private readonly IPreferenceStore _prefs;
    private readonly TimeProvider _wallTime;
    private readonly LogBook _log;

    private TimeUtil(Runtime runtime) => (_prefs, _wallTime, _log) = (runtime.Prefs, runtime.WallTime, runtime.Log);

    /// <summary>The clocks of <paramref name="runtime"/>'s game.</summary>
    public static TimeUtil Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(static r => new TimeUtil(r));
    }

    /// <summary>True once this run recorded a new first-start time; never set back within the run.</summary>
    public bool isInitial { get; private set; }

    public int GetGameMode() => _prefs.GetInt(KEY_GAME_MODE, (int)Mode.Init);

    public void SetGameMode(int mode) => _prefs.SetInt(KEY_GAME_MODE, mode);

    public void SetGameMode(Mode mode) => SetGameMode((int)mode);

    /// <summary>Records a new first start when the game mode is Init.</summary>
    public void InitDate()
    {
        var now = TimeText.Now(_wallTime);
        if (GetGameMode() != (int)Mode.Init) return;
        isInitial = true;
        _prefs.SetString(KEY_START_TIME, TimeText.Format(now));
        SetGameMode(Mode.LIVE);
    }

    public void InitEbiTime()
    {
        if (_prefs.HasKey(KEY_LAST_EBI_TIME)) return;
        SaveEbiTime();
        UpdateEbiCount();
    }

    public void SaveEbiTime() => SaveNow(KEY_LAST_EBI_TIME);

    public void UpdateEbiCount() => SaveNow(KEY_EBI_UPDATE);

    public double GetEbiElapsedDay() => Elapsed(KEY_LAST_EBI_TIME).TotalDays;

    public double GetElapsedEbiHour() => Elapsed(KEY_EBI_UPDATE).TotalHours;

    public void ResetFoodTime() => _prefs.DeleteKey(KEY_FOOD_TIME);

    public void SaveFoodTime() => SaveNow(KEY_FOOD_TIME);

    public double GetFoodElapsedTime() => Elapsed(KEY_FOOD_TIME).TotalMinutes;

    public double GetElapsedTime() => Elapsed(KEY_START_TIME).TotalMinutes;

    public double GetElapsedTimeFromLastAccess() => Elapsed(KEY_LAST_ACCESS_TIME).TotalMinutes;

    public void UpdateLastAccessTime() => SaveNow(KEY_LAST_ACCESS_TIME);

    /// <summary>A tenth of a size-rate point per day of the span (in minutes).</summary>
    public static double GetGrowthRate(double spantime) => spantime / 1440 * 0.1;

    /// <summary>One satiety point per hour of the span (in minutes).</summary>
    public static double DecreaseSatiety(double spantime) => spantime / 6 * 0.1;

    public void UpdateSpawnObjTime(int id) => SaveNow(KEY_SPAWN_OBJ + id.ToString(CultureInfo.InvariantCulture));

    public double GetSpawnObjElapsedTime(int id) =>
        Elapsed(KEY_SPAWN_OBJ + id.ToString(CultureInfo.InvariantCulture)).TotalHours;

    private void SaveNow(string key) => _prefs.SetString(key, TimeText.Format(TimeText.Now(_wallTime)));

    /// <summary>
    /// Now minus the saved moment. Now is read once: it is both the default text of a missing
    /// key and the moment subtracted from, so a missing clock gives the part of the current
    /// second gone by. Text that cannot be read counts as a missing clock.
    /// </summary>
    private TimeSpan Elapsed(string key)
    {
        var now = TimeText.Now(_wallTime);
        var text = _prefs.GetString(key, TimeText.Format(now));
        if (TimeText.TryParse(text, now, _wallTime.LocalTimeZone, out var saved, out var isLegacy))
        {
            if (isLegacy)
            {
                // Written again in the one form, so the moment read today is the moment read on
                // every later day, whatever the region.
                _prefs.SetString(key, TimeText.Format(saved));
                _log.Info($"Saved time \"{key}\" was \"{text}\" in an older regional form; read as {TimeText.Format(saved)} and saved in that form.");
            }
            return now - saved;
        }
        _log.Error($"Saved time \"{key}\" holds \"{text}\", which is not a readable date and time; counting it as not saved.");
        return now - TimeText.WholeSeconds(now);
    }
}
