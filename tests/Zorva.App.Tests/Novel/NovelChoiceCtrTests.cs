/*
 * Plays short scripts with choices on a staged novel page and checks what the reader sees and what
 * the backend is asked. A test builds rows as JSON, opens them on the stage, runs the virtual
 * clock until the page waits, and then taps nodes by their path. Results are read from the page's
 * nodes, from the recorded backend calls and from the mixer's plays. The stone count lives both in
 * the fake backend and in static GameData, so the tests about paying set both. The later tests
 * cover the phone-call form of a choice: its ring, its covering layers and the caller's name.
 */
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Testing.Drawing;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

/// <summary>Paid options on the page: their price, the question before paying, the shortage, and options taken before.</summary>
public sealed class NovelChoiceCtrTests : IDisposable
{
    /// <summary>
    /// Ordinary options and the phone call are separate nodes under the page, so each kind of
    /// choice has its own root path.
    /// </summary>
    private const string Choice = "Canvas/MainCanvas/NovelPage/Choice";
    private const string Call = "Canvas/MainCanvas/NovelPage/CallChoice";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// stage, and Dispose takes it down.
    /// </summary>
    private readonly NovelStage _stage = NovelStage.Create();

    /// <summary>
    /// The options stand at indexes 0, 1 and 2 in this order, which the Choice_N paths below rely
    /// on. Only the middle one costs stones; the last is free but has a still, which changes how
    /// its price is shown.
    /// </summary>
    private const string Options = "{\"choices\":[{\"id\":\"free\",\"content\":\"Stay\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"stay\"}," +
        "{\"id\":\"paid\",\"content\":\"Ask\",\"require_stone_count\":30,\"has_still\":false,\"jump_block_id\":\"ask\"}," +
        "{\"id\":\"still\",\"content\":\"Look\",\"require_stone_count\":0,\"has_still\":true,\"jump_block_id\":\"stay\"}]}";

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Opens a page whose first row is the choice and waits until it can be answered. The backend
    /// is prepared in the callback because the list of choices taken before is fetched while the
    /// page opens. Each id in taken becomes one entry of that answer; with none given, the list is
    /// empty.
    /// </summary>
    private void Open(int stones, params string[] taken)
    {
        _stage.Open(Script(Row("Choose.", forms: Options), Row("Stayed.", id: "stay"), Row("Asked.", id: "ask")), before: _ =>
        {
            _stage.Backend.Stones = stones;
            _stage.Backend.ChoicesAnswer = Zorva.Engine.Json.JsonNode.Parse(
                "{\"data\":[" + string.Join(",", taken.Select(t => "{\"id\":\"" + t + "\"}")) + "]}");
        });
        // The app keeps its own count beside the backend's, so both start from the same number.
        GameData.Zorva_Stone = stones;
        _stage.RunUntilWaiting();
    }

