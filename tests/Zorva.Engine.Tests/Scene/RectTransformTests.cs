using System.Numerics;
using Zorva.Engine.Scene;

namespace Zorva.Engine.Tests.Scene;

public sealed class RectTransformTests
{
    public static TheoryData<string, Action<RectTransform>, Rect> Placements => new()
    {
        { "centred default", _ => { }, new Rect(325, 617, 100, 100) },
        { "bottom-left corner", t => { t.AnchorMin = t.AnchorMax = t.Pivot = Vector2.Zero; t.SizeDelta = new(200, 50); }, new Rect(0, 0, 200, 50) },
        { "anchored up and right", t => { t.AnchoredPosition = new(10, 20); }, new Rect(335, 637, 100, 100) },
        { "stretched with insets", t => t.Stretch(left: 10, bottom: 20, right: 30, top: 40), new Rect(10, 20, 710, 1274) },
        { "stretched, corner pivot", t => { t.Pivot = Vector2.One; t.Stretch(10, 20, 30, 40); }, new Rect(10, 20, 710, 1274) },
        { "scaled about the pivot", t => { t.Pivot = Vector2.Zero; t.LocalScale = new(2, 0.5f); }, new Rect(375, 667, 200, 50) },
        { "quarter turn", t => { t.SizeDelta = new(200, 100); t.LocalRotation = 90; }, new Rect(325, 567, 100, 200) },
        { "placed from the top left, y down", t => { t.Pivot = Vector2.One; t.PlaceFromTopLeft(10, 20, 200, 50); }, new Rect(10, 1264, 200, 50) },
        { "top stretch bar", t => { t.AnchorMin = new(0, 1); t.AnchorMax = Vector2.One; t.Pivot = new(0.5f, 1); t.SizeDelta = new(0, 120); }, new Rect(0, 1214, 750, 120) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldRectFollowsAnchorsPivotSizeScaleAndRotation(string placement, Action<RectTransform> arrange, Rect expected)
    {
        var root = new GameObject(placement);
        arrange(root.Transform);

        AssertClose(expected, root.Transform.WorldRect);
    }

    [Fact]
    public void ChildrenArePlacedInTheirParentsRectangleAndFollowItsChanges()
    {
        var panel = new GameObject("Panel");
        panel.Transform.SizeDelta = new(400, 300);
        var child = new GameObject("Child");
        panel.Children.Add(child);
        child.Transform.AnchorMin = child.Transform.AnchorMax = new(1, 1);
        child.Transform.Pivot = new(1, 1);
        child.Transform.SizeDelta = new(50, 50);
        AssertClose(new Rect(525, 767, 50, 50), child.Transform.WorldRect);

        panel.Transform.LocalScale = new(2, 2);
        AssertClose(new Rect(675, 867, 100, 100), child.Transform.WorldRect);

        panel.Transform.AnchoredPosition = new(-100, 0);
        AssertClose(new Rect(575, 867, 100, 100), child.Transform.WorldRect);
    }

    [Fact]
    public void LocalPositionIsThePivotRelativeToTheParentsPivot()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        parent.Children.Add(child);
        child.Transform.AnchorMin = child.Transform.AnchorMax = Vector2.Zero;

        Assert.Equal(new Vector2(-50, -50), child.Transform.LocalPosition);
        child.Transform.LocalPosition = new(5, 6);
        Assert.Equal(new Vector2(55, 56), child.Transform.AnchoredPosition);
        Assert.True(child.Transform.ContainsWorldPoint(parent.Transform.WorldPosition + new Vector2(5, 6)));
    }

    [Fact]
    public void RotatedRectanglesAreHitByTheirShapeNotTheirBounds()
    {
        var root = new GameObject("Diamond");
        root.Transform.LocalRotation = 45;
        var centre = root.Transform.WorldPosition;

        Assert.True(root.Transform.ContainsWorldPoint(centre + new Vector2(0, 69)));
        Assert.False(root.Transform.ContainsWorldPoint(centre + new Vector2(49, 49)));
    }

    private static void AssertClose(Rect expected, Rect actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 1e-3 && Math.Abs(expected.Y - actual.Y) < 1e-3
                    && Math.Abs(expected.Width - actual.Width) < 1e-3 && Math.Abs(expected.Height - actual.Height) < 1e-3,
                    $"expected {expected}, got {actual}");
    }
}
