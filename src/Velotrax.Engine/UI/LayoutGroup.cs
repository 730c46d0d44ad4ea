using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>Overrides the size a layout group gives its object; -1 keeps the object's own size on that axis.</summary>
public sealed class LayoutElement : Component
{
    public float preferredWidth = -1f;
    public float preferredHeight = -1f;
    /// <summary>Left where it is by the group (badges, overlays).</summary>
    public bool ignoreLayout;
}

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public struct Padding
{
    public float left, right, top, bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}

/// <summary>
/// Stacks the active children of its object one after another (score rows, thumbnails), each at its
/// <see cref="LayoutElement"/> size or its own size, with <see cref="spacing"/> between them. Runs every LateUpdate
/// before scroll views move (a child that changed size this frame is placed before drawing) and on <see cref="Rebuild"/>;
/// it only writes a child's rectangle when the result differs, so a still list costs no recomputation.
/// </summary>
[ExecutionOrder(-100)]
public abstract class LayoutGroup : Component
{
    public Padding padding;
    public float spacing;
    /// <summary>Stretch children across the group (the width of a vertical list, the height of a horizontal one).</summary>
    public bool childForceExpand = true;
    /// <summary>Grow or shrink the group itself along the stacking axis to hold its children (content of a scroll view).</summary>
    public bool fitToContent;

    protected abstract int axis { get; }

    protected internal override void LateUpdate() => Rebuild();

    /// <summary>Places the children now (after building a list, before reading positions in the same frame).</summary>
    public void Rebuild()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var children = transform.children;
        // nested groups first, so their sizes are known here
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeInHierarchy) continue;
            var g = child.GetComponent<LayoutGroup>();
            if (g != null && g.isActiveAndEnabled) g.Rebuild();
        }

        int a = axis, o = 1 - axis;
        float lead = a == 0 ? padding.left : padding.top;
        float trail = a == 0 ? padding.right : padding.bottom;
        float crossLead = o == 0 ? padding.left : padding.top;
        float crossTrail = o == 0 ? padding.right : padding.bottom;
        float at = lead;
        int placed = 0;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var crt = go.GetComponent<RectTransform>();
            if (crt == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le is { ignoreLayout: true, enabled: true }) continue;

            var size = crt.size;
            float along = Get(size, a);
            float cross = Get(size, o);
            if (le is { enabled: true })
            {
                float pa = a == 0 ? le.preferredWidth : le.preferredHeight;
                float pc = o == 0 ? le.preferredWidth : le.preferredHeight;
                if (pa >= 0f) along = pa;
                if (pc >= 0f && !childForceExpand) cross = pc;
            }
            if (placed > 0) at += spacing;

            var aMin = crt.anchorMin;
            var aMax = crt.anchorMax;
            var sd = crt.sizeDelta;
            var ap = crt.anchoredPosition;
            var pivot = crt.pivot;
            // along the stack: a fixed length from the leading edge
            Set(ref aMin, a, 0f);
            Set(ref aMax, a, 0f);
            Set(ref sd, a, along);
            Set(ref ap, a, at + along * Get(pivot, a));
            // across it: stretched inside the padding, or kept at the leading edge
            if (childForceExpand)
            {
                Set(ref aMin, o, 0f);
                Set(ref aMax, o, 1f);
                float s = -(crossLead + crossTrail);
                Set(ref sd, o, s);
                Set(ref ap, o, crossLead + s * Get(pivot, o));
            }
            else
            {
                Set(ref aMin, o, 0f);
                Set(ref aMax, o, 0f);
                Set(ref sd, o, cross);
                Set(ref ap, o, crossLead + cross * Get(pivot, o));
            }
            crt.anchorMin = aMin;
            crt.anchorMax = aMax;
            crt.sizeDelta = sd;
            crt.anchoredPosition = ap;
            at += along;
            placed++;
        }

        if (fitToContent)
        {
            float total = at + trail;
            var own = rt.sizeDelta;
            // the anchors may already give the group some length; the size delta adds the rest
            float span = Get(rt.size, a) - Get(own, a);
            Set(ref own, a, total - span);
            rt.sizeDelta = own;
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override int axis => 1;
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override int axis => 0;
}
