/*
 * Runs a popup from template to destruction on a headless host at two frame rates. The registered
 * factory builds the object by name, Instantiate puts it under the canvas, and the component's
 * routine then scales it in, waits and destroys it. The test drives time by hand, so it first
 * looks at the middle of the scale tween and then steps on until the popup is gone.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Routines;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;

namespace Zorva.Engine.Tests.Testing;

public sealed class ScreenTemplateTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void APopupFromATemplatePopsInWaitsAndClosesItself(int fps)
    {
        using var host = HeadlessHost.Start(fps);
        host.Templates.Register("Prefab/Canvas/Sub/{0}", name => name == "NoticePopup"
            ? new GameObject("NoticePopup") { Components = { new NoticePopup() }, Children = { new GameObject("Frame") } }
            : null);
        var canvas = host.CreateScene().Add(new GameObject("SubCanvas"));

        var popup = host.Templates.Instantiate("Prefab/Canvas/Sub/NoticePopup", canvas);
        var frame = popup.Find("Frame")!.Transform;
        host.Advance(TimeSpan.FromSeconds(0.25));
        Assert.True(frame.LocalScale.X > 1, "OutBack overshoots half-way through");

        var took = host.RunUntil(() => popup.IsDestroyed, within: TimeSpan.FromSeconds(3), "the popup to close");

        // 0.5 s of scaling plus 2 s of waiting makes 2.5 s; three frames of slack allow 2.6 s at
        // 30 fps.
        Assert.InRange(took.TotalSeconds + 0.25, 2.5, 2.5 + 3.0 / fps);
        Assert.False(host.Exists("SubCanvas/NoticePopup(Clone)"));
    }

    public sealed class NoticePopup : Component
    {
        protected internal override void Start() => StartRoutine(ShowThenClose());

        private IEnumerator<Wait> ShowThenClose()
        {
            var frame = GameObject.Find("Frame")!.Transform;
            yield return Wait.For(Host.Tweens.Scale(frame, new Vector2(0.75f), Vector2.One, 0.5f).WithEase(Ease.OutBack));
            yield return Wait.Seconds(2);
            GameObject.Destroy();
        }
    }
}
