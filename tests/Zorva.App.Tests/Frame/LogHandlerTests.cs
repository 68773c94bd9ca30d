/*
 * Checks the ring of the five latest log lines that goes into an error report. The ring is static,
 * so the session is reset before each test to bring the placeholders back. Tests feed OnLogMessage
 * directly, except the last, which runs the component on a headless engine and writes to its log.
 */
using Zorva.App.Frame.ErrorCapture;
using Zorva.App.State;
using Zorva.Engine.Diagnostics;
using Zorva.Engine.Headless;
using Zorva.Engine.Scene;

namespace Zorva.App.Tests.Frame;

public sealed class LogHandlerTests
{
    public LogHandlerTests() => SessionState.Reset();

    [Fact]
    public void BeforeAnyLineTheRingHoldsThePlaceholders() =>
        Assert.Equal("  < log1 >    < log2 >    < log3 >    < log4 >    < log5 >  ", LogHandler.returnJson());

    [Fact]
    public void SixOrdinaryLinesLeaveTheLastFive()
    {
        for (int i = 1; i <= 6; i++)
            LogHandler.OnLogMessage("line " + i, "", LogLevel.Info);

        // The oldest line has dropped out and the newest stands last.
        Assert.Equal(["line 2", "line 3", "line 4", "line 5", "line 6"], LogHandler.arrayLog);
    }

    [Theory]
    [InlineData(250, 100)]
    [InlineData(100, 100)]
    [InlineData(99, 99)]
    public void LongLinesAreCutToTheirFirstHundredCharacters(int length, int kept)
    {
        // The letters repeat every 26 places, so the first hundred characters of 250 differ from
        // the last hundred, which would begin with "u".
        string line = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));

        LogHandler.OnLogMessage(line, null, LogLevel.Info);

        Assert.Equal(line[..kept], LogHandler.arrayLog[^1]);
    }

    /// <summary>
    /// Null and empty text are both stored as "Null". Other levels leave log5 in the last place.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info, "Null")]
    [InlineData("", LogLevel.Info, "Null")]
    [InlineData("careful", LogLevel.Warning, "log5")]
    [InlineData("broken", LogLevel.Error, "log5")]
    [InlineData("thrown", LogLevel.Exception, "log5")]
    public void OnlyOrdinaryLinesEnterTheRing(string? text, LogLevel level, string last)
    {
        LogHandler.OnLogMessage(text, "", level);

        Assert.Equal(last, LogHandler.arrayLog[^1]);
    }

    [Fact]
    public void TheComponentListensToTheLoopsLog()
    {
        using var host = HeadlessHost.Start(60);
        host.CreateScene().Add(new GameObject("LogHandler")).AddComponent<LogHandler>();
        host.Step();

        host.Engine.Log.Info("heard");
        host.Engine.Log.Warning("not heard");

        Assert.Equal("heard", LogHandler.arrayLog[^1]);
        // The placeholder moved back by just one place, so the warning did not enter.
        Assert.Equal("log5", LogHandler.arrayLog[^2]);
    }
}
