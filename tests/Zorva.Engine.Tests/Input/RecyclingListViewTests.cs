/*
 * A recycling list is driven through a headless host to check which items it makes, reuses,
 * centres and reports. The constructor builds a canvas, the list and an inactive template, and
 * each test then calls Initialize with MakeBanner, which logs the index it was asked for. Tests
 * move the list with JumpTo, SnapTo or a simulated drag, step the host where the movement takes
 * time, and read the result from VisibleItems, ScrollPosition and the nearest-item reports.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Input;
using Zorva.Engine.Scene;
using Zorva.Engine.Testing.Input;
using Zorva.Engine.UI;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.Input;

public sealed class RecyclingListViewTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly RecyclingListView _list = new() { ItemSize = 300 };
    private readonly List<int> _made = [];
    private readonly List<int> _nearest = [];
    private readonly string[] _banners = ["A", "B", "C"];

    public RecyclingListViewTests()
    {
        var canvas = Canvas(_host);
        var view = Node(canvas, "List", Vector2.Zero, new Vector2(600, 200), new Image { Color = Color.Clear }, _list);
        var template = Node(view, "Banner", Vector2.Zero, new Vector2(280, 200), new Text());
        template.SetActive(false);
        _list.AddTemplate(template);
        // Subscribing before any test calls Initialize lets _nearest collect reports from the
        // start.
        _list.OnNearestItemChanged.Subscribe(_nearest.Add);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    // Endless lists wrap their indexes onto the data both ways: -1 is the last banner.
    private GameObject? MakeBanner(RecyclingListView view, int index)
    {
        _made.Add(index);
        var item = view.NewListItem("Banner");
        // The C# remainder keeps the sign of the index, so 3 is added before the second remainder:
        // -5 gives -2, then 1, which is "B".
        item.GetComponent<Text>()!.Value = _banners[((index % 3) + 3) % 3];
        return item;
    }

    private Dictionary<int, string> Shown() =>
        _list.VisibleItems.ToDictionary(p => p.Key, p => p.Value.GetComponent<Text>()!.Value);

    [Fact]
    public void AnEndlessListMakesItemsForNegativeAndPositiveIndexes()
    {
        _list.Initialize(RecyclingListView.Endless, MakeBanner);

        var shown = Shown();
        Assert.Equal("A", shown[0]);
        Assert.Equal("C", shown[-1]);
        Assert.Equal("B", shown[1]);
        // Items sit 300 apart in a view 600 wide, so -2 is made although its centre lies 600 from
        // the middle.
        Assert.Contains(-2, _made);

        _list.JumpTo(-3);
        Assert.Equal("A", Shown()[-3]);
        Assert.Equal("B", Shown()[-5]);
        Assert.Equal(-3, _list.NearestIndex);
    }

    [Fact]
    public void ItemsLeavingTheViewAreRecycled()
    {
        _list.Initialize(RecyclingListView.Endless, MakeBanner);
        int live = _list.GameObject.ChildCount;

        for (int i = 1; i <= 20; i++)
            _list.JumpTo(i);

        // Twenty jumps must leave the child count as it was, which holds only if items that leave
        // are used again.
        Assert.Equal(live, _list.GameObject.ChildCount);
        Assert.All(Shown(), p => Assert.Equal(_banners[p.Key % 3], p.Value));
    }

    [Theory]
    [InlineData(-200, 1)]
    [InlineData(-100, 0)]
    [InlineData(200, -1)]
    [InlineData(650, -2)]
    public void ADragSnapsToTheNearestItemAndReportsIt(float dragX, int expected)
    {
        // Scroll runs against the drag: -200 scrolls to 200, nearer 300 than 0, so item 1 wins,
        // while 650 scrolls to -650, nearest -600, so item -2.
        _list.Initialize(RecyclingListView.Endless, MakeBanner);

        _host.Input.Drag(ScreenCentre, ScreenCentre + new Vector2(dragX, 0), seconds: 0.5, holdSeconds: 0.2);
        _host.Advance(TimeSpan.FromSeconds(1.5));

        Assert.Equal(expected, _list.NearestIndex);
        Assert.Equal(expected * 300, _list.ScrollPosition, 1);
        // LastOrDefault gives 0 when nothing was reported, which suits the case that stays on item
        // 0.
        Assert.Equal(expected, _nearest.LastOrDefault());
        Assert.Equal(ScreenCentre.X, _list.VisibleItems.Single(p => p.Key == expected).Value.Transform.WorldRect.Center.X, 1);
    }

    [Fact]
    public void SnapToMovesSmoothlyToAnotherItem()
    {
        _list.Initialize(RecyclingListView.Endless, MakeBanner);

        _list.SnapTo(_list.NearestIndex + 1);
        _host.Step();
        float halfway = _list.ScrollPosition;
        _host.Advance(TimeSpan.FromSeconds(1));

        // After one step the list must be between the items, neither still at 0 nor already at
        // 300.
        Assert.InRange(halfway, 1, 299);
        Assert.Equal(300, _list.ScrollPosition, 1);
        Assert.Equal([1], _nearest.Distinct());
    }

    [Fact]
    public void AFiniteListHoldsExactlyItsItemsAndStopsAtItsEnds()
    {
        _list.Initialize(RecyclingListView.Endless, MakeBanner);
        _list.SetItemCount(3);

        // Targets past an end stop at that end: 7 becomes 2, and -4 below becomes 0.
        _list.SnapTo(7);
        _host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, _list.NearestIndex);

        _list.JumpTo(-4);
        Assert.Equal(0, _list.NearestIndex);
        Assert.Equal([0, 1, 2], _list.VisibleItems.Select(p => p.Key));
    }
}
