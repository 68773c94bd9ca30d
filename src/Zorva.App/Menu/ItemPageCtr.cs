using Zorva.App.State;
using Zorva.Engine.Scene;

namespace Zorva.App.Menu;

/// <summary>The items page; for now it refreshes the balances it will show.</summary>
public sealed class ItemPageCtr : Component
{
    public void GetUserItems()
    {
        if (GameData.Host is not null && !string.IsNullOrEmpty(GameData.Access_Token))
            GameData.Update_Item(null);
    }
}
