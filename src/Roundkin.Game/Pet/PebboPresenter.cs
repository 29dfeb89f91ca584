using System.Numerics;
using R3;
using Roundkin.Engine.Input;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Ui;
using Roundkin.Game.Game;

namespace Roundkin.Game.Pet;

/// <summary>
/// The heart of the pet: its live values, mirrored to the main screen, and its state, whose
/// every change starts the one behaviour that belongs to it.
/// </summary>
public sealed class PebboPresenter : Component, IDisposable
{
    private readonly PebboStateProperty _pebboStatus = new(PebboState.Idle);

    public PebboSpawner? spawner;
    public PebboBody? body;

    public ReactiveProperty<float> RxEnergy { get; } = new(50f);
    public ReactiveProperty<float> RxSizeRate { get; } = new(100f);
    public ReactiveProperty<int> RxCloseness { get; } = new(0);

    public ReadOnlyReactiveProperty<PebboState> PebboStatus => _pebboStatus;

    public float Energy
    {
        get => RxEnergy.Value;
        set
        {
            // Clamped before storing, so observers never see an out-of-range satiety; a value
            // that is not a number (from a damaged save or a bad sum) changes nothing.
            if (float.IsNaN(value)) return;
            if (value > 100f)
            {
                RxEnergy.Value = 100f;
            }
            else if (value < 0f)
            {
                RxEnergy.Value = 0f;
                GameMgr.Instance(Scene)?.GetUIMgr().OnViewDead();
            }
            else
            {
                RxEnergy.Value = value;
            }
        }
    }

    public float SizeRate
    {
        get => RxSizeRate.Value;
        set
        {
            if (!float.IsNaN(value)) RxSizeRate.Value = Math.Clamp(value, 100f, 200f);
        }
    }

    public int Closeness
    {
        get => RxCloseness.Value;
        set => RxCloseness.Value = Math.Clamp(value, 0, 100);
    }

    private PebboMoveDestination? MoveDestination => GetComponent<PebboMoveDestination>();
    private PebboEatAction? EatAction => GetComponent<PebboEatAction>();
    private AnimationPlayer? Animator => GetComponent<AnimationPlayer>();

    protected override void Start()
    {
        SetInitialPosition();
        GameMgr.Instance(Scene)?.GetUIMgr()?.ShowPetPage(atOnce: true);
        RxEnergy.Subscribe(v => GameMgr.Instance(Scene)?.GetUIMgr().SetEnergy(v)).AddTo(this);
        RxSizeRate.Subscribe(v => GameMgr.Instance(Scene)?.GetUIMgr().SetSize(v)).AddTo(this);
        RxCloseness.Subscribe(v => GameMgr.Instance(Scene)?.GetUIMgr().SetCloseness(v)).AddTo(this);
        _pebboStatus.DistinctUntilChanged().Subscribe(_ => UpdateAction()).AddTo(this);
        // Only the pointer sends the pet: keys have their own work here (text, pages, the focus ring).
        Observable.EveryUpdate(Runtime.FrameProvider).Where(_ => Runtime.Input.PointerHeld).Subscribe(_ => SetKeyDown()).AddTo(this);
    }

    /// <summary>Ends the state stream; the scene does it when the pet goes.</summary>
    public void Dispose() => _pebboStatus.Dispose();

    protected override void OnDestroy() => Dispose();

    public PebboState GetState() => _pebboStatus.Value;

    public void SetPebboState(PebboState state) => _pebboStatus.Value = state;

    public bool CanMove() => _pebboStatus.Value is PebboState.Idle or PebboState.MoveDestination;

    public void SetKeyDown()
    {
        // A dialog's black background belongs to the dialog, and a tap on the pet, food or a friend
        // to that thing: such a press must not send the pet off towards a point never meant for it.
        if (InterfaceTouch.Owns(Runtime.Events.SelectedObject)) return;
        if (!CanMove()) return;
        SetPebboState(PebboState.MoveDestination);
    }

    public void SetInitialPosition()
    {
        var (free, id) = spawner!.SetPosition(SceneObject);
        if (free)
        {
            SetPebboState(PebboState.Idle);
            return;
        }
        if (id == 5)
        {
            SetPebboState(PebboState.Sleep);
            return;
        }
        SetPebboState(PebboState.Idle_Freeze);
        if (Probability.DetectFromPercent(Runtime, 50)) body!.FlipRight();
    }

    public Vector3 GetPosition() => Transform.Position;

    public bool FacingRight() => Transform.LocalScale.X < 0f;

    private void ResetAction()
    {
        if (MoveDestination is { } walk) walk.canMove = false;
        EatAction?.StopEating();
    }

    private void UpdateAction()
    {
        ResetAction();
        if (Animator is { } animator) animator.Enabled = true;
        switch (_pebboStatus.Value)
        {
            case PebboState.Idle_Freeze:
                if (Animator is { } frozen) frozen.Enabled = false;
                break;
            case PebboState.Idle:
                break;
            case PebboState.Sleep:
                GetComponent<PebboSleepAction>()?.Sleep();
                break;
            case PebboState.Eating:
                spawner!.SetKyuriEatingPosition(SceneObject);
                body!.FlipLeft();
                EatAction?.Eat();
                break;
            case PebboState.MoveDestination:
                if (MoveDestination is { } walk)
                {
                    walk.isReachTargetPosition = false;
                    walk.canMove = true;
                    walk.SetDestination();
                }
                break;
            case PebboState.EatingSP:
                spawner!.SetEbiPosition(SceneObject);
                body!.FlipLeft();
                EatAction?.EatSP();
                break;
            case PebboState.Rolling:
                GetComponent<PebboTapAction>()?.RollBody();
                break;
        }
    }
}
