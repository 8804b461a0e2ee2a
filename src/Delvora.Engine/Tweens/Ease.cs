/*
 * Selects the formula in Easing.Evaluate, where an undefined value runs linear.
 */
namespace Delvora.Engine.Tweens;

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    InOutCubic,
    OutBack,
    OutBounce,
    OutElastic,
}
