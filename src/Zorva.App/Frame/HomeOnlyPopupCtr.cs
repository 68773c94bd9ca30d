/*
 * Works through an array of popup entries with one instance at a time. Set_HomePopup stores the
 * array and shows entry 0; OnClick_CloseBtn destroys the current instance and shows the entry
 * after Now_Data, or hides Obj_Dont once the array is used up.
 */
using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>Shows queued popups over the home page one after the other; each closes with <see cref="OnClick_CloseBtn"/>.</summary>
public sealed class HomeOnlyPopupCtr : Component
{
    public GameObject? Obj_Dont;
    public HomePopups[] _datas = [];
    public string PrefabPathFormat = "Prefab/Canvas/HomeOnly/{0}";
    public GameObject? Obj_Ins;
    public int Now_Data;

    public void Set_HomePopup(HomePopups[] datas)
    {
        _datas = datas ?? [];
        if (_datas.Length > 0)
            Show(0);
    }

    public void OnClick_CloseBtn()
    {
        if (Obj_Ins is not null)
        {
            Obj_Ins.Destroy();
            Obj_Ins = null;
        }
        // With three entries, closing at index 1 shows index 2; closing there finds 3 < 3 false
        // and ends the queue.
        if (Now_Data + 1 < _datas.Length)
            Show(Now_Data + 1);
        else
            Obj_Dont?.SetActive(false);
    }

    protected override void Awake()
    {
        Obj_Dont ??= GameObject.Find("Dont");
        Obj_Dont?.SetActive(false);
    }

    private void Show(int index)
    {
        Now_Data = index;
        var entry = _datas[index].popup;
        // Only the review question keeps the home page from being touched meanwhile.
        Obj_Dont?.SetActive(entry == HomePopups.Popup.Review);
        // The enum member's name completes the path, so renaming a member of Popup also changes
        // which template is loaded.
        string path = string.Format(null, PrefabPathFormat, entry);
        if (Host.Templates.Load(path) is not { } template)
        {
            Host.Log.Warning($"No template at {path}.");
            return;
        }
        Obj_Ins = Host.Scenes.Instantiate(template, GameObject);
        Obj_Ins.Name = entry.ToString();
    }
}
