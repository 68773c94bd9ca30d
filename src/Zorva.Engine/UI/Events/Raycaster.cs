using System.Numerics;
using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Events;

/// <summary>Finds the topmost raycast target under a world point, in the order things are drawn.</summary>
internal static class Raycaster
{
    public static RaycastHit? Raycast(CanvasRegistry canvases, Vector2 point)
    {
        RaycastHit? hit = null;
        foreach (var canvas in canvases.InDrawingOrder())
            Walk(canvas.GameObject, canvas.GameObject, point, interactable: true, ref hit);
        return hit;
    }

    private static void Walk(GameObject obj, GameObject root, Vector2 point, bool interactable, ref RaycastHit? hit)
    {
        if (!obj.ActiveInHierarchy)
            return;
        bool clipsChildren = false;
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
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, RaycastTarget: true } graphic && obj.Transform.ContainsWorldPoint(point))
                hit = new RaycastHit(obj, graphic, interactable);
        }
        if (clipsChildren && !obj.Transform.ContainsWorldPoint(point))
            return;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], root, point, interactable, ref hit);
    }
}
