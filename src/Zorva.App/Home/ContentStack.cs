using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>Stacks the shown children of the home page's content from the top, in sibling order, and fits the content's height to them.</summary>
internal static class ContentStack
{
    public const float Gap = 28;
    public const float Bottom = 40;

    public static void Stack(GameObject? content)
    {
        if (content is null)
            return;
        float y = 0;
        for (int i = 0; i < content.ChildCount; i++)
        {
            var child = content.GetChild(i);
            if (!child.ActiveSelf || child.IsDestroyPending)
                continue;
            var t = child.Transform;
            float x = t.AnchoredPosition.X;
            t.PlaceFromTopLeft(x, y, t.SizeDelta.X, t.SizeDelta.Y);
            y += t.SizeDelta.Y + Gap;
        }
        var size = content.Transform.SizeDelta;
        content.Transform.SizeDelta = new System.Numerics.Vector2(size.X, y + Bottom);
    }
}
