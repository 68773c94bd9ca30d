/*
 * Checks what is really drawn, not only what stands in the scene. The tests step some frames,
 * build the engine's draw list and find commands by the object that owns them.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing.Input;

namespace Zorva.App.Tests.Frame;

public sealed class OverlayDrawingTests : IDisposable
{
    private readonly ViewStage _stage = ViewStage.Start();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void TheConnectingRingDrawsAndItsDotTravelsRoundIt()
    {
        _stage.Get<ConnectingCanvasCtr>("Canvas/ConnectingCanvas").ActiveConect(true);
        _stage.Host.Step();
        var dot = _stage.Host.Get("Canvas/ConnectingCanvas/Content/Card/Spinner/Orbit/Dot");
        Vector2 before = DrawnCorner(dot);

        _stage.Host.Advance(TimeSpan.FromSeconds(0.25));
        Vector2 after = DrawnCorner(dot);

        Assert.True(Vector2.Distance(before, after) > 20, $"the dot stayed near {before} (now {after})");
    }

    [Fact]
    public void ATapLeavesSparklesOnTopOfEverything()
    {
        _stage.Host.Input.Tap(new Vector2(375, 700));
        _stage.Host.Step(3);
        var sparkle = _stage.Get<TapEffectCtr>("Canvas/TapEffect").m_ClickParticle;
        var commands = _stage.Host.Engine.BuildDrawList().Commands;
        Assert.True(commands.Any(c => c.Owner == sparkle), "no sparkle was drawn");
        // Commands are painted in list order, so the owner of the last one lies on top.
        Assert.Same(sparkle, commands[^1].Owner);
    }

    /// <summary>
    /// Gives the screen position of the quad's zero corner, so movement inherited from parent
    /// objects counts too. Single fails the test if the object is not drawn or is drawn more than
    /// once.
    /// </summary>
    private Vector2 DrawnCorner(GameObject owner)
    {
        var command = Assert.Single(_stage.Host.Engine.BuildDrawList().Commands, c => c.Owner == owner);
        return command.Quad.ToScreen(Vector2.Zero);
    }
}
