/*
 * Names the curves that Easing.Evaluate can apply to a tween's progress.
 */
namespace Roundkin.Engine.Tweens;

public enum Ease
{
    Linear,
    InOutCubic,
    InOutElastic,
    OutCubic,
    OutBack,
    InBack,
    InOutSine,
}
