/*
 * Checks the retry rules of WindowCapture without an X display or real waiting. Window builds a
 * capture whose tool runner is a lambda: it first answers the xdotool search made by the
 * constructor, then the import calls made by Capture. The lambda counts the calls and the pause
 * delegate records the waits, so the tests can assert how many attempts were made and how they
 * were spaced.
 */
using Xunit.Sdk;
using Zorva.Engine.Media;

namespace Zorva.Engine.Raylib.Tests.Input;

// The X tools are replaced by a script of answers: what is checked is how a refused capture is handled.
public sealed class WindowCaptureTests
{
    private const string Refusal = "import: unable to read X window image `0x400001': Resource temporarily unavailable";

    private readonly List<TimeSpan> _pauses = [];
    private int _imports;
    private int _searches;

    [Fact]
    public void ARefusedCaptureIsReadAgainAfterAShortPause()
    {
        using var window = Window(refusals: 2);

        var screen = window.Capture();

        Assert.Equal(3, _imports);
        Assert.Equal([TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(200)], _pauses);
        Assert.Equal((200, 40, 90), screen.At(0, 0));
    }

    [Fact]
    public void AWindowThatStaysRefusedFailsWithTheToolsOwnWords()
    {
        // No count of imports exceeds int.MaxValue, so every attempt is refused and the loop ends
        // at its CaptureAttempts limit.
        using var window = Window(refusals: int.MaxValue);

        var failure = Assert.Throws<TrueException>(() => window.Capture());

        Assert.Equal(WindowCapture.CaptureAttempts, _imports);
        Assert.Contains(Refusal, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASearchThatMeetsAWindowBeingDestroyedIsRunAgain()
    {
        using var window = Window(refusals: 0, searchErrors: ["X Error of failed request:  BadWindow (invalid Window parameter)"]);

        Assert.Equal("4194305", window.Id);
        Assert.Equal(2, _searches);
    }

    [Fact]
    public void AnXToolThatFailsForAnotherReasonFailsAtOnce()
    {
        // The search runs in the constructor, so the failure comes out of Window itself and there
        // is no capture to dispose.
        var failure = Assert.Throws<TrueException>(() => Window(refusals: 0, searchErrors: ["Can't open display"]));

        Assert.Equal(1, _searches);
        Assert.Contains("Can't open display", failure.Message, StringComparison.Ordinal);
    }

    private WindowCapture Window(int refusals, string[]? searchErrors = null) => new("test window", (tool, args) =>
    {
        if (tool == "xdotool")
        {
            string[] errors = searchErrors ?? [];
            // The index is one less because the count has already risen: with one error, call 1
            // reads errors[0] and call 2 succeeds.
            return _searches++ < errors.Length ? new ToolRun(1, "", errors[_searches - 1]) : new ToolRun(0, "4194305\n", "");
        }
        Assert.Equal(["-window", "4194305"], args[..2]);
        if (++_imports <= refusals)
            return new ToolRun(1, "", Refusal);
        File.WriteAllBytes(args[2], ImageCodec.EncodePng(2, 2, [.. Enumerable.Repeat<byte[]>([200, 40, 90, 255], 4).SelectMany(p => p)]));
        return new ToolRun(0, "", "");
    }, _pauses.Add);
}
