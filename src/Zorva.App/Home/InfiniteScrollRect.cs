using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;
using Zorva.Engine.UI;
using Zorva.Engine.UI.Events;
using Zorva.Engine.UI.Scrolling;
using Zorva.Engine.UI.Widgets;

namespace Zorva.App.Home;

/// <summary>
/// A horizontal selector whose items loop for ever: a drag ends on a whole page, the children are reordered so that
/// the content always rests at the same place, and only the centred item is highlighted and can be tapped.
/// </summary>
public sealed class InfiniteScrollRect : ScrollView
{
    /// <summary>Where the content rests: the child at <see cref="CentreIndex"/> is then in the middle for a 428-unit page.</summary>
    public const float RestX = -1712;
    public const int CentreIndex = 4;

    public static readonly Color Lit = Color.White;
    public static readonly Color DimPicture = Color.FromBytes(118, 109, 83);
    public static readonly Color TitleDim = Color.FromBytes(125, 125, 125);
    public static readonly Color SubLit = Color.FromBytes(169, 138, 60);
    public static readonly Color SubDim = Color.FromBytes(80, 65, 25);

    public float pageWidth;
    public int prevPageIndex;
    public int pageIndex = 4;
    public int pageMax;
    public float contet_PosX;

    private Tween? _snap;

    public InfiniteScrollRect()
    {
        Horizontal = true;
        Vertical = false;
    }

    protected override void Start()
    {
        if (Content is null)
            return;
        pageWidth = PageSnap.WidthOf(Content) ?? pageWidth;
        pageMax = Content.GameObject.ChildCount - 1;
    }

    public override void OnEndDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        base.OnEndDrag(data);
        StopMovement();
        if (Content is null || pageWidth <= 0)
            return;
        int page = PageSnap.Landing(Content.AnchoredPosition.X, pageWidth, prevPageIndex, data.LastMove.X, 1000);
        _snap?.Kill();
        _snap = PageSnap.Slide(Host, Content, page, pageWidth, this, FinishStep);
        prevPageIndex = page;
    }

    /// <summary>Loops by moving an end child to the other end, puts the content back at rest and highlights the centre.</summary>
    public void FinishStep()
    {
        if (Content is null)
            return;
        var children = Content.GameObject;
        float x = Content.AnchoredPosition.X;
        if (children.ChildCount > 0 && x > -2141 && x < -1713)
        {
            children.GetChild(0).SetAsLastSibling();
            Recolour();
        }
        else if (children.ChildCount > 0 && x > -1711 && x < -1283)
        {
            children.GetChild(children.ChildCount - 1).SetAsFirstSibling();
            Recolour();
        }
        Content.AnchoredPosition = new System.Numerics.Vector2(RestX, 0);
    }

    public void Recolour()
    {
        if (Content is null)
            return;
        var children = Content.GameObject;
        for (int i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i);
            bool centre = i == CentreIndex;
            Tint(child, centre ? Lit : DimPicture);
            Tint(Nth(Nth(child, 0), 0), centre ? Lit : DimPicture);
            Tint(Nth(Nth(child, 1), 0), centre ? Lit : DimPicture);
            Tint(Nth(Nth(child, 0), 1), centre ? Lit : TitleDim);
            Tint(Nth(Nth(child, 1), 1), centre ? SubLit : SubDim);
            if (child.FindChild("Label") is not null)
                Tint(Nth(child, 2), centre ? Lit : TitleDim);
            if (child.GetComponent<Button>() is { } button)
                button.Interactable = centre;
        }
    }

    protected override void OnDestroy() => _snap?.Kill();

    private static GameObject? Nth(GameObject? parent, int index) => parent is not null && index < parent.ChildCount ? parent.GetChild(index) : null;

    private static void Tint(GameObject? node, Color colour)
    {
        if (node?.GetComponent<Graphic>() is { } graphic)
            graphic.Color = colour;
    }
}
