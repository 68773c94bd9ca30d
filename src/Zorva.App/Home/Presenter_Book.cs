using Zorva.Engine.Input;
using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>One shelf: a recycling row of covers made from the shelf's records.</summary>
public sealed class Presenter_Book : Component
{
    public RecyclingListView? _listView;
    /// <summary>The cover template's name, as registered on the list view.</summary>
    public string _view = "Book";
    public ListData_Book[] _listData = [];

    public void Set_Book(ListData_Book[] data)
    {
        _listData = data ?? [];
        _listView ??= GetComponent<RecyclingListView>();
        _listView?.Initialize(_listData.Length, OnUpdate);
    }

    private GameObject? OnUpdate(RecyclingListView view, int index)
    {
        if (index < 0 || index >= _listData.Length)
            return null;
        var item = view.NewListItem(_view);
        // Named by position, so that a cover can be found (and tapped by a driver) by its path.
        item.Name = _view + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        item.GetComponent<View_Book>()?.SetDisp(_listData[index]);
        return item;
    }
}
