/*
 * Checks how layout groups place and size their children, and how fitters size an object from its
 * content. Group builds a 400 × 600 parent with the component under test, adds plain boxes and
 * steps a frame, so that layout has run before it returns. Placed then turns the children's world
 * rectangles into coordinates counted from the group's top-left corner downwards. A test that adds
 * children or components afterwards has to step again before it measures.
 */
using System.Numerics;
using Zorva.Engine.Headless;
using Zorva.Engine.Scene;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Layout;
using Zorva.Engine.UI.Typography;
using static Zorva.Engine.Tests.UI.UiTestScene;

namespace Zorva.Engine.Tests.UI.Layout;

public sealed class LayoutGroupTests : IDisposable
{
    // The group's rectangle is 400 × 600 in the middle of the screen: its top-left corner is at world (175, 967).
    private static readonly Vector2 TopLeft = new(175, 967);
    private readonly HeadlessHost _host = HeadlessHost.Start(60);
    private readonly GameObject _canvas;

    public LayoutGroupTests() => _canvas = Canvas(_host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// childSizes may be empty, for a test that adds its own child. Boxes start at (999, 999), so
    /// one that the group left alone cannot pass for a placed one.
    /// </summary>
    private GameObject Group(Component group, params Vector2[] childSizes)
    {
        var parent = Node(_canvas, "Group", Vector2.Zero, new Vector2(400, 600), group);
        for (int i = 0; i < childSizes.Length; i++)
            Box(parent, $"Item{i}", new Vector2(999, 999), childSizes[i]);
        _host.Step();
        return parent;
    }

    // Each child's rectangle as (x, y from the group's top-left corner, y down, width, height).
    private static (float X, float Y, float W, float H)[] Placed(GameObject parent) =>
        [.. parent.Children.Select(c => c.Transform.WorldRect).Select(r =>
            (MathF.Round(r.X - TopLeft.X, 2), MathF.Round(TopLeft.Y - (r.Y + r.Height), 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)))];

    [Fact]
    public void AVerticalGroupStacksChildrenInsideItsPaddingWithSpacing()
    {
        var group = Group(new VerticalLayoutGroup { Padding = new Padding(10, 10, 20, 20), Spacing = 5 },
            new Vector2(100, 50), new Vector2(200, 80));

        // Padding is given as left, right, top, bottom, so the first child starts at (10, 20) and
        // the second at 20 + 50 + 5 = 75 down. Both keep their own sizes.
        Assert.Equal([(10f, 20f, 100f, 50f), (10f, 75f, 200f, 80f)], Placed(group));
    }

    /// <summary>
    /// The 100 × 100 child leaves 300 free across and 500 down. Centre and middle take half of
    /// that, 150 and 250; right and lower take all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperCenter, 150, 0)]
    [InlineData(TextAnchor.MiddleRight, 300, 250)]
    [InlineData(TextAnchor.LowerLeft, 0, 500)]
    public void ChildAlignmentPlacesTheBlockInTheFreeSpace(TextAnchor alignment, float x, float y)
    {
        var group = Group(new VerticalLayoutGroup { ChildAlignment = alignment }, new Vector2(100, 100));

        Assert.Equal((x, y, 100f, 100f), Placed(group)[0]);
    }

    [Fact]
    public void AControlledColumnStretchesChildrenAndSizesThemToTheirText()
    {
        var group = Group(new VerticalLayoutGroup
        {
            Padding = Padding.All(10),
            ControlChildWidth = true,
            ChildForceExpandWidth = true,
            ControlChildHeight = true,
        });
        Node(group, "Text", Vector2.Zero, new Vector2(50, 50), new Text { Value = "one two three four five six", FontSize = 20 });
        _host.Step();

        // The padding leaves 400 - 20 = 380 across. The text needs 272, for 22 letters of 11 and 5
        // spaces of 6, so it stays on one line of 24.
        var (x, y, w, h) = Placed(group)[0];
        Assert.Equal((10f, 10f, 380f), (x, y, w));
        Assert.Equal(24, h, 1);
    }

    [Fact]
    public void AHorizontalGroupCanShareTheFreeWidth()
    {
        var group = Group(new HorizontalLayoutGroup { Spacing = 20, ControlChildWidth = true, ChildForceExpandWidth = true },
            new Vector2(100, 50), new Vector2(60, 50));

        // The 400 less one gap of 20 is shared equally, 190 each, although the children began at
        // 100 and 60. Three more frames check that the result holds when layout runs again.
        _host.Step(3);

        Assert.Equal([(0f, 0f, 190f, 50f), (210f, 0f, 190f, 50f)], Placed(group));
    }

    /// <summary>
    /// Three cells need 3 × 120 + 2 × 10 = 380 of the 400 and a fourth would need 510, so it starts
    /// a new row at 100 + 20 = 120. The children's 5 × 5 gives way to the cell size.
    /// </summary>
    [Fact]
    public void AGridFillsRowsWithAsManyCellsAsFit()
    {
        var group = Group(new GridLayoutGroup { CellSize = new Vector2(120, 100), Spacing = new Vector2(10, 20) },
            [.. Enumerable.Repeat(new Vector2(5, 5), 4)]);

        Assert.Equal([(0f, 0f, 120f, 100f), (130f, 0f, 120f, 100f), (260f, 0f, 120f, 100f), (0f, 120f, 120f, 100f)], Placed(group));
    }

    [Fact]
    public void AFitterSizesAListToItsChildren()
    {
        var list = Group(new VerticalLayoutGroup { Padding = new Padding(0, 0, 10, 30), Spacing = 10 },
            new Vector2(100, 50), new Vector2(100, 70), new Vector2(100, 40));
        list.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        _host.Step();

        Assert.Equal(10 + 50 + 70 + 40 + 2 * 10 + 30, list.Transform.Rect.Height, 2);
        // Placed does not serve here: TopLeft holds for a group 600 high, and the fitter has made
        // this one 220. The child is measured from the list's own top edge.
        var listRect = list.Transform.WorldRect;
        Assert.Equal(listRect.Y + listRect.Height - 10, list.GetChild(0).Transform.WorldRect.Max.Y, 2);
    }

    [Fact]
    public void AFitterSizesATextToItsPreferredSizeAndLayoutElementsOverrideIt()
    {
        var text = new Text { Value = "hello", FontSize = 20 };
        var label = Node(_canvas, "Label", Vector2.Zero, new Vector2(10, 10), text,
            new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize, VerticalFit = FitMode.PreferredSize });
        _host.Step();
        Assert.Equal(new Vector2(55, 24), label.Transform.Rect.Size);

        // PreferredWidth replaces the text's own 55, while MinHeight raises its 24 to 40.
        label.AddComponent(new LayoutElement { PreferredWidth = 458, MinHeight = 40 });
        _host.Step();
        Assert.Equal(new Vector2(458, 40), label.Transform.Rect.Size);
    }

    [Fact]
    public void InactiveAndIgnoredChildrenTakeNoPlace()
    {
        var group = Group(new VerticalLayoutGroup(), new Vector2(100, 50), new Vector2(100, 60), new Vector2(100, 70));
        group.GetChild(0).SetActive(false);
        group.GetChild(1).AddComponent(new LayoutElement { IgnoreLayout = true });
        _host.Step();

        // Index 2 is still the third child, since Placed lists the inactive and ignored ones too.
        // It would lie at 50 + 60 = 110 if they took room.
        Assert.Equal(0, Placed(group)[2].Y);
    }
}
