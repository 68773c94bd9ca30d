namespace Zorva.Engine.Tweens;

/// <summary>Anything with an opacity a fade can drive (images, texts, transparency groups).</summary>
public interface IFadeable
{
    /// <summary>The opacity, 0 (invisible) to 1 (opaque).</summary>
    float Alpha { get; set; }
}
