/*
 * Puts the current row's background and portraits on the page, then starts loading the pictures of
 * the row likely to follow. ApplyPictures needs the ViewScript_ fields already filled by
 * PickRowParts, because ShowPictures reads them; PrefetchNextPictures looks ahead in Script_json
 * instead. BeginRow comes first, so the store hears of the new row before either method works on
 * it.
 */
using Zorva.Engine.Json;

namespace Zorva.App.Novel;

public sealed partial class NovelDataManager
{
    private void ApplyPictures()
    {
        NovelPictureStore.For(Host).BeginRow();
        ShowPictures();
        PrefetchNextPictures();
    }

    private void ShowPictures()
    {
        // A background sent as null means no background, as an absent one does, not a file named after the folder.
        if (!ViewScript_Scenes["background"].IsNullOrMissing)
            Bg_Ctr.SetBg(ViewScript_Scenes["background"].AsString());
        else
            Bg_Ctr.SetClearBg();

        if (ViewScript_Inventories.Count == 0)
        {
            Chara_Ctr.UnSet_AllChara();
            return;
        }
        // On a phone row the standing portraits stay as they are; ApplyForms hands the first
        // entry's portrait to the call display instead.
        if (ViewScript_Forms["choice_type"].AsString() == "phone")
            return;
        for (int i = 0; i < ViewScript_Inventories.Count; i++)
        {
            var entry = ViewScript_Inventories[i];
            if (entry["portrait"].IsNullOrMissing)
                continue;
            string position = entry["position"].AsString();
            Chara_Ctr.SetChara(position, entry["portrait"].AsString());
            // Marks the slots this row fills, so that the others can be emptied below. A position
            // other than right or left counts as center.
            switch (position)
            {
                case "right": Flg_Portrait_Right = true; break;
                case "left": Flg_Portrait_Left = true; break;
                default: Flg_Portrait_Center = true; break;
            }
        }
        if (!Flg_Portrait_Right)
            Chara_Ctr.UnSet_Chara("right");
        if (!Flg_Portrait_Left)
            Chara_Ctr.UnSet_Chara("left");
        if (!Flg_Portrait_Center)
            Chara_Ctr.UnSet_Chara("center");
        // Cleared for the next row: a flag left true would keep an old portrait standing in a slot
        // that row does not name.
        Flg_Portrait_Right = Flg_Portrait_Left = Flg_Portrait_Center = false;
    }

    // The row a tap most likely leads to is decoded while this one is read, so the tap does not wait for decoding.
    private void PrefetchNextPictures()
    {
        var data = (Script_json ?? JsonNode.Missing)["data"];
        string jump = ViewScript_System["jump_block_id"].AsString();
        // An unknown jump id gives null and the last row has no successor; both end the look-ahead
        // below.
        var next = jump.Length > 0 ? data.Items.FirstOrDefault(r => r["id"].AsString() == jump) : data[CurrentLine + 1];
        if (next is null || next.IsMissing)
            return;
        var store = NovelPictureStore.For(Host);
        if (!next["scenes"]["background"].IsNullOrMissing)
            store.Prefetch(Bg_Ctr.FilePath, next["scenes"]["background"].AsString());
        foreach (var entry in next["inventories"].Items)
        {
            if (!entry["portrait"].IsNullOrMissing)
                store.Prefetch(Chara_Ctr.FilePath, entry["portrait"].AsString());
        }
    }
}
