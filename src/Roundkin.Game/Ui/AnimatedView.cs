using System.Numerics;
using Roundkin.Engine.Scenes;
using Roundkin.Engine.Tweens;
using Roundkin.Engine.Ui;

namespace Roundkin.Game.Ui;

/// <summary>
/// A dialog's panel that pops in and out: shown, it grows from a little small with a soft
/// overshoot while it fades in; hidden, it shrinks a little while it fades out, then switches off.
/// </summary>
public sealed class AnimatedView : Component
{
    public float showSeconds = 0.25f;
    public float hideSeconds = 0.15f;
    public float hiddenScale = 0.7f;

    private OpacityGroup? _group;

    /// <summary>True from a show until the next hide starts.</summary>
    public bool IsShown { get; private set; }

    private OpacityGroup Group => _group ??= GetComponent<OpacityGroup>() ?? SceneObject.AddComponent<OpacityGroup>();

    public void Show()
    {
        IsShown = true;
        Tween.CancelAll(SceneObject);
        SceneObject.SetActive(true);
        var group = Group;
        group.Alpha = 0f;
        Transform.LocalScale = new Vector3(hiddenScale, hiddenScale, 1f);
        Tween.ScaleTo(SceneObject, Vector3.One, showSeconds).SetEase(Ease.OutBack);
        Tween.Value(SceneObject, 0f, 1f, showSeconds * 0.6f).OnUpdate(v => group.Alpha = v);
    }

    public void Hide()
    {
        IsShown = false;
        Tween.CancelAll(SceneObject);
        if (!SceneObject.ActiveSelf) return;
        var group = Group;
        var from = group.Alpha;
        var shrink = 1f - (1f - hiddenScale) * 0.5f;
        Tween.ScaleTo(SceneObject, new Vector3(shrink, shrink, 1f), hideSeconds).SetEase(Ease.InBack);
        Tween.Value(SceneObject, from, 0f, hideSeconds)
            .OnUpdate(v => group.Alpha = v)
            .OnComplete(() =>
            {
                if (!IsShown) SceneObject.SetActive(false);
            });
    }
}
