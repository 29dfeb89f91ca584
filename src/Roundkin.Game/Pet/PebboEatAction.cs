/*
 * Runs two similar meals, one for food and one for foodSP, each on a repeating game-time timer
 * whose ticks start a bite task. Eat or EatSP begins a meal and StopEating ends it; each timer
 * field holds only the latest timer, so stop a meal before starting the same one again. The bite
 * tasks share ShowBite for the movement, and only the food one adds energy.
 */
using System.Numerics;
using R3;
using Roundkin.Engine.Rendering;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Tweens;
using Roundkin.Game.Game;

namespace Roundkin.Game.Pet;

/// <summary>
/// The pet's meal: every 3 seconds a bite of cucumber (or shrimp) twitches and slides to its
/// mouth; a cucumber bite feeds it while the food stock is not empty.
/// </summary>
public sealed class PebboEatAction : Component
{
    public SceneObject? food;
    public SceneObject? foodSP;

    private static readonly Vector2 FoodTarget = new(-0.89f, -0.49f);
    private static readonly Vector2 FoodSPTarget = new(1.15f, 1.53f);

    private Vector3 _startPos;
    private Vector3 _startPosSP;
    private IDisposable? _eater;
    private IDisposable? _eaterSP;
    private TaskHandle? _eatTask;
    private TaskHandle? _eatTaskSP;

    protected override void OnEnable()
    {
        // Each bite is put back here before it slides, since the last one ended at the mouth.
        if (food != null) _startPos = food.Transform.LocalPosition;
        if (foodSP != null) _startPosSP = foodSP.Transform.LocalPosition;
    }

    public void Eat()
    {
        SwitchAnimationOff();
        // Bites appear 1.5 seconds after the call, then at 4.5 and 7.5, counting the task's own
        // half-second wait.
        _eater = Observable.Timer(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(3), Runtime.GameTime).Subscribe(_ => doEat());
    }

    public void EatSP()
    {
        SwitchAnimationOff();
        _eaterSP = Observable.Timer(TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(3), Runtime.GameTime).Subscribe(_ => doEatSP());
    }

    public void StopEating()
    {
        if (_eater != null)
        {
            // The timer goes first so that no new bite starts after the running one is hidden and
            // stopped.
            _eater.Dispose();
            if (_eatTask != null)
            {
                food?.SetActive(false);
                _eatTask.Stop();
            }
        }
        if (_eaterSP != null)
        {
            _eaterSP.Dispose();
            if (_eatTaskSP != null)
            {
                foodSP?.SetActive(false);
                _eatTaskSP.Stop();
            }
        }
    }

    private void SwitchAnimationOff()
    {
        if (GetComponent<AnimationPlayer>() is { } anim) anim.Enabled = false;
    }

    private void doEat()
    {
        foodSP?.SetActive(false);
        _eatTask = StartTask(doEatAction);
    }

    private void doEatSP()
    {
        food?.SetActive(false);
        _eatTaskSP = StartTask(doEatActionSP);
    }

    private async Task doEatAction(CancellationToken token)
    {
        await Runtime.Wait.Seconds(0.5, token);
        ShowBite(food, _startPos, -30f, -36f, FoodTarget);
        await Runtime.Wait.Seconds(2.0, token);
        food?.SetActive(false);
        // Reached 2.5 seconds into the bite, before the next tick at 3; stopping earlier gives no
        // energy. The stock is only checked here, not reduced.
        if (GameMgr.Instance(Scene).GetFoodMgr().GetFoodCount() >= 1) GameMgr.Instance(Scene).GetStatus().AddEnergy(10.0);
    }

    private async Task doEatActionSP(CancellationToken token)
    {
        await Runtime.Wait.Seconds(0.7, token);
        ShowBite(foodSP, _startPosSP, 90f, 70f, FoodSPTarget);
        await Runtime.Wait.Seconds(2.0, token);
        foodSP?.SetActive(false);
    }

    /// <summary>Shows the bite at its start, twitches it seven times and slides it to the mouth.</summary>
    private static void ShowBite(SceneObject? bite, Vector3 start, float fromAngle, float toAngle, Vector2 target)
    {
        if (bite == null) return;
        bite.Transform.LocalPosition = start;
        bite.SetActive(true);
        var e = bite.Transform.LocalEulerAngles;
        bite.Transform.LocalEulerAngles = e with { Z = fromAngle };
        // Seven turns of 0.2 seconds take 1.4 and the slide takes 1.5, so both end within the 2
        // seconds the bite stays visible.
        Tween.RotateZ(bite, toAngle, 0.2f).SetEase(Ease.Linear).SetLoops(7, LoopType.Restart);
        Tween.MoveLocal(bite, new Vector3(target, start.Z), 1.5f).SetEase(Ease.Linear);
    }
}
