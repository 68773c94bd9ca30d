using Zorva.App.Frame;

namespace Zorva.App.Api;

/// <summary>The message popup at "Canvas/MessageCanvas", as the request engine and the error capture use it.</summary>
public interface IMessagePopup
{
    /// <summary>The last captured error message, kept in debug mode.</summary>
    string Error_condition { get; set; }

    /// <summary>The stack trace of the last captured error, kept in debug mode.</summary>
    string Error_stackTrace { get; set; }

    /// <summary>Shows the popup of <paramref name="type"/>; <paramref name="btn2"/> is used by the two-button kinds only.</summary>
    void ActivePopup(MessageCanvasCtr.MessageType type, string title, string descri, string btn, string btn2);
}
