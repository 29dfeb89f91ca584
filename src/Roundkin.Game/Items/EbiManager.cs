using System.Globalization;
using R3;
using Roundkin.Engine;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;
using Roundkin.Game.Pet;

namespace Roundkin.Game.Items;

/// <summary>
/// The shrimp stock, 0 to 5: refilled by one per whole two hours away, spent one at a time on
/// the pet, and a penalty on closeness when the pet has had none for two days.
/// </summary>
public sealed class EbiManager : Component
{
    public TextLabel? textEbiCount;

    private const string KEY_EBI_COUNT = "KEY_EBI_COUNT";
    private int _ebiCount = 5;

    public int EbiCount
    {
        get => _ebiCount;
        set
        {
            _ebiCount = value;
            if (_ebiCount < 0) _ebiCount = 0;
            else if (_ebiCount > 5) _ebiCount = 5;
            if (textEbiCount != null) textEbiCount.Text = _ebiCount.ToString(CultureInfo.InvariantCulture);
            Runtime.Prefs.SetInt(KEY_EBI_COUNT, _ebiCount);
        }
    }

    protected override void Start()
    {
        // The neglect penalty adds to the closeness the status restores in its own Start;
        // waiting for this frame's task phase puts it after every Start, whatever their order.
        StartTask(async token =>
        {
            await Runtime.Wait.NextFrame(token);
            InitEbi();
            UpdateEbi();
            Observable.Interval(TimeSpan.FromMinutes(1), Runtime.GameTime, CancellationToken.None).Subscribe(_ => UpdateEbi()).AddTo(this);
        });
    }

    public void InitEbi()
    {
        EbiCount = Runtime.Prefs.GetInt(KEY_EBI_COUNT, 5);
        TimeUtil.Of(Runtime).InitEbiTime();
        var d = TimeUtil.Of(Runtime).GetEbiElapsedDay();
        if (d >= 2.0) GameMgr.Instance(Scene).GetStatus().AddCloseness(1 - 3 * (int)Math.Min(d, int.MaxValue / 3));
    }

    public void SetEbi()
    {
        if (_ebiCount >= 1)
        {
            TimeUtil.Of(Runtime).SaveEbiTime();
            DelayUtils.CallAfterSeconds(Runtime, 5f, () => GameMgr.Instance(Scene).GetPresenter().SetPebboState(PebboState.EatingSP));
            GameMgr.Instance(Scene).GetStatus().AddCloseness(2);
            GameMgr.Instance(Scene).GetStatus().AddEnergy(5.0);
        }
        EbiCount = _ebiCount - 1;
    }

    private void UpdateEbi()
    {
        var h = TimeUtil.Of(Runtime).GetElapsedEbiHour();
        var n = (int)Math.Clamp(h, int.MinValue, int.MaxValue);
        var step = n / 2;
        EbiCount = (int)Math.Clamp((long)_ebiCount + step, int.MinValue, int.MaxValue);
        TimeUtil.Of(Runtime).UpdateEbiCount();
    }
}
