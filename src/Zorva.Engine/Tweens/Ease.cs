namespace Zorva.Engine.Tweens;

/// <summary>The easing curves a tween can follow; <see cref="Easing.Evaluate"/> computes them.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear,
#pragma warning disable CS1591 // The names say it all: In/Out/InOut of each family.
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
#pragma warning restore CS1591
}
