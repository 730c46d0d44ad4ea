using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Engine.UI;

/// <summary>Short ways to build UI trees in code: each makes a named child object with a rectangle and its widget.</summary>
public static class UiFactory
{
    /// <summary>A canvas at the root of <paramref name="world"/>.</summary>
    public static Canvas CreateCanvas(World world, string name = "Canvas", int sortingOrder = 0)
    {
        var go = world.CreateObject(name);
        RectTransform.Of(go);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty object with a rectangle that fills its parent.</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = RectTransform.Of(go);
        rt.Stretch();
        return rt;
    }

    /// <summary>An empty object with a fixed rectangle at (x, y) from the parent's top-left.</summary>
    public static RectTransform CreateRect(Transform parent, string name, float x, float y, float width, float height)
    {
        var rt = CreateRect(parent, name);
        rt.SetRect(x, y, width, height);
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Color color, float x, float y, float width, float height)
    {
        var rt = CreateRect(parent, name, x, y, width, height);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A label filling its parent; set its rectangle afterwards for another place.</summary>
    public static Text CreateText(Transform parent, string name, string text, int fontSize = 20,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = CreateRect(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Color.white;
        return t;
    }

    /// <summary>A button with a plain background and a centred label child named "Text" (none when <paramref name="label"/> is null).</summary>
    public static Button CreateButton(Transform parent, string name, string? label, Color background,
        float x, float y, float width, float height, int fontSize = 22)
    {
        var img = CreateImage(parent, name, background, x, y, width, height);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (label != null) CreateText(img.transform, "Text", label, fontSize);
        return b;
    }

    /// <summary>A full-parent invisible pointer panel.</summary>
    public static InputPanel CreateInputPanel(Transform parent, string name = "InputPanel")
    {
        var rt = CreateRect(parent, name);
        return rt.gameObject.AddComponent<InputPanel>();
    }

    /// <summary>A vertical scroll view: the view object (with the <see cref="ScrollRect"/>), a stretched "Viewport" (clear image, clips) and its "Content" anchored at the top.</summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, float x, float y, float width, float height, float contentHeight)
    {
        var view = CreateRect(parent, name, x, y, width, height);
        var viewport = CreateRect(view.transform, "Viewport");
        // invisible, but catches drags that start between rows
        viewport.gameObject.AddComponent<Image>().color = Color.clear;
        var content = CreateRect(viewport.transform, "Content");
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(1f, 0f);
        content.pivot = new Vector2(0.5f, 0f);
        content.sizeDelta = new Vector2(0f, contentHeight);
        content.anchoredPosition = Vector2.Zero;
        var sr = view.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        return sr;
    }
}
