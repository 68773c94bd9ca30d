namespace Zorva.App.Frame;

/// <summary>One entry of the queue of popups shown over the home page.</summary>
public sealed class HomePopups
{
    public enum Popup
    {
        Review = 0,
        Tutorial = 1,
        HomeImagePopup = 2,
    }

    public Popup popup;
}
