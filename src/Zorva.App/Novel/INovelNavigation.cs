namespace Zorva.App.Novel;

/// <summary>What the novel page asks of the main canvas that holds it: leave for home, reload itself, open a popup.</summary>
public interface INovelNavigation
{
    /// <summary>Returns to the home page, asking it to reload.</summary>
    void ActiveHome();

    /// <summary>Destroys the novel page and opens a fresh one with a fade.</summary>
    void ReloadNovelPage();

    /// <summary>Opens the items page in place of the novel page (its back button brings the reader back).</summary>
    void OpenItems();

    /// <summary>Opens a popup of the sub canvas by its name ("NameInput", "Character").</summary>
    void OpenSubPopup(string name);
}
