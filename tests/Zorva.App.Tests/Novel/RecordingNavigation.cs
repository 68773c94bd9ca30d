using Zorva.App.Novel;
using Zorva.Engine.Scene;

namespace Zorva.App.Tests.Novel;

/// <summary>The main canvas as the novel page sees it, recording where the page sends the reader.</summary>
public sealed class RecordingNavigation : Component, INovelNavigation
{
    public List<string> Moves { get; } = [];

    public void ActiveHome() => Moves.Add("home");

    public void ReloadNovelPage() => Moves.Add("reload");

    public void OpenSubPopup(string name) => Moves.Add("popup " + name);

    public void OpenItems() => Moves.Add("items");
}
