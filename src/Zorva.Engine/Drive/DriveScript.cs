/*
 * Turns the text of a driver file into DriveStep records, checking every line up front so that a
 * mistake shows before any step runs. Parse cleans and filters the lines; ParseLine picks a kind
 * from the first word, checks the arguments and fills in just the fields that kind uses. The first
 * bad line ends parsing with an exception built by Fail. Numbers are read with the invariant
 * culture, so a script means the same under any regional setting.
 */
using System.Globalization;
using System.Numerics;
using Zorva.Engine.Input;

namespace Zorva.Engine.Drive;

/// <summary>Reads driver files: one step per line, '#' starts a comment line, blank lines are skipped.</summary>
/// <remarks>Steps: <c>wait PATH [SECONDS]</c>, <c>gone PATH [SECONDS]</c>, <c>close PATH [SECONDS]</c>, <c>tap PATH</c>, <c>tap X Y</c>, <c>drag X1 Y1 X2 Y2 SECONDS</c>,
/// <c>type TEXT</c>, <c>key NAME</c>, <c>sleep SECONDS</c>, <c>shot NAME</c>, <c>quit</c>. In the paths of <c>wait</c>,
/// <c>gone</c> and <c>close</c> a segment <c>*</c> stands for any child.</remarks>
public static class DriveScript
{
    /// <summary>How long <c>wait</c>, <c>gone</c> and <c>close</c> wait when the line gives no limit.</summary>
    public const double DefaultWaitSeconds = 10;

    /// <summary>Parses a whole file's text.</summary>
    /// <exception cref="DriveScriptException">A line is not a step; the message gives its number and why.</exception>
    public static IReadOnlyList<DriveStep> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<DriveStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Trimming allows indented lines and Windows line ends. A '#' later in a line is not a
            // comment and stays part of the arguments.
            string line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            // The index counts skipped lines too, so the number matches what an editor shows.
            steps.Add(ParseLine(i + 1, line));
        }
        // A file of blanks and comments gives an empty list, which DriveRunner finishes on its
        // first tick.
        return steps;
    }

    private static DriveStep ParseLine(int number, string line)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        // The verb ignores case; the arguments keep theirs, as object names are compared exactly.
        string verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        // Rest keeps its inner spacing for type, whereas words drops repeated spaces. A path is
        // one word, so it cannot contain a space.
        string rest = space < 0 ? "" : line[(space + 1)..].Trim();
        string[] words = rest.Length == 0 ? [] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Two numbers after tap make a point; anything else is taken as an object, whose word
        // count is checked below. "tap 100 200" is a point, and "tap 100 x" fails there.
        DriveStepKind kind = verb switch
        {
            "wait" => DriveStepKind.Wait,
            "gone" => DriveStepKind.Gone,
            "close" => DriveStepKind.Close,
            "tap" => words.Length == 2 && IsNumber(words[0]) && IsNumber(words[1]) ? DriveStepKind.TapPoint : DriveStepKind.TapObject,
            "drag" => DriveStepKind.Drag,
            "type" => DriveStepKind.Type,
            "key" => DriveStepKind.Key,
            "sleep" => DriveStepKind.Sleep,
            "shot" => DriveStepKind.Shot,
            "quit" => DriveStepKind.Quit,
            _ => throw Fail(number, line, $"unknown step '{verb}'"),
        };
        var step = new DriveStep(number, line, kind);
        switch (kind)
        {
            case DriveStepKind.Wait or DriveStepKind.Gone or DriveStepKind.Close:
                if (words.Length is < 1 or > 2)
                    throw Fail(number, line, $"expected: {verb} PATH [SECONDS]");
                if (words[0].Split('/', StringSplitOptions.RemoveEmptyEntries) is not [not "*", ..])
                    throw Fail(number, line, "a path starts with the name of a root object");
                return step with { Text = words[0], Seconds = words.Length == 2 ? Seconds(number, line, words[1]) : DefaultWaitSeconds };
            case DriveStepKind.TapObject:
                if (words.Length != 1)
                    throw Fail(number, line, "expected: tap PATH or tap X Y");
                return step with { Text = words[0] };
            case DriveStepKind.TapPoint:
                // The word count was settled when the kind was chosen, but Number can still refuse
                // a value such as NaN.
                return step with { From = new Vector2(Number(number, line, words[0]), Number(number, line, words[1])) };
            case DriveStepKind.Drag:
                if (words.Length != 5)
                    throw Fail(number, line, "expected: drag X1 Y1 X2 Y2 SECONDS");
                // Points stay in design units with y down; DriveRunner flips y when it uses them.
                // A duration of 0 is allowed and releases at the end point on the second tick.
                return step with
                {
                    From = new Vector2(Number(number, line, words[0]), Number(number, line, words[1])),
                    To = new Vector2(Number(number, line, words[2]), Number(number, line, words[3])),
                    Seconds = Seconds(number, line, words[4]),
                };
            case DriveStepKind.Type:
                if (rest.Length == 0)
                    throw Fail(number, line, "expected: type TEXT");
                return step with { Text = rest };
            case DriveStepKind.Key:
                // Enum.TryParse also accepts digits, even for values without a name, so the int
                // test keeps "key 13" out.
                if (words.Length != 1 || !Enum.TryParse<Key>(words[0], ignoreCase: true, out var key) || int.TryParse(words[0], out _))
                    throw Fail(number, line, $"expected: key NAME, one of {string.Join(", ", Enum.GetNames<Key>())}");
                // Text gets the enum's own spelling, whatever case the script used.
                return step with { KeyValue = key, Text = key.ToString() };
            case DriveStepKind.Sleep:
                if (words.Length != 1)
                    throw Fail(number, line, "expected: sleep SECONDS");
                return step with { Seconds = Seconds(number, line, words[0]) };
            case DriveStepKind.Shot:
                // Checked here because a host builds a file name from it: HeadlessDrive appends
                // ".txt" and joins it to its folder. "menu-1" passes; "a/b" and ".menu" do not.
                if (words.Length != 1 || !IsSafeName(words[0]))
                    throw Fail(number, line, "expected: shot NAME (letters, digits, '-', '_' and '.', no folders)");
                return step with { Text = words[0] };
            // Only quit arrives here, since an unknown verb has already thrown.
            default:
                if (words.Length != 0)
                    throw Fail(number, line, "quit takes nothing");
                return step;
        }
    }

    // A shot name becomes a file name inside the shots folder, so it may not climb out of it.
    private static bool IsSafeName(string name) =>
        name.Length <= 100 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.') && name.Trim('.').Length > 0 && !name.StartsWith('.');

    /// <summary>
    /// Looser than Number: it accepts NaN and infinity, so "tap NaN 5" is reported as a bad number,
    /// not as a bad path.
    /// </summary>
    private static bool IsNumber(string word) => float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// The finite test also catches overflow: "1e99" parses to infinity as a float and is refused.
    /// </summary>
    private static float Number(int number, string line, string word) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value)
            ? value : throw Fail(number, line, $"'{word}' is not a number");

    /// <summary>
    /// Zero is valid: "wait Menu 0" passes or fails on its first tick.
    /// </summary>
    private static double Seconds(int number, string line, string word) =>
        double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) && value >= 0
            ? value : throw Fail(number, line, $"'{word}' is not a number of seconds");

    private static DriveScriptException Fail(int number, string line, string why) => new($"line {number}: {why}: {line}");
}
