namespace Wristcade.Engine.Timing;

/// <summary>Easing curves of tweens and animation keys.</summary>
public enum Ease
{
    Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine, InBack, OutBack, InOutBack, OutBounce, OutElastic,
}

