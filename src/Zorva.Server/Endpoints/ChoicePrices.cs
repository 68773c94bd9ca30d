using Zorva.Server.Content;

namespace Zorva.Server.Endpoints;

/// <summary>Stone prices of the options in the pack's scripts, by chapter (its extra scenarios' options count as its own).</summary>
internal sealed class ChoicePrices
{
    private readonly Dictionary<(string Chapter, string Choice), int> _prices = [];
    private readonly Dictionary<(string Scenario, string Choice), string> _offers = [];

    public ChoicePrices(ContentPack pack)
    {
        foreach (var (scriptId, script) in pack.Scripts)
        {
            string chapter = pack.FindScenario(scriptId)?.ChapterId ?? scriptId;
            foreach (var row in script.Rows(LocalText.Fallback))
            {
                foreach (var choice in row.Forms?.Choices ?? [])
                {
                    _prices.TryAdd((chapter, choice.Id), choice.RequireStoneCount);
                    _prices.TryAdd((scriptId, choice.Id), choice.RequireStoneCount);
                    if (row.System.IncludeSpecialScenario == true && choice.JumpScenarioId is { } target)
                        _offers.TryAdd((scriptId, choice.Id), target);
                }
            }
        }
    }

    public int? Price(string scenarioId, string choiceId) =>
        _prices.TryGetValue((scenarioId, choiceId), out int price) ? price : null;

    /// <summary>
    /// The grant keys any of which shows a paid option as paid: the offered scenario bought, or the option bought
    /// under the scenario's id or its chapter's (the app pays an extra scenario's options under its chapter).
    /// </summary>
    public IEnumerable<string> PaidKeys(ContentPack pack, string scenarioId, string choiceId)
    {
        if (_offers.TryGetValue((scenarioId, choiceId), out string? target))
            yield return "scenario:" + target;
        yield return $"choice:{scenarioId}:{choiceId}";
        if (pack.FindScenario(scenarioId) is { } scenario)
            yield return $"choice:{scenario.ChapterId}:{choiceId}";
    }
}
