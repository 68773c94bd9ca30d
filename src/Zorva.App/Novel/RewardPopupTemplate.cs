/*
 * Builds the chapter-end reward popups in code and registers a builder for each reward kind under
 * the path of its sub-canvas popup. Build lays out both rows whatever the kind and leaves the
 * counts and note empty. RewardPopupCtr.Start later fills them from the shared session fields and
 * hides a row whose count is zero, so those fields must be set before Start runs.
 */
using Zorva.App.Frame;
using Zorva.Engine;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Novel;

/// <summary>The chapter-end reward popups: a title, a stone row and a ticket row with their counts, and a receive button.</summary>
public static class RewardPopupTemplate
{
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // PopupOf sends a kind it has no case for to the ticket-and-stone popup, so a new kind
        // needs its own case there or two builders would share one path.
        foreach (var kind in Enum.GetValues<RewardPopupCtr.Kind>())
            host.Templates.Register($"Prefab/Canvas/Sub/{RewardPopupCtr.PopupOf(kind)}", () => Build(kind));
    }

    public static GameObject Build(RewardPopupCtr.Kind kind)
    {
        var root = new GameObject(RewardPopupCtr.PopupOf(kind).ToString());
        root.Transform.Stretch();
        Ui.Blocker(root, "Back", Theme.Veil);
        var window = Ui.Card(root, "Window", Place.Centre(600, 560), radius: Theme.WindowRadius);
        var title = Ui.Label(window, "Title", Place.At(40, 40, 520, 70), "", size: 34, color: Theme.AccentDeep, align: TextAnchor.MiddleCenter, bold: true);
        title.GameObject.AddComponent(new MenuLabel { Key = "adv_present_get_title" });
        Ui.Box(window, "Rule", Place.At(240, 118, 120, 6), Theme.Accent, new ShapeStyle { CornerRadius = 3 }, raycast: false);
        var note = Ui.Label(window, "Note", Place.At(40, 136, 520, 44), "", size: 24, color: Theme.Muted, align: TextAnchor.MiddleCenter);
        var stone = Row(window, "StoneRow", 190, Theme.Accent, out var stoneText);
        // Together, the stone row spans 190 to 274 (84 high) and tickets start at 290. For a
        // single kind both rows sit at 190, and Start hides the one with no count.
        var ticket = Row(window, "TicketRow", kind == RewardPopupCtr.Kind.TicketAndStone ? 290 : 190, Theme.Highlight, out var ticketText);
        var receive = Ui.Button(window, "ReceiveBtn", Place.At(150, 420, 300, 96), "", primary: true);
        receive.GameObject.FindChild("Text")?.AddComponent(new MenuLabel { Key = "present_accept" });
        // The controller sits on the root because receiving destroys its own GameObject, which
        // must take the whole popup with it.
        root.AddComponent(new RewardPopupCtr
        {
            PopupKind = kind,
            Text_Stone = stoneText,
            Text_Ticket = ticketText,
            Text_Note = note,
            Obj_StoneRow = stone,
            Obj_TicketRow = ticket,
            Btn_Receive = receive,
        });
        return root;
    }

    // A tinted strip with the currency's mark and its count ("×5").
    private static GameObject Row(GameObject window, string name, float top, Color mark, out Text count)
    {
        var row = Ui.Box(window, name, Place.At(110, top, 380, 84), Theme.Tint, new ShapeStyle { CornerRadius = 42 }, raycast: false);
        // A cut stone is a rounded square turned on its corner; a ticket stays square.
        var icon = Ui.Box(row, "Mark", Place.At(40, 24, 36, 36), mark, new ShapeStyle { CornerRadius = name == "StoneRow" ? 6 : 10 }, raycast: false)
            .Transform;
        // The row's name picks the mark's shape, so renaming "StoneRow" in Build would lose the
        // turned stone.
        if (name == "StoneRow")
        {
            icon.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            // Half of the 36-unit mark, making up for the pivot's move to the centre so the stone
            // turns in place.
            icon.AnchoredPosition += new System.Numerics.Vector2(18, -18);
            icon.LocalRotation = 45;
        }
        count = Ui.Label(row, "Count", Place.At(180, 0, 170, 84), "", size: 40, color: Theme.AccentDeep, align: TextAnchor.MiddleRight, bold: true);
        return row;
    }
}