    [Fact]
    public void APaidOptionShowsItsPriceAsksFirstAndIsPaidOnce()
    {
        // 50 stones cover the price of 30, so a tap leads to the question and not to the shortage
        // window.
        Open(stones: 50);
        Assert.Equal("◆ 30", _stage.Host.Input.TextOf(Choice + "/Choice_1/StoneCntText"));
        Assert.Equal("", _stage.Host.Input.TextOf(Choice + "/Choice_0/StoneCntText"));
        // A still option shows its price even when it is free.
        Assert.Equal("◆ 0", _stage.Host.Input.TextOf(Choice + "/Choice_2/StoneCntText"));
        Assert.Contains("track view_zorva_choice paid sdk choice_id=paid", _stage.Backend.Calls);

        _stage.Host.Input.Tap(Choice + "/Choice_1");
        _stage.RunUntilWaiting();
        Assert.True(_stage.Host.IsActive(Choice + "/Confirm"));
        // The tap alone must cost nothing: stones are spent only after the reader says yes.
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal));
        _stage.Host.Input.Tap(Choice + "/Confirm/Window/YesBtn");
        _stage.RunUntilWaiting();

        // Single proves that one yes leads to exactly one payment. The prefix holds the price, the
        // chapter and the option id.
        Assert.Single(_stage.Backend.Calls, c => c.StartsWith("consume 30 ch1 paid", StringComparison.Ordinal));
        Assert.Contains("track exchange_zorva_choice paid 30 sdk choice_id=paid use_stone_count=30", _stage.Backend.Calls);
        Assert.Contains(_stage.Backend.Calls, c => c.StartsWith("choice ch1 paid", StringComparison.Ordinal));
        Assert.Equal("Asked.", _stage.Line);
        // The app's own count follows the payment: 50 - 30 = 20.
        Assert.Equal(20, GameData.Zorva_Stone);
    }

    /// <summary>
    /// The price and the taken mark are different nodes, so the wrapping is checked against each of
    /// them. Whether the option was taken before comes from the backend's answer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALongOptionTextWrapsClearOfItsPriceOrTakenMark(bool takenBefore)
    {
        const string forms = "{\"choices\":[{\"id\":\"free\",\"content\":\"Commander autre chose, par fierté\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"stay\"}," +
            "{\"id\":\"paid\",\"content\":\"Demander son menu secret\",\"require_stone_count\":10,\"has_still\":false,\"jump_block_id\":\"ask\"}]}";
        _stage.Open(Script(Row("Choose.", forms: forms), Row("Stayed.", id: "stay"), Row("Asked.", id: "ask")), before: _ =>
            _stage.Backend.ChoicesAnswer = Zorva.Engine.Json.JsonNode.Parse(takenBefore ? "{\"data\":[{\"id\":\"paid\"}]}" : "{\"data\":[]}"));
        _stage.RunUntilWaiting();

        string mark = takenBefore ? "TakenMark" : "StoneMark";
        Assert.True(_stage.Host.IsActive(Choice + "/Choice_1/" + mark));
        // The rectangle around the laid-out lines is compared, not the text node's own, because a
        // node can be wider than the words in it.
        var words = TextGeometry.LinesRect(_stage.Host.Get(Choice + "/Choice_1/Text").GetComponent<Text>()!);
        var price = _stage.Host.Get(Choice + "/Choice_1/" + mark).Transform.WorldRect;
        Assert.True(words.Max.X < price.X, $"the option's words {words} reach its mark {price}");
        // An option without a mark keeps its words centred.
        var free = _stage.Host.Get(Choice + "/Choice_0/Text").Transform.WorldRect;
        var option = _stage.Host.Get(Choice + "/Choice_0").Transform.WorldRect;
        // The centres may differ by half a unit, which allows for rounding in the layout.
        Assert.Equal(option.Center.X, free.Center.X, 0.5f);
    }

    [Fact]
    public void AnOptionTakenBeforeShowsAsTakenAndCostsNothing()
    {
        // With no stones at all, a charge could not be met, so getting through shows that the
        // earlier purchase is honoured.
        Open(stones: 0, "paid");
        Assert.Equal("", _stage.Host.Input.TextOf(Choice + "/Choice_1/StoneCntText"));
        Assert.True(_stage.Host.IsActive(Choice + "/Choice_1/TakenMark"));
        _stage.Host.Input.Tap(Choice + "/Choice_1");
        _stage.RunUntilWaiting();
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal));
        // The option is still reported as chosen, although nothing is paid for it.
        Assert.Single(_stage.Backend.Calls, c => c.StartsWith("choice ch1 paid", StringComparison.Ordinal));
        Assert.Equal("Asked.", _stage.Line);
    }

    [Fact]
    public void TooFewStonesKeepTheReaderOnTheChoiceWithAWayToTheItemsPage()
    {
        // One stone below the price of 30, the nearest count that must be refused.
        Open(stones: 29);
        _stage.Host.Input.Tap(Choice + "/Choice_1");
        _stage.RunUntilWaiting();
        Assert.True(_stage.Host.IsActive(Choice + "/Shortage"));
        Assert.False(_stage.Host.IsActive(Choice + "/Confirm"));

        // Going back closes only the shortage window. The options stay up, so the same one can be
        // tapped again below.
        _stage.Host.Input.Tap(Choice + "/Shortage/Window/BackBtn");
        _stage.RunUntilWaiting();
        Assert.False(_stage.Host.IsActive(Choice + "/Shortage"));
        Assert.True(_stage.Host.IsActive(Choice + "/Choice_1"));

        _stage.Host.Input.Tap(Choice + "/Choice_1");
        _stage.RunUntilWaiting();
        _stage.Host.Input.Tap(Choice + "/Shortage/Window/ItemsBtn");
        _stage.RunUntilWaiting();
        // Leaving for the items page also sets a static flag, which outlives the page and marks
        // that the reader came from the novel.
        Assert.Equal(["items"], _stage.Navigation.Moves);
        Assert.True(NovelDataManager.Items_Return_To_Novel);
        // The space after "choice" matters: opening the page records a call that starts with
        // "choices", and a shorter prefix would match that too.
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal) || c.StartsWith("choice ", StringComparison.Ordinal));
        Assert.Equal("Choose.", _stage.Line);
    }

    /// <summary>
    /// The phone type brings up the call screen in place of the option list. Both answers jump to
    /// the same block, so the row that follows does not depend on which is given.
    /// </summary>
    private const string CallForms = "{\"choice_type\":\"phone\",\"choices\":[{\"id\":\"no\",\"content\":\"Decline\",\"require_stone_count\":0," +
        "\"has_still\":false,\"jump_block_id\":\"after\"},{\"id\":\"yes\",\"content\":\"Answer\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"after\"}]}";

    [Theory]
    [InlineData(false)] // no ringtone in the chapter: the built-in ring
    [InlineData(true)] // the chapter's own ringtone
    public void TheCallScreenRingsWhileItIsUpAndStopsWhenTheCallIsDeclined(bool chapterRingtone)
    {
        // The clip is registered before the page opens. Its two seconds differ from the built-in
        // ring's three, so the length tells below which one was played.
        if (chapterRingtone)
            _stage.AddClip("se", NovelSoundManager.RingClip, seconds: 2);
        _stage.Open(Script(Row("Before."), Row("Mio", forms: CallForms), Row("After.", id: "after")));
        _stage.Advance();
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(_stage.Host.IsActive(Call + "/Content/NoBtn"));
        Assert.True(_stage.Sound.Ringing);
        // Both rings play under the same clip name, and Single rules out that the built-in one
        // sounds on top of the chapter's.
        var ring = Assert.Single(_stage.Mixer.PlaysOf(NovelSoundManager.RingClip));
        Assert.True(ring.Flag, "the ring loops");
        // The length is compared to one decimal place.
        Assert.Equal(chapterRingtone ? 2 : 3, ring.Clip!.Length, 1);

        _stage.Host.Input.Tap(Call + "/Content/NoBtn");
        // The line is typed out bit by bit, so its first letter is enough to know that the row
        // after the call has begun. Neither earlier row starts with an A.
        _stage.Host.RunUntil(() => _stage.Line.StartsWith('A'), TimeSpan.FromSeconds(5), "the row after the call");
        Assert.False(_stage.Sound.Ringing);
        // The voice itself must have stopped; the Ringing flag alone would not show a loop that
        // was left playing.
        Assert.False(_stage.Mixer.IsPlaying(ring.Voice));
    }

    [Fact]
    public void TheCallScreenCoversThePageWithAnOpaqueLayerUnderItsDimmingAndLiftsBothWhenItCloses()
    {
        _stage.Open(Script(Row("Before."), Row("Mio", forms: CallForms), Row("After.", id: "after")));
        _stage.Advance();
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        var page = _stage.Host.Get("Canvas/MainCanvas/NovelPage");
        var call = _stage.Host.Get(Call);
        // The two images are kept in variables so that the same components can be read again after
        // the call has closed.
        var blur = _stage.Host.Get(Call + "/Blur").GetComponent<Image>()!;
        var dim = _stage.Host.Get(Call + "/BackGround").GetComponent<Image>()!;
        // Nothing of the text window shows through: the opaque layer spans the page and is drawn over it.
        Assert.Equal(1f, blur.Color.A, 3);
        // The dimming is only partly opaque, so hiding the page depends on the layer beneath it.
        Assert.InRange(dim.Color.A, 0.8f, 0.9f);
        Assert.Equal(page.Transform.WorldRect, _stage.Host.Get(Call + "/Blur").Transform.WorldRect);
        Assert.True(call.SiblingIndex > page.FindChild("TextBox")!.SiblingIndex);
        // The page's own buttons lie under the call too, for the eye and for a tap.
        Assert.True(call.SiblingIndex > page.FindChild("UI")!.SiblingIndex);
        foreach (string button in (string[])["HomeBtn", "LogBtn", "SkipBtn"])
        {
            // The topmost node at a button's centre may be any part of the call screen, so the
            // check accepts the call's root or anything below it.
            var hit = _stage.Host.Input.TopmostAt(_stage.Host.Input.CentreOf("Canvas/MainCanvas/NovelPage/UI/" + button));
            Assert.True(hit is not null && IsUnder(hit, call), $"{button}: {hit?.Name} on top");
        }

        _stage.Host.Input.Tap(Call + "/Content/NoBtn");
        _stage.Host.RunUntil(() => _stage.Line.StartsWith('A'), TimeSpan.FromSeconds(5), "the row after the call");
        // Both layers must return to fully clear, or the page would stay covered after the call.
        Assert.Equal(0f, blur.Color.A, 3);
        Assert.Equal(0f, dim.Color.A, 3);
    }

    /// <summary>
    /// The names cover a short one, long ones with spaces to wrap at, accented letters, and
    /// Japanese text, which has no spaces to break on.
    /// </summary>
    [Theory]
    [InlineData("Mio")]
    [InlineData("Mio (calling from three metres away)")]
    [InlineData("Mio (appelle depuis trois mètres)")]
    [InlineData("ミオ（三メートル先から着信）")]
    public void TheCallersLineStaysInsideTheScreenAndClearOfTheDots(string caller)
    {
        _stage.Open(Script(Row("Before."), Row(caller, forms: CallForms), Row("After.", id: "after")));
        _stage.Advance();
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        var name = _stage.Host.Get(Call + "/Content/CharaName").GetComponent<Text>()!;
        var dots = _stage.Host.Get(Call + "/Content/TenTen").GetComponent<Text>()!;
        var screen = _stage.Host.Get(Call).Transform.WorldRect;

        Assert.Equal(caller, name.Value);
        // Fitting by cutting the name off does not count; on failure the text actually shown is
        // reported.
        Assert.False(name.Layout.Truncated, name.ShownText);
        var lines = TextGeometry.LinesRect(name);
        // The lines must keep the template's inset from both the left and the right edge, with
        // half a unit of tolerance.
        Assert.True(lines.X >= screen.X + NovelPageTemplate.CallNameInset - 0.5f && lines.Max.X <= screen.Max.X - NovelPageTemplate.CallNameInset + 0.5f,
            $"{lines} inside {screen}");
        // The lines may touch the end of the dots' rectangle but not overlap it by more than half
        // a unit.
        Assert.True(lines.Y >= dots.Transform.WorldRect.Max.Y - 0.5f, $"the name {lines} reaches the dots {dots.Transform.WorldRect}");
    }


    /// <summary>
    /// The row brings its own looping sound effect, and that takes the place of the ring.
    /// </summary>
    [Fact]
    public void ACallWhoseRowLoopsItsOwnRingIsNotRungTwice()
    {
        _stage.AddClip("se", "ring_of_the_row", seconds: 2);
        _stage.Open(Script(Row("Before."),
            Row("Mio", forms: CallForms, scenes: "\"se\":[{\"id\":\"ring_of_the_row\",\"timing\":null,\"loop\":true}]"), Row("After.", id: "after")));
        _stage.Advance();
        _stage.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(_stage.Host.IsActive(Call + "/Content/NoBtn"));
        Assert.Single(_stage.Mixer.PlaysOf("ring_of_the_row"));
        Assert.Empty(_stage.Mixer.PlaysOf(NovelSoundManager.RingClip));
        // Ringing stays false although the call is up and a sound loops: it does not count the
        // row's own effect.
        Assert.False(_stage.Sound.Ringing);
    }

    /// <summary>
    /// Walks up the parents until it meets the root or runs out of them. The node itself counts, so
    /// the root is under itself.
    /// </summary>
    private static bool IsUnder(Zorva.Engine.Scene.GameObject node, Zorva.Engine.Scene.GameObject root)
    {
        for (var o = node; o is not null; o = o.Parent)
        {
            if (o == root)
                return true;
        }
        return false;
    }
}
