namespace Zorva.App.Api;

/// <summary>The common popup at "Canvas/CommonCanvas": a title, a text and as many buttons as texts given.</summary>
public interface ICommonPopup
{
    /// <summary>Opens the popup; tapping button i runs callback i. The popup stays until a callback closes it.</summary>
    void OpenPopup_Normal(string title, string descri, string[] button, Action[] callback);

    /// <summary>Closes the popup (animated).</summary>
    void ClosePopup();
}
