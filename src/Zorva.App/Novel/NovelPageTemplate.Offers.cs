/*
 * Builds the window that offers a further scenario: title, description, balance, and a price or
 * read button. Build runs it twice, for the extra scenario and for the epilogue, each time with
 * another controller, node name and heading key. What changes later (texts, buttons, the shortage
 * question, the veil itself) is stored in the controller's fields. The whole tree starts hidden,
 * so showing an offer means activating Obj_Main.
 */
using System.Numerics;
using Zorva.App.Frame;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Drawing;
using Zorva.Engine.UI.Kit;
using Zorva.Engine.UI.Typography;
using Zorva.Engine.UI.Widgets;
using static Zorva.App.Frame.AppTheme;

namespace Zorva.App.Novel;

public static partial class NovelPageTemplate
{
    // One offer window: kind, title, description, the balance, and close beside buy (price on it) or read.
    private static void BuildOffer(GameObject page, NovelOfferCtr offer, string name, string headingKey)
    {
        var veil = Ui.Blocker(page, name, new Color(0, 0, 0, 0.6f));
        var window = Ui.Card(veil, "Window", Place.Centre(640, 720), radius: Theme.WindowRadius);
        Ui.Label(window, "Kind", Place.At(40, 36, 560, 44), "", size: 26, color: Theme.Accent, align: TextAnchor.MiddleCenter, bold: true)
            .GameObject.AddComponent(new MenuLabel { Key = headingKey });
        offer.textTitle = Ui.Label(window, "ScenarioTitleText", Place.At(40, 90, 560, 110), "", size: 38, align: TextAnchor.MiddleCenter, bold: true);
        offer.textDescription = Ui.Label(window, "ScenarioDescriText", Place.At(50, 215, 540, 250), "", size: 28, align: TextAnchor.UpperCenter);
        var balance = Ui.Box(window, "HaveStone", Place.At(200, 490, 240, 56), OptionFace, Raised(28), raycast: false);
        offer.textHaveStone = Ui.Label(balance, "Text", Place.Fill, "◆ 0", size: 28, color: Gold, align: TextAnchor.MiddleCenter, bold: true);

        var close = Ui.Button(window, "CloseBtn", Place.At(40, 590, 260, 92), "", size: 28);
        close.GameObject.FindChild("Text")?.AddComponent(new MenuLabel { Key = "common_close_button" });
        var buy = Ui.Button(window, "PurchaseBtn", Place.At(340, 590, 260, 92), "◆ 0", primary: true, size: 30);
        offer.Obj_PurchaseBtn = buy.GameObject;
        offer.textPurchaseCnt = buy.GameObject.FindChild("Text")!.GetComponent<Text>();
        // Stands exactly where the buy button stands, so only one of the two should be active at a
        // time; the window starts with buy.
        var read = Ui.Button(window, "ReadBtn", Place.At(340, 590, 260, 92), "", primary: true, size: 28);
        read.GameObject.FindChild("Text")?.AddComponent(new MenuLabel { Key = "adv_offer_read" });
        offer.Obj_ReadBtn = read.GameObject;
        read.GameObject.SetActive(false);

        // A child of the veil, built after the window, so it lies over the offer and disappears
        // with it.
        offer.Obj_Shortage = Question(veil, "Shortage", "adv_offer_shortage", ("BackBtn", "common_back_btn", false), ("ItemsBtn", "adv_choice_to_items", true));
        veil.SetActive(false);
        offer.Obj_Main = veil;
    }
}
