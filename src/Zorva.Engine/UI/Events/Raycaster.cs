using System.Numerics;
using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Events;

/// <summary>Finds the topmost raycast target under a world point, in the order things are drawn.</summary>
/// <remarks>Past the design's edges only what is drawn there can be hit: the inside of an <see cref="Overhang"/>'s
/// area while the host draws beyond the design; everything else is clipped to the design, on screen and here.</remarks>
internal static class Raycaster
{
    public static RaycastHit? Raycast(CanvasRegistry canvases, Vector2 point, Vector2 design, bool beyond)
    {
        bool outside = point.X < 0 || point.Y < 0 || point.X > design.X || point.Y > design.Y;
        if (outside && !beyond)
            return null;
        RaycastHit? hit = null;
        foreach (var canvas in canvases.InDrawingOrder())
            Walk(canvas.GameObject, canvas.GameObject, point, interactable: true, reachable: !outside, beyond, ref hit);
        return hit;
    }

    private static void Walk(GameObject obj, GameObject root, Vector2 point, bool interactable, bool reachable, bool beyond, ref RaycastHit? hit)
    {
        if (!obj.ActiveInHierarchy)
            return;
        bool clipsChildren = false;
        Overhang? overhang = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas when !ReferenceEquals(obj, root):
                    return;
                case TransparencyGroup { Enabled: true } group:
                    if (!group.BlocksRaycasts)
                        return;
                    interactable &= group.Interactable;
                    break;
                case Mask { Enabled: true }:
                    clipsChildren = true;
                    break;
                case Overhang { Enabled: true } o:
                    overhang = o;
                    break;
            }
        }
        if (reachable)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true, RaycastTarget: true } graphic && obj.Transform.ContainsWorldPoint(point))
                    hit = new RaycastHit(obj, graphic, interactable);
            }
        }
        if (clipsChildren && !obj.Transform.ContainsWorldPoint(point))
            return;
        // Drawn past the clips around it, up to its rectangle grown on every side: a point in there reaches what it holds.
        if (overhang is not null && beyond)
        {
            var r = obj.Transform.Rect;
            float g = overhang.Grow;
            var local = obj.Transform.WorldToLocal(point);
            if (!new Rect(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g).Contains(local))
                return;
            reachable = true;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], root, point, interactable, reachable, beyond, ref hit);
    }
}
