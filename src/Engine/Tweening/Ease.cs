namespace Engine.Tweening;

/// <summary>The easing curves a tween can follow; <see cref="Easing.Evaluate"/> maps them.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InElastic,
    OutElastic,
}
