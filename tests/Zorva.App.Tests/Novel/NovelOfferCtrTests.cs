/*
 * Drives an extra-scenario offer on a running novel page, once for a reader who cannot pay and
 * once for a reader who closes it. Both tests start from Open, which loads a script whose second
 * row carries a 30-stone offer, reads up to that row and taps once more so that the offer window
 * is showing. They then tap buttons by scene path and step one frame before checking. Visible
 * objects, recorded backend calls, navigation moves and the static NovelDataManager flags give the
 * outcome.
 */
using Zorva.App.Novel;
using Zorva.App.State;
using Zorva.Engine.Testing.Input;
using static Zorva.App.Tests.Novel.ScriptRows;

namespace Zorva.App.Tests.Novel;

/// <summary>An extra-scenario offer on the page: too few stones, and the reopen button of a closed offer.</summary>
public sealed class NovelOfferCtrTests : IDisposable
{
    private const string Page = "Canvas/MainCanvas/NovelPage";
    private const string Offer = Page + "/ExScenarioOffer";
    private const string Reopen = Page + "/UI/ExScenarioBtn";
    private readonly NovelStage _stage = NovelStage.Create();

    private const string OfferForms = "{\"choices\":[{\"id\":\"offer\",\"content\":\"\",\"require_stone_count\":30,\"has_still\":false," +
        "\"jump_block_id\":null,\"is_epilogue\":false,\"jump_scenario_id\":\"x9\",\"jump_scenario_title\":\"After school\"," +
        "\"jump_scenario_description\":\"A walk.\"}]}";

    public void Dispose() => _stage.Dispose();

    // The offer row, then 25 plain rows to read on with a closed offer.
    private void Open(int stones)
    {
        var rows = new List<string> { Row("Before."), Row("Want more?", forms: OfferForms, system: "\"include_special_scenario\":true") };
        for (int i = 1; i <= 25; i++)
            rows.Add(Row("Line " + i + "."));
        // The stone count is put in two places, the backend and GameData. The backend's is set
        // through the before hook, ahead of the page's first frame.
        _stage.Open(Script([.. rows]), before: _ => _stage.Backend.Stones = stones);
        GameData.Zorva_Stone = stones;
        _stage.Advance();
        Assert.Equal("Want more?", _stage.Line);
        // The next tap opens the offer.
        _stage.Tap();
        // The offer is not expected in the frame of the tap itself; 0.6 seconds pass before it
        // must be active.
        _stage.Host.Advance(TimeSpan.FromSeconds(0.6));
        Assert.True(_stage.Host.IsActive(Offer), string.Join("\n", _stage.Backend.Calls));
    }

    [Fact]
    public void TooFewStonesShowTheShortageWithAWayBackAndToTheItemsPageAndSpendNothing()
    {
        // One stone below the price of 30, the closest case that must still be refused.
        Open(stones: 29);
        Assert.Equal("◆ 30", _stage.Host.Input.TextOf(Offer + "/Window/PurchaseBtn/Text"));

        _stage.Host.Input.Tap(Offer + "/Window/PurchaseBtn");
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive(Offer + "/Shortage"));
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal));

        // Back: the offer again, still unbought.
        _stage.Host.Input.Tap(Offer + "/Shortage/Window/BackBtn");
        _stage.Host.Step();
        Assert.False(_stage.Host.IsActive(Offer + "/Shortage"));
        Assert.True(_stage.Host.IsActive(Offer + "/Window/PurchaseBtn"));

        // The items page, with the row kept to come back to.
        _stage.Host.Input.Tap(Offer + "/Window/PurchaseBtn");
        _stage.Host.Step();
        _stage.Host.Input.Tap(Offer + "/Shortage/Window/ItemsBtn");
        _stage.Host.Step();
        Assert.Equal(["items"], _stage.Navigation.Moves);
        Assert.True(NovelDataManager.Items_Return_To_Novel);
        // Rows count from zero, so 1 is the offer row: the reader returns to the offer, not past
        // it.
        Assert.Contains($"progress ch1 1", _stage.Backend.Calls);
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal));
        Assert.Equal(29, _stage.Backend.Stones);
    }

    [Fact]
    public void AClosedOffersButtonReopensItAndGoesAtTheTwentiethAdvance()
    {
        Open(stones: 50);
        _stage.Host.Input.Tap(Offer + "/Window/CloseBtn");
        _stage.Host.Step();
        Assert.False(_stage.Host.IsActive(Offer));
        Assert.True(_stage.Host.IsActive(Reopen));
        Assert.True(NovelDataManager.ExScenario_Btn);

        // The button brings the same offer back; closing it again restarts its count.
        _stage.Host.Input.Tap(Reopen);
        _stage.Host.Step();
        Assert.True(_stage.Host.IsActive(Offer));
        _stage.Host.Input.Tap(Offer + "/Window/CloseBtn");
        _stage.Host.Step();

        for (int advance = 1; advance < NovelExScenarioCtr.ExScenarioBtn_Life; advance++)
        {
            _stage.Advance();
            Assert.True(_stage.Host.IsActive(Reopen), "gone after " + advance + " advances");
        }
        _stage.Advance();
        Assert.Equal("Line 20.", _stage.Line);
        Assert.False(_stage.Host.IsActive(Reopen));
        Assert.False(NovelDataManager.ExScenario_Btn);
        _stage.Advance();
        Assert.False(_stage.Host.IsActive(Reopen));
        Assert.DoesNotContain(_stage.Backend.Calls, c => c.StartsWith("consume", StringComparison.Ordinal));
    }
}
