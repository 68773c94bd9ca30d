using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Testing.Input;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

/// <summary>Paid options on the page: their price, the question before paying, the shortage, and options taken before.</summary>
public sealed class NovelChoiceCtrTests : IDisposable
{
    private const string Choice = "Canvas/MainCanvas/NovelPage/Choice";
    private readonly NovelStage _stage = NovelStage.Create();

    private const string Options = "{\"choices\":[{\"id\":\"free\",\"content\":\"Stay\",\"require_stone_count\":0,\"has_still\":false,\"jump_block_id\":\"stay\"}," +
        "{\"id\":\"paid\",\"content\":\"Ask\",\"require_stone_count\":30,\"has_still\":false,\"jump_block_id\":\"ask\"}," +
        "{\"id\":\"still\",\"content\":\"Look\",\"require_stone_count\":0,\"has_still\":true,\"jump_block_id\":\"stay\"}]}";

    public void Dispose() => _stage.Dispose();

    private void Open(int stones, params string[] taken)
    {
        _stage.Open(Script(Row("Choose.", forms: Options), Row("Stayed.", id: "stay"), Row("Asked.", id: "ask")), before: _ =>
        {
            _stage.Backend.Stones = stones;
            _stage.Backend.ChoicesAnswer = Zorva.Engine.Json.JsonNode.Parse(
                "{\"data\":[" + string.Join(",", taken.Select(t => "{\"id\":\"" + t + "\"}")) + "]}");
        });
        GameData.Zorva_Stone = stones;
        _stage.RunUntilWaiting();
    }

    [Fact]
    public void APaidOptionShowsItsPriceAsksFirstAndIsPaidOnce()
    {
        Open(stones: 50);
        Assert.Equal("◆ 30", _stage.Host.Input.TextOf(Choice + "/Choice_1/StoneCntText"));
        Assert.Equal("", _stage.Host.Input.TextOf(Choice + "/Choice_0/StoneCntText"));
        // A still option shows its price even when it is free.
        Assert.Equal("◆ 0", _stage.Host.Input.TextOf(Choice + "/Choice_2/StoneCntText"));
        Assert.Contains("track view_zorva_choice paid", _stage.Backend.Calls);

        _stage.Host.Input.Tap(Choice + "/Choice_1");
        _stage.RunUntilWaiting();
        Assert.True(_stage.Host.IsActive(Choice + "/Confirm"));
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal));
        _stage.Host.Input.Tap(Choice + "/Confirm/Window/YesBtn");
        _stage.RunUntilWaiting();

        Assert.Single(_stage.Backend.Calls, c => c.StartsWith("consume 30 ch1 paid", StringComparison.Ordinal));
        Assert.Contains("track exchange_zorva_choice paid 30", _stage.Backend.Calls);
        Assert.Contains(_stage.Backend.Calls, c => c.StartsWith("choice ch1 paid", StringComparison.Ordinal));
        Assert.Equal("Asked.", _stage.Line);
        Assert.Equal(20, GameData.Zorva_Stone);
    }

    [Fact]
    public void AnOptionTakenBeforeShowsAsTakenAndCostsNothing()
    {
        Open(stones: 0, "paid");
        Assert.Equal("", _stage.Host.Input.TextOf(Choice + "/Choice_1/StoneCntText"));
        Assert.True(_stage.Host.IsActive(Choice + "/Choice_1/TakenMark"));
        _stage.Host.Input.Tap(Choice + "/Choice_1");
        _stage.RunUntilWaiting();
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal));
        Assert.Single(_stage.Backend.Calls, c => c.StartsWith("choice ch1 paid", StringComparison.Ordinal));
        Assert.Equal("Asked.", _stage.Line);
    }

    [Fact]
    public void TooFewStonesKeepTheReaderOnTheChoiceWithAWayToTheItemsPage()
    {
        Open(stones: 29);
        _stage.Host.Input.Tap(Choice + "/Choice_1");
        _stage.RunUntilWaiting();
        Assert.True(_stage.Host.IsActive(Choice + "/Shortage"));
        Assert.False(_stage.Host.IsActive(Choice + "/Confirm"));

        _stage.Host.Input.Tap(Choice + "/Shortage/Window/BackBtn");
        _stage.RunUntilWaiting();
        Assert.False(_stage.Host.IsActive(Choice + "/Shortage"));
        Assert.True(_stage.Host.IsActive(Choice + "/Choice_1"));

        _stage.Host.Input.Tap(Choice + "/Choice_1");
        _stage.RunUntilWaiting();
        _stage.Host.Input.Tap(Choice + "/Shortage/Window/ItemsBtn");
        _stage.RunUntilWaiting();
        Assert.Equal(["items"], _stage.Navigation.Moves);
        Assert.True(NovelDataManager.Items_Return_To_Novel);
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal) || c.StartsWith("choice ", StringComparison.Ordinal));
        Assert.Equal("Choose.", _stage.Line);
    }
}
