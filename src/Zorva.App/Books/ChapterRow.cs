/*
 * Turns one chapter's JSON and its prepared ChapterRowState into a page of the book page. Fill
 * clones the template, switches covers, marks and buttons by the state, writes the texts and wires
 * the buttons to the ChapterCtr it is given. Show, SetText and Listen find their nodes by path and
 * do nothing when a node is missing, so the paths must stay in step with the names in
 * ChapterRowTemplate.
 */
using System.Globalization;
using Zorva.App.State;
using Zorva.Engine;
using Zorva.Engine.Json;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Books;

/// <summary>Fills one chapter page of the book page from the row template.</summary>
internal static class ChapterRow
{
    public static GameObject Fill(EngineHost host, GameObject template, GameObject content, JsonNode chapter, ChapterRowState state,
        int number, int count, string synopsis, float pageWidth, ChapterCtr page)
    {
        var row = host.Scenes.Instantiate(template, content);
        row.Name = chapter["id"].AsString();
        row.SetActive(true);
        // The number counts from 1 and the pages stand side by side: with a page width of 700,
        // chapter 3 starts at x = 1400.
        row.Transform.PlaceFromTopLeft((number - 1) * pageWidth, 0, pageWidth, template.Transform.SizeDelta.Y);

        Show(row, "Images/Free", state.Free);
        Show(row, "Images/Labels/NewMark", state.New);
        var labelTemplate = row.Find("Images/Labels/Label");
        if (labelTemplate is not null)
        {
            // Each label is a copy of the template node, so the template can be removed only after
            // this loop.
            foreach (var (name, text) in state.Labels)
            {
                var label = host.Scenes.Instantiate(labelTemplate, labelTemplate.Parent!);
                label.Name = name;
                label.SetActive(true);
                SetText(label, "Text", text);
            }
            labelTemplate.Name = "(Removed)";
            labelTemplate.SetActive(false);
            labelTemplate.Destroy();
        }
        // Runs after the new mark is switched and the labels are copied, because it measures and
        // places the active children. The removed template is passed along so that it takes no
        // space if it is still among them.
        LayOutLabels(row.Find("Images/Labels"), labelTemplate);

        // Thumbnail and Button each hold one value, so at most one cover and one button are shown.
        Show(row, "Images/ComingSoon", state.Thumbnail == ChapterCtr.Acitive_Thumbnail_Type.CommingSoon);
        Show(row, "Images/NoOpen", state.Thumbnail == ChapterCtr.Acitive_Thumbnail_Type.No_Open);
        Show(row, "Images/Btns/ReadBtn", state.Button == ChapterCtr.Active_Button_Type.Read);
        Show(row, "Images/Btns/ReadLock", state.Button == ChapterCtr.Active_Button_Type.No_Open);
        Show(row, "Images/Btns/PurchaseBtn", state.Button == ChapterCtr.Active_Button_Type.Purchase);
        Show(row, "Images/Btns/PurchasedReadBtn", state.Button == ChapterCtr.Active_Button_Type.Purchased);
        if (state.Button == ChapterCtr.Active_Button_Type.Purchase)
            SetText(row, "Images/Btns/PurchaseBtn/StoneCountText", state.StonePrice.ToString(CultureInfo.InvariantCulture));

        SetText(row, "InfoTexts/TitleText", chapter["title"].AsString());
        SetText(row, "InfoTexts/BookText", chapter["name"].AsString());
        SetText(row, "InfoTexts/ChapterInfo/ChapterNumber_This", number.ToString(CultureInfo.InvariantCulture));
        SetText(row, "InfoTexts/ChapterInfo/ChapterNumber_Max", count.ToString(CultureInfo.InvariantCulture));
        // The synopsis is shown as passed in; SynopsisHidden is not looked at here, so the caller
        // has to swap the text.
        SetText(row, "SummaryText/Text", synopsis);
        // Without a note the whole box goes, not just its text.
        string note = chapter["note"].AsString();
        if (note.Length > 0)
            SetText(row, "NoteText/Text", GameData.UnEscape(note));
        else
            row.Find("NoteText")?.Destroy();

        // The handlers get this very row, so the page knows which chapter was tapped. ReadLock
        // gets no listener.
        Listen(row, "Images/Btns/ReadBtn", () => page.OnClick_ReadBtn(row));
        Listen(row, "Images/Btns/PurchaseBtn", () => page.OnClick_PurchaseBtn(row));
        Listen(row, "Images/Btns/PurchasedReadBtn", () => page.OnClick_PurchasedBtn(row));
        Listen(row, "Images/CloseBtn", page.OnClick_CloseBtn);
        ChapterCtr.Interactable(row, "Images/CloseBtn", false);
        return row;
    }

    // Marks sit side by side from the left, each as wide as its text.
    private static void LayOutLabels(GameObject? labels, GameObject? removed)
    {
        if (labels is null)
            return;
        float x = 0;
        for (int i = 0; i < labels.ChildCount; i++)
        {
            var label = labels.GetChild(i);
            // Child order decides the order from left to right; hidden marks leave no gap.
            if (label == removed || !label.ActiveSelf)
                continue;
            var text = label.Find("Text");
            // Refreshed before measuring, so the width fits the text as it stands after the
            // refresh.
            text?.GetComponent<Frame.MenuLabel>()?.Refresh();
            // The 36 is padding for both sides together: a text 80.4 wide gives 116.4, rounded up
            // to 117. Without a text, 60 + 36 gives exactly the minimum of 96.
            float width = MathF.Max(96, MathF.Ceiling((text?.GetComponent<Text>()?.PreferredWidth ?? 60) + 36));
            label.Transform.PlaceFromTopLeft(x, 0, width, label.Transform.SizeDelta.Y);
            // Leaves 12 between marks, so after one that is 96 wide the next starts at 108.
            x += width + 12;
        }
    }

    private static void Show(GameObject row, string path, bool on) => row.Find(path)?.SetActive(on);

    private static void SetText(GameObject row, string path, string value)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } text)
            text.Value = value;
    }

    private static void Listen(GameObject row, string path, Action action) =>
        row.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);
}
