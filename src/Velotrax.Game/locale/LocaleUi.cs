/*
 * Assembles dialog parts in code as engine objects, without keeping any state between calls. Rect
 * makes a placed child, Panel puts an image on it, and Button puts a click handler on a Panel;
 * Label uses Rect as well, while FillLabel stretches over its parent instead. Dialog makes the
 * hidden full-screen root and returns it with its card, which is the parent to hand to Title,
 * CloseButton and the other builders. Showing and hiding then go through DialogBox.Open and
 * DialogBox.Close, which drive the Animator attached here.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Locale;

/// <summary>Colours and small building blocks shared by the settings dialog and the language chooser.</summary>
internal static class LocaleUi
{
    public static readonly Color Card = Color.FromBytes(250, 250, 255);
    public static readonly Color Header = Color.FromBytes(56, 128, 236);
    public static readonly Color Row = Color.FromBytes(232, 238, 250);
    public static readonly Color Value = Color.FromBytes(56, 128, 236);
    public static readonly Color Privacy = Color.FromBytes(150, 92, 232);
    /// <summary>
    /// Also the fill of CloseButton, so a change here recolours that button too.
    /// </summary>
    public static readonly Color Quit = Color.FromBytes(236, 72, 64);
    public static readonly Color Ink = Color.FromBytes(28, 40, 80);
    public static readonly Color Track = Color.FromBytes(196, 206, 226);
    public static readonly Color Fill = Color.FromBytes(72, 204, 96);

    /// <summary>A child with a fixed rectangle at (x, y) from the parent's top-left.</summary>
    public static GameObject Rect(GameObject parent, string name, float x, float y, float width, float height)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform.Of(go).SetRect(x, y, width, height);
        return go;
    }

    public static Image Panel(GameObject parent, string name, float x, float y, float width, float height, Color color,
        float radius = 0f, bool raycast = false)
    {
        var img = Rect(parent, name, x, y, width, height).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        // False by default, so a decorative panel laid over a button does not take its clicks.
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(GameObject parent, string name, float x, float y, float width, float height, string text,
        int size, Color color, TextAnchor alignment)
    {
        var t = Rect(parent, name, x, y, width, height).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        // Text starts in the font for language index 0; a caller that shows another language has
        // to set the font itself.
        t.font = AllLanguages.FontA(0);
        return t;
    }

    /// <summary>A label filling its parent.</summary>
    public static Text FillLabel(GameObject parent, string name, string text, int size, Color color, TextAnchor alignment)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // Stretched rather than given a size, so the label follows its parent when that is
        // resized.
        RectTransform.Of(go).Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.font = AllLanguages.FontA(0);
        return t;
    }

    /// <summary>A rounded button running <paramref name="onClick"/>.</summary>
    public static Button Button(GameObject parent, string name, float x, float y, float width, float height, Color color,
        Action? onClick, float radius = 14f)
    {
        // The image is the button's click area, so it must be a raycast target.
        var img = Panel(parent, name, x, y, width, height, color, radius, raycast: true);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // With a null action the button is still built, and a listener can be added to the
        // returned component later.
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// The full-screen dialog object: a dim backdrop that takes the pointer, the centred card, and the dialog machine
    /// on unscaled time. Starts hidden.
    /// </summary>
    public static (GameObject dialog, GameObject card) Dialog(Transform canvasParent, string name, float cardX, float cardY,
        float cardWidth, float cardHeight)
    {
        var dialog = new GameObject(name);
        dialog.transform.SetParent(canvasParent, false);
        RectTransform.Of(dialog).Stretch();
        var dim = dialog.AddComponent<Image>();
        // Sits on the same object as the Animator because the clips look up DialogBox on the
        // animated root to fade the backdrop, and their events name its methods.
        var box = dialog.AddComponent<DialogBox>();
        box.dim = dim;
        dim.color = box.dimColor;
        var card = Panel(dialog, "Card", cardX, cardY, cardWidth, cardHeight, Card, 24f, raycast: true).gameObject;
        var animator = dialog.AddComponent<Animator>();
        // On scaled time a paused game would freeze the clips, and the event that hides the dialog
        // at the end of closing would not arrive.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = DialogBox.Controller;
        // DialogBox.Open activates the object before it sets its trigger.
        dialog.SetActive(false);
        return (dialog, card);
    }

    /// <summary>A title pill at the top centre of the card that widens with its text.</summary>
    public static Text Title(GameObject dialog, float top, string text)
    {
        var header = new GameObject("Header");
        header.transform.SetParent(dialog.transform, false);
        var hr = RectTransform.Of(header);
        hr.Place(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(220f, 52f));
        var bg = header.AddComponent<Image>();
        bg.color = Header;
        // Half the 52 height, which gives fully round ends.
        bg.cornerRadius = 26f;
        bg.raycastTarget = false;

        var title = new GameObject("TextTitle");
        title.transform.SetParent(header.transform, false);
        // The 40 units between this width and the header's 220 become the label's deltaWidth, so
        // both sizes must be set before AutoScaleUILabel first runs.
        RectTransform.Of(title).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 52f));
        var t = title.AddComponent<Text>();
        t.text = text;
        t.fontSize = 26;
        t.color = Color.white;
        t.alignment = TextAnchor.MiddleCenter;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.font = AllLanguages.FontA(0);

        var scale = title.AddComponent<AutoScaleUILabel>();
        scale.background = hr;
        scale.myText = t;
        scale.widthStart = 180f;
        // Width becomes the larger of 180 and the measured text plus 40: text measuring 200 gives
        // a 240 pill and a 200 text box, while text measuring 90 gives 180 and 140.
        scale.fitMeasuredWidth = true;
        return t;
    }

    /// <summary>The round close button in the card's top-right corner.</summary>
    public static Button CloseButton(GameObject dialog, float x, float y, Action onClick)
    {
        // The position counts from the parent's top-left, so the caller works out the right-hand
        // corner: a 400 wide card with an 8 margin needs x = 400 - 44 - 8 = 348. Radius 22 is half
        // the side, which makes the square a circle.
        var b = Button(dialog, "ButtonClose", x, y, 44f, 44f, Quit, onClick, 22f);
        FillLabel(b.gameObject, "Text", "X", 22, Color.white, TextAnchor.MiddleCenter);
        return b;
    }
}
