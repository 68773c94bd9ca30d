using Zorva.App.Frame;
using Zorva.Engine.Scene;

namespace Zorva.App.Books;

/// <summary>Which popup a desktop key belongs to: only the topmost one, and none while a message or question is up.</summary>
internal static class PopupKeys
{
    public static bool IsTopmost(GameObject popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        var host = popup.Host ?? throw new InvalidOperationException("The popup is not in a scene.");
        if (host.Scenes.Find(ScenePaths.MessagePopup) is { ActiveInHierarchy: true }
            || host.Scenes.Find(ScenePaths.CommonCanvas + "/DontTouch") is { ActiveInHierarchy: true })
            return false;
        var parent = popup.Parent;
        if (parent is null)
            return false;
        for (int i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            if (child.IsDestroyPending || !child.ActiveSelf)
                continue;
            return child == popup;
        }
        return false;
    }
}
