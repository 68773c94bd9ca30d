/*
 * Creates popups from templates as children of its own object and destroys them again. A new popup
 * does not close the earlier ones, and InstansObj remembers only the newest; ClosePopup therefore
 * ends that one, while DestroyChilds clears them all.
 */
using Zorva.Engine.Scene;

namespace Zorva.App.Frame;

/// <summary>The sub canvas: popups above the pages, each created from its template and closed on its own.</summary>
public sealed class SubCanvasCtr : Component
{
    /// <summary>
    /// The member name fills the path format and names the created object, so renaming a member
    /// changes which template is loaded.
    /// </summary>
    public enum SubPopup
    {
        News = 0,
        Chapter = 1,
        NameInput = 2,
        FinishChapter = 3,
        Character = 4,
        DownLoad = 5,
        CharaAlbum = 6,
        DataLink = 7,
        NewsPopup = 8,
        CacheClear = 9,
        Get_Stone_Present = 10,
        Get_Ticket_Present = 11,
        Album = 12,
        Get_Reward_Ticket = 13,
        Get_Reward_Ticket_Stone = 14,
    }

    public string PrefabPathFormat = "Prefab/Canvas/Sub/{0}";
    public GameObject? PrefabObj;
    public GameObject? InstansObj;
    public string PrefabPath = "";
    public SubPopup PrefabName;

    public void CallSubCanvasPrefab(SubPopup popup)
    {
        PrefabPath = string.Format(null, PrefabPathFormat, popup);
        PrefabName = popup;
        PrefabObj = Host.Templates.Load(PrefabPath);
        if (PrefabObj is null)
        {
            Host.Log.Warning($"No template at {PrefabPath}.");
            return;
        }
        InstansObj = Host.Scenes.Instantiate(PrefabObj, GameObject);
        InstansObj.Name = popup.ToString();
        InstansObj.SetActive(true);
    }

    public void ClosePopup()
    {
        // A popup may have destroyed itself through its own button while this field still points
        // to it.
        if (InstansObj is { IsDestroyed: false })
        {
            // The object can outlive the call for a while; under the changed name a lookup for the
            // popup no longer finds it.
            InstansObj.Name += "(Closed)";
            InstansObj.Destroy();
        }
        InstansObj = null;
        Host.ReleaseUnusedAssets();
    }

    public void DestroyChilds()
    {
        // Counting down keeps the remaining indexes valid even if a child leaves the list at once.
        for (int i = GameObject.ChildCount - 1; i >= 0; i--)
        {
            var child = GameObject.GetChild(i);
            if (child.IsDestroyPending)
                continue;
            child.Name += "(Closed)";
            child.Destroy();
        }
        InstansObj = null;
    }
}
