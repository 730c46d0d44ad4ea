using Velotrax.Engine.Core;
using Velotrax.Engine.Services;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.Ui;
using Velotrax.Game.State;

namespace Velotrax.Game.Ads;

/// <summary>
/// The rate dialog: sends the player to the game's store page in the browser and remembers that they rated,
/// after which it no longer opens by itself. Closing it without rating changes nothing.
/// </summary>
public sealed class MessageRate : GameBehaviour
{
    public Text? textTitle, textNote, textButton;
    /// <summary>The five stars' pictures, "Star0".."Star4" under the box.</summary>
    public readonly Image?[] stars = new Image?[5];

    /// <summary>The stars the player chose (1 to 5); all five until they pick.</summary>
    public int rating { get; private set; } = 5;

    /// <summary>Fills the stars up to <paramref name="value"/> (a star pressed by pointer, Enter or the pad's A).</summary>
    public void SetRating(int value)
    {
        rating = Math.Clamp(value, 1, 5);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] is { } img) img.sprite = i < rating ? StarSprites.Filled : StarSprites.Outline;
    }

    /// <summary>The address the rate button opens: the store page with the store query.</summary>
    public string StoreAddress => Modules.Settings.storePageAddress + Modules.linkStoreGame;

    public void StartShowMessage()
    {
        int lang = AllLanguages.ValidIndex(Modules.indexLanguage);
        Set(textTitle, AllLanguages.menuRate[lang], AllLanguages.FontA(lang));
        Set(textNote, AllLanguages.menuNoteRate[lang], AllLanguages.FontB(lang));
        Set(textButton, AllLanguages.menuButtonRate[lang], AllLanguages.FontA(lang));
    }

    public void ButtonRateClick()
    {
        var m = Modules;
        var device = World.TryGetService<DeviceServices>();
        if (device != null) device.OpenUrl(StoreAddress);
        else Log.Warn("rate: no device services to open the store page with");
        m.clickRate = 1;
        m.SaveRateGame();
        ButtonCloseClick();
    }

    public void ButtonCloseClick()
    {
        Dialog.Of(gameObject)?.Close();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    private static void Set(Text? t, string text, FontRef font)
    {
        if (t == null) return;
        t.text = text;
        t.font = font;
    }

    /// <summary>Builds the dialog. Names a script can click: "CanvasDialogs/rateBox/Box/ButtonRate", ".../ButtonClose".</summary>
    public static GameObject Build(GameObject dialogs)
    {
        var (dialog, box) = UiBuilder.Dialog(dialogs, "rateBox", 400f, 330f, UiPalette.Panel);
        var rate = dialog.AddComponent<MessageRate>();
        UiBuilder.Panel(box, "Header", 0f, 0f, 400f, 70f, UiPalette.Pink, 22f);
        rate.textTitle = UiBuilder.Label(box, "Title", 20f, 0f, 360f, 70f, "", 30, UiPalette.White, bold: true);
        for (int i = 0; i < 5; i++)
        {
            int value = i + 1;
            // a clear button under each star: it takes the focus and the press, the star is drawn over it
            var b = UiBuilder.FlatButton(box, "Star" + i, 56f + i * 58f, 92f, 52f, 52f, Color.clear, "", 0, () => rate.SetRating(value), radius: 26f);
            var star = UiBuilder.Child(b.gameObject, "Shape");
            RectTransform.Of(star).Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(46f, 46f));
            var img = star.AddComponent<Image>();
            img.color = UiPalette.Yellow;
            img.raycastTarget = false;
            rate.stars[i] = img;
        }
        rate.SetRating(5);
        rate.textNote = UiBuilder.Label(box, "Note", 24f, 156f, 352f, 60f, "", 22, UiPalette.Ink);
        rate.textNote.supportRichText = true;
        var button = UiBuilder.Button(box, "ButtonRate", 70f, 236f, 190f, 58f, UiPalette.Green, "RATE", 26, rate.ButtonRateClick);
        rate.textButton = UiBuilder.LabelOf(button);
        UiBuilder.Button(box, "ButtonClose", 276f, 236f, 70f, 58f, UiPalette.Red, "X", 26, rate.ButtonCloseClick);
        return dialog;
    }
}
