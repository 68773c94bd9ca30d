/*
 * Compiles short inline scripts and checks the resulting rows, their JSON and the errors reported
 * for mistakes. Text lines become rows, and directives shape the row that follows them; some
 * settings last until changed, others apply once. Compile runs the compiler with a list the test
 * owns, so most tests first assert that this list is empty and only then look at the rows.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorva.Server.Content;
using Zorva.Server.Content.Scripts;

namespace Zorva.Server.Tests.Content;

public sealed class ScriptCompilerTests
{
    /// <summary>
    /// The compiler adds its errors to the caller's list, and the callback answers null to every
    /// request.
    /// </summary>
    private static CompiledScript Compile(string text, List<ContentError> errors) =>
        ScriptCompiler.Compile(text, "s.script", (_, _) => null, errors);

    [Fact]
    public void LastingStateIsRepeatedOnEveryRowAndOrdersApplyToTheNextRowOnly()
    {
        var errors = new List<ContentError>();
        // Three text lines make three rows, and each directive takes effect on the next of them.
        // In a raw string literal the \n in the first line stays a backslash and an n, which the
        // Query assertion relies on.
        var rows = Compile("""
            @bg bg_a
            @left p_left
            @right p_right
            @bgm fade_in bgm_a
            @se se_a end x0
            @shake weak
            Ren: One \n two.
            @left -
            @sepia on
            > Three.
            @bgm fade_out
            @bg black
            @clear
            Ren ~ Four.
            """, errors).Rows;

        Assert.Empty(errors);
        Assert.Equal(("bg_a", "fade_in", 1, "weak"), (rows[0].Scenes.Background, rows[0].Scenes.Bgm!.Transition, rows[0].Scenes.Se!.Count, rows[0].Scenes.Effects.Earthquick));
        Assert.Equal(["left", "right"], rows[0].Inventories.Select(i => i.Position));
        Assert.Equal("One \\n two.", rows[0].Query);
        Assert.True(rows[0].ShowBalloon);

        // The music lasts but its transition doesn't: fade_in on row 0 becomes play on row 1 with
        // the same id.
        Assert.Equal(("bg_a", "bgm_a", "play"), (rows[1].Scenes.Background, rows[1].Scenes.Bgm!.Id, rows[1].Scenes.Bgm!.Transition));
        // The sound and the shake were orders for row 0 only, while sepia is a setting that starts
        // here.
        Assert.Equal((null, null, "sepia"), (rows[1].Scenes.Se, rows[1].Scenes.Effects.Earthquick, rows[1].Scenes.Effects.ColorEffect));
        Assert.Equal(["right"], rows[1].Inventories.Select(i => i.Position));
        // A line starting with > has an empty speaker and no balloon; "Ren ~" below keeps the
        // speaker but drops the balloon.
        Assert.Equal(("", false), (rows[1].SpeakerName, rows[1].ShowBalloon));

        Assert.Equal((null, "fade_out"), (rows[2].Scenes.Background, rows[2].Scenes.Bgm!.Transition));
        Assert.Empty(rows[2].Inventories);
        Assert.Equal(("Ren", false), (rows[2].SpeakerName, rows[2].ShowBalloon));
    }

    /// <summary>
    /// A plain order plays once at the start. x0 is kept as a count of 0, whereas loop and stop
    /// leave the count null and set Loop to true or false instead.
    /// </summary>
    [Theory]
    [InlineData("@se s", "start", 1, null)]
    [InlineData("@se s end x0", "end", 0, null)]
    [InlineData("@se s x3", "start", 3, null)]
    [InlineData("@se s loop", "start", null, true)]
    [InlineData("@se s end stop", "end", null, false)]
    public void SoundEffectOrdersCompileToTheirTimingCountAndLoop(string directive, string timing, int? count, bool? loop)
    {
        var errors = new List<ContentError>();
        var se = Compile(directive + "\n> Text.", errors).Rows[0].Scenes.Se![0];

        Assert.Empty(errors);
        Assert.Equal((timing, count, loop), (se.Timing, se.PlayCount, se.Loop));
    }

    [Fact]
    public void ServedRowCarriesEveryAlwaysKeyAndOmitsOptionalOnes()
    {
        var errors = new List<ContentError>();
        var row = Compile("> Plain.", errors).Rows[0];

        var json = JsonNode.Parse(JsonSerializer.Serialize(row))!.AsObject();

        // Comparing the key sequence catches a missing key, an extra one and a changed order
        // alike.
        Assert.Equal(["id", "type", "speaker_name", "query", "show_balloon", "scenes", "inventories", "forms", "system"],
            json.Select(p => p.Key));
        Assert.Equal(["effects"], json["scenes"]!.AsObject().Select(p => p.Key));
        Assert.Equal(["color_filter", "color_effect", "flashback", "earthquick", "flash"],
            json["scenes"]!["effects"]!.AsObject().Select(p => p.Key));
        Assert.Equal(["before_transition", "after_transition", "jump_block_id"], json["system"]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void NullBackgroundEmptyPortraitEntryAndEmptyFormsAreSentAsWrittenForTheNextRowOnly()
    {
        var errors = new List<ContentError>();
        var rows = Compile("""
            @bg bg_a
            @left p_a
            > One.
            @bg null
            @right null
            @forms empty
            > Two.
            > Three.
            """, errors).Rows;

        Assert.Empty(errors);
        var two = JsonNode.Parse(JsonSerializer.Serialize(rows[1]))!.AsObject();
        var three = JsonNode.Parse(JsonSerializer.Serialize(rows[2]))!.AsObject();
        // An explicit null background is sent as a key with null. On the third row the key is gone
        // altogether, so the null is sent once and bg_a doesn't come back.
        Assert.True(two["scenes"]!.AsObject().ContainsKey("background") && two["scenes"]!["background"] is null);
        Assert.False(three["scenes"]!.AsObject().ContainsKey("background"));
        // The left portrait lasts through both rows; the empty right entry appears only on the row
        // it was ordered for.
        Assert.Equal("""[{"position":"left","portrait":"p_a"},{"position":"right","portrait":null}]""", two["inventories"]!.ToJsonString());
        Assert.Equal("""[{"position":"left","portrait":"p_a"}]""", three["inventories"]!.ToJsonString());
        // Empty forms serialise as an object without keys, which differs from the null that a row
        // without forms carries.
        Assert.Equal("{}", two["forms"]!.ToJsonString());
        Assert.Null(three["forms"]);
    }

    [Fact]
    public void RowJsonKeepsAnExplicitNullBackground()
    {
        var errors = new List<ContentError>();
        var row = JsonSerializer.Serialize(Compile("@bg null\n> One.", errors).Rows[0]);

        // The reader expects an array of rows, hence the brackets. It shares the errors list with
        // the compiler, so the check below covers both steps.
        var read = ScriptRowReader.Read("[" + row + "]", "s.json", errors)!.Rows[0];

        Assert.Empty(errors);
        Assert.True(read.Scenes.BackgroundSentAsNull);
        Assert.Contains("\"background\":null", JsonSerializer.Serialize(read), StringComparison.Ordinal);
    }

    [Fact]
    public void IncomingCallRowNamesItsCallerAndOptions()
    {
        var errors = new List<ContentError>();
        var row = Compile("""
            @left p_ren
            @call
            @caller p_ren_phone
            @choice no after : Let it ring
            @choice yes after stones=3 : Answer
            > Ren
            """, errors).Rows[0];

        Assert.Empty(errors);
        Assert.Equal("phone", row.Forms!.ChoiceType);
        Assert.Equal(("p_ren_phone", 2, 3), (row.Inventories[0].Portrait, row.Forms.Choices!.Count, row.Forms.Choices[1].RequireStoneCount));
    }

    [Theory]
    [InlineData("@bgm loud bgm_a\n> x", 1, "@bgm takes")]
    [InlineData("> x\n@wobble\n> y", 2, "unknown directive @wobble")]
    [InlineData("> x\nJust words", 2, "not a row")]
    [InlineData("> x\n@choice a b stones=lots : t\n> y", 2, "does not know \"stones=lots\"")]
    [InlineData("> x\n@end", 2, "apply to no row")]
    public void MistakesAreReportedWithTheirLine(string text, int line, string message)
    {
        var errors = new List<ContentError>();
        Compile(text, errors);

        // One mistake must give exactly one error, with no follow-on complaints.
        var error = Assert.Single(errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }
}
