/*
 * A tap plays the pick-up sound and starts a chain in which each step begins when the one before
 * completes: dip, then rise and fade together, then a one-second timer that destroys the object.
 */
using R3;
using Roundkin.Engine.Reactive;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tasks;
using Roundkin.Engine.Tweens;
using Roundkin.Engine.Ui;
using Roundkin.Game.Audio;
using Roundkin.Game.Game;

namespace Roundkin.Game.Items;

/// <summary>
/// A food item lying in the garden that the player may pick up: it dips, rises by half its
/// height while fading and then leaves the scene. Purely for show.
/// </summary>
public sealed class FoodAction : Component
{
    public FoodType FoodType;
    public SceneObject? imgNormal;
    public SceneObject? imgSP;

    /// <summary>
    /// Type 0 shows the normal image and any other value the SP one; FoodType is left unchanged.
    /// </summary>
    public void SetImage(int type)
    {
        imgNormal?.SetActive(type == 0);
        imgSP?.SetActive(type != 0);
    }

    public void OnTap()
    {
        SoundControl.Instance(Scene).playSE(Const.SE_Tap, false);
        StartTask(doPick);
    }

    public void OnPointer() => OnTap();

    private OpacityGroup? Group => SceneObject.GetComponentInChildren<OpacityGroup>(includeInactive: true);

    private async Task doPick(CancellationToken token)
    {
        if (Group is { } g) g.Alpha = 1f;
        await Runtime.Wait.EndOfFrame(token);
        var y = Transform.LocalPosition.Y;
        var h = GetComponent<UiRect>()?.Height ?? 0f;
        // Both targets count from the height before the dip: with y 0 and h 100 it dips to -10,
        // then rises to 50. Without a UiRect, h is 0 and it fades in place.
        var target2 = y + 0.5f * h;
        Tween.MoveLocalY(SceneObject, y - 0.1f * h, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            Tween.Value(SceneObject, 1f, 0f, 0.7f).SetEase(Ease.Linear).OnUpdate(v =>
            {
                if (Group is { } group) group.Alpha = v;
            });
            Tween.MoveLocalY(SceneObject, target2, 0.7f).SetEase(Ease.Linear).OnComplete(() =>
                Observable.Timer(TimeSpan.FromSeconds(1.0), Runtime.GameTime).Subscribe(_ => SceneObject.Destroy()).AddTo(SceneObject));
        });
    }
}
