/*
 * Answers size questions for the layout groups and ContentSizeFitter from an object's components.
 * A preferred size comes from the first source that has one, then is raised to the minimum. Asking
 * a nested group can lead back here for its own children, so one call may walk down the tree.
 */
using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Layout;

/// <summary>The sizes an object asks of a layout: overrides first, then a layout group, then its content; an object
/// with none of these wants its current size, or nothing when its size is controlled (else it would grow each frame).</summary>
internal static class LayoutSizes
{
    public static bool Ignored(GameObject child) =>
        !child.ActiveSelf || child.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    /// <summary>
    /// A disabled element or a negative value counts as 0, which leaves the callers' Math.Max
    /// without effect.
    /// </summary>
    public static float MinWidth(GameObject obj) => obj.GetComponent<LayoutElement>() is { Enabled: true, MinWidth: >= 0 } e ? e.MinWidth : 0;

    public static float MinHeight(GameObject obj) => obj.GetComponent<LayoutElement>() is { Enabled: true, MinHeight: >= 0 } e ? e.MinHeight : 0;

    public static float PreferredWidth(GameObject obj, bool currentWhenEmpty = true)
    {
        var element = obj.GetComponent<LayoutElement>();
        // An override skips the content but not the minimum: preferred 50 with minimum 80 gives
        // 80.
        if (element is { Enabled: true, PreferredWidth: >= 0 })
            return Math.Max(element.PreferredWidth, MinWidth(obj));
        // The first arm tests the group, not the list, so an enabled group outranks texts and
        // images on the same object; without a group the widest element decides.
        float width = Content(obj, out var group) switch
        {
            _ when group is not null => group.PreferredWidth,
            { Count: > 0 } elements => elements.Max(e => e.PreferredWidth),
            _ => currentWhenEmpty ? obj.Transform.Rect.Width : 0,
        };
        return Math.Max(width, MinWidth(obj));
    }

    public static float PreferredHeight(GameObject obj, float width, bool currentWhenEmpty = true)
    {
        var element = obj.GetComponent<LayoutElement>();
        if (element is { Enabled: true, PreferredHeight: >= 0 })
            return Math.Max(element.PreferredHeight, MinHeight(obj));
        float height = Content(obj, out var group) switch
        {
            _ when group is not null => group.GetPreferredHeight(width),
            { Count: > 0 } elements => elements.Max(e => e.GetPreferredHeight(width)),
            _ => currentWhenEmpty ? obj.Transform.Rect.Height : 0,
        };
        return Math.Max(height, MinHeight(obj));
    }

    private static List<ILayoutElement> Content(GameObject obj, out LayoutGroup? group)
    {
        // A disabled group is treated as absent, so the object's other content decides. The loop
        // below skips groups because this result already covers them.
        group = obj.GetComponent<LayoutGroup>() is { Enabled: true } g ? g : null;
        var elements = new List<ILayoutElement>();
        foreach (var component in obj.Components)
        {
            if (component is ILayoutElement e and not LayoutGroup && component.Enabled)
                elements.Add(e);
        }
        return elements;
    }
}
