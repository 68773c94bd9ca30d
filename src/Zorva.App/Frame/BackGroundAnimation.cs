/*
 * Moves a rectangle by a fixed step per Update and returns it to the top once it passes the lower
 * limit.
 */
using System.Numerics;
using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>Scrolls a tall background pattern down a little every frame and wraps it round.</summary>
public sealed class BackGroundAnimation : Component
{
    /// <summary>
    /// From 1325 down to -1345 is 2670 units, about 267,000 updates at the default speed.
    /// </summary>
    public const float WrapBelow = -1345;
    public static readonly Vector2 WrapTo = new(0, 1325);

    /// <summary>
    /// Units per Update, not per second.
    /// </summary>
    public float Speed = -0.01f;
    public RectTransform? RectTrans;

    protected override void Awake() => RectTrans ??= Transform;

    protected override void Update()
    {
        if (RectTrans is null)
            return;
        var position = RectTrans.AnchoredPosition;
        RectTrans.AnchoredPosition = new Vector2(position.X, position.Y + Speed);
        if (RectTrans.AnchoredPosition.Y < WrapBelow)
            RectTrans.AnchoredPosition = WrapTo;
    }
}
