using Zorva.Engine.Input;
using Zorva.Engine.Scene;

namespace Zorva.App.Home;

/// <summary>The endless banner carousel: one item per banner, wrapping round, advancing by itself every few seconds.</summary>
public sealed class Presenter_Banner : Component
{
    public Presenter_Banner_Dot? Prs_Dot;
    public RecyclingListView? _listView;
    public GameObject? _objTemplete;
    public float _interval = 5;
    public ListData_Banner[] _listData = [];
    public float _timer;

    private bool _listening;
    private bool _gestures;
    private int? _touchStartIndex;

    public void Set_Banner(ListData_Banner[] data)
    {
        _listData = data ?? [];
        _listView ??= GetComponent<RecyclingListView>();
        if (_listView is null)
            return;
        _listView.SmoothDampRate = 0.1f;
        _listView.SnapVelocityThreshold = 99999;
        if (!_listening)
        {
            _listView.OnNearestItemChanged.Subscribe(OnNearestChanged);
            _listening = true;
        }
        if (Manager_Home.First_open)
            _listView.Initialize(RecyclingListView.Endless, OnUpdate);
        else
            _listView.SetItemCount(_listData.Length, resetPosition: true);
        Prs_Dot?.Set_Dots(_listData.Length);
    }

    public void SetSnapIndex(int offset)
    {
        _timer = 0;
        if (_listView is null)
            return;
        int target = _listView.NearestIndex + offset;
        // After a reload the list no longer wraps round by itself: going on past either end comes round to the other.
        if (_listView.ItemCount > 0)
            target = ((target % _listView.ItemCount) + _listView.ItemCount) % _listView.ItemCount;
        _listView.SnapTo(target);
    }

    /// <summary>The banner shown at an item index of the endless list.</summary>
    public static int BannerIndexOf(int index, int count)
    {
        if (count <= 0)
            return 0;
        // C#'s remainder takes the dividend's sign, which the negative side relies on.
        return index >= 0 ? index % count : count + ((index + 1) % count) - 1;
    }

    protected override void OnEnable()
    {
        if (_gestures)
            return;
        Host.Gestures.TouchStarted += OnTouchStarted;
        Host.Gestures.FlickCompleted += OnFlick;
        _gestures = true;
    }

    protected override void OnDisable()
    {
        if (!_gestures || GameObject.Host is not { } host)
            return;
        host.Gestures.TouchStarted -= OnTouchStarted;
        host.Gestures.FlickCompleted -= OnFlick;
        _gestures = false;
    }

    protected override void OnDestroy() => OnDisable();

    private void OnTouchStarted(TouchEvent touch) =>
        _touchStartIndex = _listView is not null && Transform.ContainsWorldPoint(touch.Position) ? _listView.NearestIndex : null;

    // A quick sideways flick turns one page from where the touch began, however short it was.
    private void OnFlick(FlickEvent flick)
    {
        if (_touchStartIndex is not int start || _listView is null || flick.Direction is not (FlickDirection.Left or FlickDirection.Right))
            return;
        int offset = flick.Direction == FlickDirection.Left ? 1 : -1;
        SetSnapIndex(start + offset - _listView.NearestIndex);
        _touchStartIndex = null;
    }

    protected override void Update()
    {
        if (_listView is null || _listData.Length == 0)
            return;
        if (_listView.IsDragging)
        {
            _timer = 0;
            return;
        }
        _timer += Host.Time.DeltaTime;
        if (_timer >= _interval)
            SetSnapIndex(1);
    }

    private GameObject? OnUpdate(RecyclingListView view, int index)
    {
        if (_listData.Length == 0 || _objTemplete is null)
            return null;
        // After a reload the list is finite: an index past its end has no banner.
        if (view.ItemCount != RecyclingListView.Endless && (index < 0 || index >= _listData.Length))
            return null;
        var item = view.NewListItem(_objTemplete.Name);
        item.Name = "Banner" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        item.GetComponent<View_Banner>()?.SetDisp(_listData[BannerIndexOf(index, _listData.Length)]);
        return item;
    }

    private void OnNearestChanged(int index)
    {
        if (_listData.Length > 0)
            Prs_Dot?.Change_Dots(BannerIndexOf(index, _listData.Length));
    }
}
