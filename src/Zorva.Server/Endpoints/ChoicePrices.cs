using Zorva.Server.Content;

namespace Zorva.Server.Endpoints;

/// <summary>Stone prices of the options in the pack's scripts, by chapter (its extra scenarios' options count as its own).</summary>
internal sealed class ChoicePrices
{
    private readonly Dictionary<(string Chapter, string Choice), int> _prices = [];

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
                }
            }
        }
    }

    public int? Price(string scenarioId, string choiceId) =>
        _prices.TryGetValue((scenarioId, choiceId), out int price) ? price : null;
}
