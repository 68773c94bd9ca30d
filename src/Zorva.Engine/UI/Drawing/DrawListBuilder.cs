/*
 * Build empties one reused list, then has Walk recurse from each canvas's object, and both Walk
 * and the drawables append to that list through a shared DrawContext. For each object, Walk reads
 * the components first, then adds layer, own drawing, clips, children and the matching pops. Its
 * early returns all come before the first push, so pushes and pops stay balanced. The next Build
 * overwrites the returned list, so use or copy it before then.
 */
using Zorva.Engine.Scene;

namespace Zorva.Engine.UI.Drawing;

/// <summary>Walks the canvases back to front and their objects in hierarchy order, collecting draw commands.</summary>
/// <remarks>Inactive objects, disabled components and subtrees faded to zero are skipped; a mask clips its children;
/// an object with active camera effects wraps its subtree in a layer.</remarks>
internal sealed class DrawListBuilder(EngineHost host)
{
    private readonly DrawList _list = new();

    public DrawList Build()
    {
        _list.Clear();
        var context = new DrawContext(host, _list);
        foreach (var canvas in host.Canvases.InDrawingOrder())
            Walk(canvas.GameObject, canvas.GameObject, 1f, context);
        return _list;
    }

    private void Walk(GameObject obj, GameObject root, float alpha, DrawContext context)
    {
        if (!obj.ActiveInHierarchy)
            return;
        Mask? mask = null;
        Overhang? overhang = null;
        CameraEffects? effects = null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // A canvas below the walk's root ends this branch, even when disabled; only a walk
                // that starts at that canvas draws it.
                case Canvas when !ReferenceEquals(obj, root):
                    return;
                case TransparencyGroup { Enabled: true } group:
                    // Nested groups multiply: 0.5 under 0.5 gives 0.25. Alpha is passed by value,
                    // so siblings are unaffected.
                    alpha *= group.Alpha;
                    break;
                case Mask { Enabled: true } m:
                    mask = m;
                    break;
                case Overhang { Enabled: true } o:
                    overhang = o;
                    break;
                case CameraEffects { Enabled: true, IsActive: true } e:
                    effects = e;
                    break;
            }
        }
        if (alpha <= 0)
            return;
        if (effects is not null)
            _list.Add(new DrawCommand { Kind = DrawCommandKind.PushLayer, Quad = context.QuadOf(obj.Transform), Effects = effects.State, Alpha = alpha, Owner = obj });
        context.Alpha = alpha;
        context.CurrentObject = obj;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IDrawable drawable && components[i].Enabled)
            {
                // Set again for each drawable because the context is shared and an earlier Draw
                // could have changed it.
                context.Alpha = alpha;
                context.CurrentObject = obj;
                drawable.Draw(context);
            }
        }
        // Pushed after the object's own drawables, so the mask clips only the children.
        if (mask is not null)
            _list.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Quad = context.QuadOf(obj.Transform), Alpha = alpha, Owner = obj });
        if (overhang is not null)
        {
            var r = obj.Transform.Rect;
            float g = overhang.Grow;
            // Grows every side by g: 100x50 at (0,0) with g = 10 becomes 120x70 at (-10,-10).
            var grown = new Scene.Rect(r.X - g, r.Y - g, r.Width + 2 * g, r.Height + 2 * g);
            _list.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Quad = context.QuadOf(obj.Transform, grown), Alpha = alpha, Owner = obj, Escapes = true });
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], root, alpha, context);
        // Pops run in reverse push order: overhang, mask, layer.
        if (overhang is not null)
            _list.Add(new DrawCommand { Kind = DrawCommandKind.PopClip, Owner = obj });
        if (mask is not null)
            _list.Add(new DrawCommand { Kind = DrawCommandKind.PopClip, Owner = obj });
        if (effects is not null)
            _list.Add(new DrawCommand { Kind = DrawCommandKind.PopLayer, Owner = obj });
    }
}
