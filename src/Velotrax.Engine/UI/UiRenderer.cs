using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>
/// Draws the UI of a world after its frame: every active canvas in sort order, each tree depth-first (an object's
/// graphics, then its children in order), so later siblings cover earlier ones. Group alpha multiplies down the
/// tree, a subtree at alpha 0 is skipped, and a <see cref="RectMask"/> clips its children (the rectangle pushed is
/// already cut to the enclosing clip). Drawing reads the tree and changes nothing.
/// Text reaches <see cref="ICanvasRenderer.DrawText"/> as plain strings in logical order, one per line and colour run;
/// shaping and right-to-left ordering (Arabic) are up to the backend, as is measuring such strings.
/// </summary>
public static class UiRenderer
{
    public static void Draw(World world, ICanvasRenderer renderer, ITextMeasurer measurer)
    {
        var es = world.TryGetService<EventSystem>();
        if (es == null) return;
        var ctx = es.drawContext;
        ctx.renderer = renderer;
        ctx.measurer = measurer;
        ctx.world = world;
        var list = es.canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled) continue;
            ctx.alpha = 1f;
            ctx.clip = UiRect.Everything;
            DrawNode(c.gameObject, c, ctx);
        }
    }

    /// <summary>Draws with the world's text measurer (the backend's, else the estimate).</summary>
    public static void Draw(World world, ICanvasRenderer renderer) => Draw(world, renderer, Text.MeasurerOf(world));

    private static void DrawNode(GameObject go, Canvas root, UiDrawContext ctx)
    {
        if (!go.activeInHierarchy) return;
        float alpha = ctx.alpha;
        var clip = ctx.clip;
        var comps = go.components;
        RectTransform? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            switch (c)
            {
                case Canvas cv when !ReferenceEquals(cv, root):
                    return; // drawn in its own turn
                case CanvasGroup g:
                    ctx.alpha = g.ignoreParentGroups ? g.alpha : ctx.alpha * g.alpha;
                    break;
                case RectMask:
                    mask = go.GetComponent<RectTransform>();
                    break;
            }
        }
        if (ctx.alpha <= 0f)
        {
            ctx.alpha = alpha;
            return;
        }

        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IUiDrawHook hook && c.enabled && !c.destroyed)
            {
                try { hook.DrawHook(ctx); }
                catch (Exception ex) { go.Log.Error($"{c.GetType().Name} draw on '{go.name}'", ex); }
            }
        }

        var children = go.transform.children;
        if (children.Count > 0)
        {
            bool pushed = false;
            if (mask != null)
            {
                var r = mask.GetWorldRect().Intersect(ctx.clip);
                ctx.clip = r;
                ctx.renderer.PushClip(r.min, r.max);
                pushed = true;
            }
            if (!ctx.clip.isEmpty)
                for (int i = 0; i < children.Count; i++) DrawNode(children[i].gameObject, root, ctx);
            if (pushed) ctx.renderer.PopClip();
        }
        ctx.alpha = alpha;
        ctx.clip = clip;
    }
}
