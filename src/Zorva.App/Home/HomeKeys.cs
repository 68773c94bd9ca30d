using Zorva.App.Frame;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>
/// The home page's keys on the desktop: Escape closes what lies over the page (a popup of the sub canvas, then a queued
/// home popup), the arrow keys page the carousel, Page Up and Page Down scroll the page.
/// </summary>
internal sealed class HomeKeys : Component
{
    public const float PageStep = 600;

    protected override void Update()
    {
        var input = Host.Input;
        if (input.IsKeyPressed(Key.Escape))
            Back();
        // Keys go to what is on top: nothing pages behind a popup.
        if (IsCovered())
            return;
        var manager = GetComponent<Manager_Home>();
        if (input.IsKeyPressed(Key.Left))
            manager?.Prs_Banner?.SetSnapIndex(-1);
        if (input.IsKeyPressed(Key.Right))
            manager?.Prs_Banner?.SetSnapIndex(1);
        if (manager?.Scroll_Content is { } scroll && (input.IsKeyPressed(Key.PageDown) || input.IsKeyPressed(Key.PageUp)))
        {
            float step = input.IsKeyPressed(Key.PageDown) ? PageStep : -PageStep;
            var content = scroll.Content!;
            float max = MathF.Max(0, content.SizeDelta.Y - scroll.Transform.Rect.Height);
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, Math.Clamp(content.AnchoredPosition.Y + step, 0, max));
            scroll.StopMovement();
        }
    }

    // The sub canvas draws above the home-only queue, so its popup is the one in front.
    private void Back()
    {
        var sub = Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>();
        if (sub is not null && OpenPopup(sub) is { } popup)
        {
            // The book page, the albums, the character selection and the download popup answer Escape themselves (a download is not dropped by a key).
            if (popup.Name is "Chapter" or "DownLoad" or "Album" or "CharaAlbum" or "Character")
                return;
            popup.Name += "(Closed)";
            popup.Destroy();
            Host.ReleaseUnusedAssets();
            return;
        }
        var queue = GameObject.FindChild("HomeOnlyPopup")?.GetComponent<HomeOnlyPopupCtr>();
        // The review prompt's close is an answer the server hears.
        if (queue?.Obj_Ins?.GetComponent<Menu.ReviewCtr>() is { } review)
            review.OnClick_CloseBtn();
        else if (queue?.Obj_Ins is { IsDestroyed: false })
            queue.OnClick_CloseBtn();
    }

    private bool IsCovered()
    {
        var queue = GameObject.FindChild("HomeOnlyPopup")?.GetComponent<HomeOnlyPopupCtr>();
        var sub = Host.Scenes.Find(ScenePaths.SubCanvas)?.GetComponent<SubCanvasCtr>();
        return queue?.Obj_Ins is { IsDestroyed: false } || (sub is not null && OpenPopup(sub) is not null);
    }

    private static GameObject? OpenPopup(SubCanvasCtr sub)
    {
        for (int i = sub.GameObject.ChildCount - 1; i >= 0; i--)
        {
            var child = sub.GameObject.GetChild(i);
            if (child is { ActiveSelf: true, IsDestroyPending: false })
                return child;
        }
        return null;
    }
}
