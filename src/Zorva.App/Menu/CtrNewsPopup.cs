using Zorva.App.State;
using Zorva.Engine.Scene;

namespace Zorva.App.Menu;

/// <summary>The news popup opened over the home page; for now the hand-over of the posts it is to show.</summary>
public sealed class CtrNewsPopup : Component
{
    /// <summary>The news ids to show, by position in the server's list (a position left empty shows nothing).</summary>
    public static string?[] ids { get => SessionState.Current.NewsPopup_ids; set => SessionState.Current.NewsPopup_ids = value ?? []; }
}
