/*
 * Parses drive scripts, which hold one step per line, and checks the resulting steps or the exact
 * complaint. A valid script covers the step kinds with their arguments, default times and line
 * numbers. Bad lines must raise a script exception whose message starts with the line number and
 * the reason. Nothing is executed here, only the parsed values are compared.
 */
using System.Numerics;
using Zorva.Engine.Drive;
using Zorva.Engine.Input;

namespace Zorva.Engine.Tests.Drive;

public class DriveScriptTests
{
    [Fact]
    public void EveryStepIsReadWithItsArgumentsAndLineNumber()
    {
        const string file = """
            # open the second page
            wait Gallery/Pages/Widgets
            wait Gallery/Nav 2.5
            gone Gallery/Pages/*/Busy
            close Canvas/SubCanvas/* 20
            tap Gallery/Nav/Next
            tap 375 1270

            drag 100 900 100 300 0.4
            type Élise 恋
            key escape
            sleep 0.25
            shot page-2
            quit
            """;

        // Windows line endings are used so that a carriage return left on a line would spoil its
        // last argument.
        var steps = DriveScript.Parse(file.Replace("\n", "\r\n", StringComparison.Ordinal));

        // The comment and the blank line yield no step, so 14 lines become 12 steps.
        Assert.Equal(
            [DriveStepKind.Wait, DriveStepKind.Wait, DriveStepKind.Gone, DriveStepKind.Close, DriveStepKind.TapObject, DriveStepKind.TapPoint, DriveStepKind.Drag,
             DriveStepKind.Type, DriveStepKind.Key, DriveStepKind.Sleep, DriveStepKind.Shot, DriveStepKind.Quit],
            steps.Select(s => s.Kind));
        Assert.Equal(DriveScript.DefaultWaitSeconds, steps[0].Seconds);
        Assert.Equal((3, "Gallery/Nav", 2.5), (steps[1].Line, steps[1].Text, steps[1].Seconds));
        Assert.Equal(("Gallery/Pages/*/Busy", DriveScript.DefaultWaitSeconds), (steps[2].Text, steps[2].Seconds));
        Assert.Equal(("Canvas/SubCanvas/*", 20.0), (steps[3].Text, steps[3].Seconds));
        Assert.Equal(new Vector2(375, 1270), steps[5].From);
        Assert.Equal((new Vector2(100, 900), new Vector2(100, 300), 0.4), (steps[6].From, steps[6].To, steps[6].Seconds));
        // The text keeps its inner space and its characters outside ASCII.
        Assert.Equal("Élise 恋", steps[7].Text);
        Assert.Equal(Key.Escape, steps[8].KeyValue);
        Assert.Equal((13, "page-2"), (steps[10].Line, steps[10].Text));
    }

    /// <summary>
    /// Negative seconds get the same message as words that are not numbers. The key 3 is refused
    /// although .NET enum parsing accepts numeric text. A shot name with a path separator, or one
    /// that is only dots, is refused as well.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 1: unknown step 'jump'")]
    [InlineData("wait", "line 1: expected: wait PATH [SECONDS]")]
    [InlineData("wait A 1 2", "line 1: expected: wait PATH [SECONDS]")]
    [InlineData("wait A soon", "line 1: 'soon' is not a number of seconds")]
    [InlineData("gone", "line 1: expected: gone PATH [SECONDS]")]
    [InlineData("close A 1 2", "line 1: expected: close PATH [SECONDS]")]
    [InlineData("close */Popup", "line 1: a path starts with the name of a root object")]
    [InlineData("gone A -2", "line 1: '-2' is not a number of seconds")]
    [InlineData("sleep -1", "line 1: '-1' is not a number of seconds")]
    [InlineData("drag 1 2 3 4", "line 1: expected: drag X1 Y1 X2 Y2 SECONDS")]
    [InlineData("drag 1 2 x 4 1", "line 1: 'x' is not a number")]
    [InlineData("key Hyper", "line 1: expected: key NAME")]
    [InlineData("key 3", "line 1: expected: key NAME")]
    [InlineData("type", "line 1: expected: type TEXT")]
    [InlineData("shot ../../etc/passwd", "line 1: expected: shot NAME")]
    [InlineData("shot /tmp/x", "line 1: expected: shot NAME")]
    [InlineData("shot ..", "line 1: expected: shot NAME")]
    [InlineData("quit now", "line 1: quit takes nothing")]
    public void ABadLineIsRefusedNamingItsNumberAndWhy(string line, string message)
    {
        var error = Assert.Throws<DriveScriptException>(() => DriveScript.Parse(line));

        // Only the start is compared, so the message may go on after the reason.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLineNumberCountsCommentsAndBlankLines()
    {
        var error = Assert.Throws<DriveScriptException>(() => DriveScript.Parse("# one\n\nquit\nbogus"));

        Assert.StartsWith("line 4:", error.Message, StringComparison.Ordinal);
    }
}
