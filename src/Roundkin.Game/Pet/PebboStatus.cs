using System.Globalization;
using R3;
using Roundkin.Engine;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Scenes;
using Roundkin.Game.Game;

namespace Roundkin.Game.Pet;

/// <summary>
/// Makes the pet live in real time: loads its three values, advances them by the wall-clock
/// time that has passed, shows the days lived, and saves every change at once.
/// </summary>
public sealed class PebboStatus : Component
{
    private static readonly TimeSpan UpdatePeriod = TimeSpan.FromMinutes(1);

    private const string LAST_SIZE_RATE = "LAST_SIZE_RATE";
    private const string LAST_ENERGY = "LAST_ENERGY";
    private const string LAST_CLOSENESS = "LAST_CLOSENESS";

    private PebboPresenter? _prPebbo;
    private PebboBody? _body;

    protected override void Awake()
    {
        TimeUtil.Of(Runtime).InitDate();
        FindParts();
    }

    protected override void Start()
    {
        FindParts();
        UpdateStatus();
        Observable.Interval(UpdatePeriod, Runtime.GameTime).Subscribe(_ => UpdateStatus()).AddTo(this);
    }

    private void FindParts()
    {
        _prPebbo ??= GetComponent<PebboPresenter>();
        _body ??= GetComponent<PebboBody>();
    }

    public void UpdateStatus()
    {
        var presenter = _prPebbo!;
        presenter.SizeRate = GetLastSizeRate();
        presenter.Energy = GetLastEnergy();
        presenter.Closeness = GetLastCloseness();

        var m1 = TimeUtil.Of(Runtime).GetElapsedTime();
        var m2 = TimeUtil.Of(Runtime).GetElapsedTimeFromLastAccess();
        var growth = TimeUtil.GetGrowthRate(m1);
        var loss = TimeUtil.DecreaseSatiety(m2);
        TimeUtil.Of(Runtime).UpdateLastAccessTime();

        GameMgr.Instance(Scene)?.GetUIMgr().SetLifeTime(DaysText(m1));
        AddSize(growth);
        AddEnergy(-loss);
    }

    /// <summary>Days lived, counted from 1 on the first day, halves rounded away from zero.</summary>
    internal static string DaysText(double minutesSinceFirstStart)
    {
        var days = Math.Round(minutesSinceFirstStart / 1440 + 1, MidpointRounding.AwayFromZero);
        // Adding zero turns a negative zero (a clock set back) into a plain "0".
        return (days + 0.0).ToString("F0", CultureInfo.CurrentCulture);
    }

    public void AddSize(double val)
    {
        var presenter = _prPebbo!;
        presenter.SizeRate = presenter.SizeRate + (float)val;
        _body?.SetBodySize(presenter.SizeRate);
        Prefs.SetFloat(LAST_SIZE_RATE, presenter.SizeRate);
    }

    public void AddEnergy(double val)
    {
        var presenter = _prPebbo!;
        presenter.Energy = presenter.Energy + (float)val;
        Prefs.SetFloat(LAST_ENERGY, presenter.Energy);
    }

    public void AddCloseness(int val)
    {
        var presenter = _prPebbo!;
        presenter.Closeness = presenter.Closeness + val;
        Prefs.SetInt(LAST_CLOSENESS, presenter.Closeness);
    }

    public float GetLastSizeRate() => Prefs.GetFloat(LAST_SIZE_RATE, 100f);

    public float GetLastEnergy() => Prefs.GetFloat(LAST_ENERGY, 50f);

    public int GetLastCloseness() => Prefs.GetInt(LAST_CLOSENESS, 0);

    private Engine.Persistence.IPreferenceStore Prefs => Runtime.Prefs;
}
