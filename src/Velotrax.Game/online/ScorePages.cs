/*
 * Builds the record page and the results page from code and later opens them through the
 * containers held in Modules. A build method puts the page's behaviour on a child named
 * PageObjectName, lays out a canvas beside it under the same container, and fills the behaviour's
 * fields with the widgets it has to update. The open methods find that behaviour again by the
 * child's name, so a page has to be built before it can be opened; until then they return false.
 * The results page also gets three ScoreBoard objects wired to their frames, row templates and
 * loading panels, which ScoreBoard.Build later fills from a reply. The friends board is wired
 * straight into PageAchievement instead.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Online;

/// <summary>
/// Builds the record page and the results page into their containers (each page's behaviour on a child
/// "MainCamera"), and opens them. Names a script can click, under "CanvasAchievement": "ButtonGoHome",
/// "ButtonPlay", "ButtonShop", "ButtonDoubleCoin", "ButtonTopFacebook", "ButtonTopCountry", "ButtonTopWorld",
/// "ButtonTopMultiplayer", "parentListFriend/panelFBLogin/ButtonLogin"; under "CanvasHighScore": "ButtonContinue".
/// </summary>
public static class ScorePages
{
    /// <summary>
    /// Both pages use this same child name and are told apart by their container, so the builders
    /// and the lookups must keep sharing the constant.
    /// </summary>
    public const string PageObjectName = "MainCamera";
    public const string HighScoreCanvas = "CanvasHighScore";
    public const string AchievementCanvas = "CanvasAchievement";
    /// <summary>
    /// Boards start at x = 16, so 16 + 448 = 464 leaves the same 16 margin on a 480 wide layout.
    /// BoardH ends them at 352 + 372 = 724, exactly where ButtonPlay begins.
    /// </summary>
    public const float RowHeight = 52f, BoardW = 448f, BoardH = 372f;

    private static readonly Color Bar = new(0.06f, 0.09f, 0.2f, 0.82f);
    private static readonly Color CardColor = new(0.98f, 0.98f, 1f, 0.94f);
    private static readonly Color Ink = Color.FromBytes(40, 48, 80);

    // ---- opening ----

    public static PageHighScore? HighScore(Modules m) =>
        m.containHighScore?.transform.Find(PageObjectName)?.gameObject.GetComponent<PageHighScore>();

    /// <summary>
    /// Gives null when the container is not set, when it has no child of that name, or when that
    /// child lacks the behaviour; the openers treat the three cases alike.
    /// </summary>
    public static PageAchievement? Achievement(Modules m) =>
        m.containAchievement?.transform.Find(PageObjectName)?.gameObject.GetComponent<PageAchievement>();

    /// <summary>Shows the record page over the run and opens it; false when the scene has none.</summary>
    public static bool OpenHighScore(Modules m)
    {
        // The lookup comes before any change of visibility, so a false result leaves the run on
        // screen as it was.
        var page = HighScore(m);
        if (page == null) return false;
        // A page was found through this container, so it cannot be null here.
        m.containHighScore!.SetActive(true);
        m.containMainGame?.SetActive(false);
        // Called last, with the container already shown: CallStart starts the count-up and places
        // a new runner model inside that container.
        page.CallStart();
        return true;
    }

    /// <summary>Shows the results page and opens it; false when the scene has none.</summary>
    public static bool OpenAchievement(Modules m)
    {
        // Nothing here hides the record page; PageHighScore.MovePageOver switches its own
        // container off before calling this.
        var page = Achievement(m);
        if (page == null) return false;
        m.containAchievement!.SetActive(true);
        m.containMainGame?.SetActive(false);
        page.CallStart();
        return true;
    }

    /// <summary>The mystery-box page, with "ShowAchievement" as the page after it; false when the scene has none.</summary>
    public static bool OpenMysteryBox(Modules m)
    {
        // Set before the page opens, and left set even if opening fails; in that case MovePageOver
        // goes on to the results directly.
        m.nextPageOpenBox = "ShowAchievement";
        return m.OpenMysteryBoxPage();
    }

    // ---- the record page ----

    public static PageHighScore BuildHighScore(World world, Modules modules, GameObject container)
    {
        // The labels below index their text arrays with this value, so the stored setting goes
        // through ValidIndex first.
        int lang = AllLanguages.ValidIndex(modules.indexLanguage);
        var holder = UiBuilder.Child(container, PageObjectName);
        // The behaviour must exist before the widgets, because the tap button is bound to its
        // TapToContinue method and the texts are stored in its fields.
        var page = holder.AddComponent<PageHighScore>();
        var canvas = UiBuilder.Canvas(world, HighScoreCanvas, 1, container.transform);
        UiBuilder.Panel(canvas, "TopShade", 0f, 0f, 480f, 300f, new Color(0.05f, 0.08f, 0.2f, 0.55f));
        var title = UiBuilder.Panel(canvas, "Title", 40f, 70f, 400f, 86f, UiPalette.Orange, 28f);
        page.textTitleHighScore = UiBuilder.FillLabel(title.gameObject, "TextTitleHighScore", AllLanguages.otherNewHighScore[lang], 34,
            UiPalette.White, bold: true);
        page.textHighScore = UiBuilder.Label(canvas, "TextHighScore", 40f, 170f, 400f, 100f, "0", 76, UiPalette.Yellow, bold: true);
        // The effect has to sit on the text's own object: CallStart looks for it there with
        // GetComponent and, if it finds none, writes the final score at once without counting.
        var effect = page.textHighScore.gameObject.AddComponent<EffectUpScore>();
        effect.myText = page.textHighScore;
        effect.timeEffect = 60;
        // A button with zero alpha and no caption over the whole 480 x 800 area, so a tap anywhere
        // continues, just as the back key does in PageHighScore.Update.
        var tap = UiBuilder.Button(canvas, "ButtonContinue", 0f, 0f, 480f, 800f, new Color(0f, 0f, 0f, 0f), "", 10, page.TapToContinue, radius: 0f);
        tap.transform.Find("ButtonContinueShadow");
        // The button itself is invisible, so a shadow object beside it on the canvas would be the
        // only part to show; it is switched off if there is one.
        canvas.transform.Find("ButtonContinueShadow")?.gameObject.SetActive(false);
        var hint = UiBuilder.Panel(canvas, "TapBack", 90f, 680f, 300f, 60f, new Color(0.08f, 0.1f, 0.22f, 0.6f), 30f);
        hint.gameObject.AddComponent<UiPulse>();
        // This text is only the initial one: CallStart runs ChangeAllLanguage, which rewrites it
        // and the title in the language current at opening.
        page.textTapToContinue = UiBuilder.FillLabel(hint.gameObject, "TextTapToContinue", AllLanguages.otherTapContinue[lang], 26,
            UiPalette.White, bold: true);
        return page;
    }

    // ---- the results page ----

    public static PageAchievement BuildAchievement(World world, Modules modules, GameObject container)
    {
        int lang = AllLanguages.ValidIndex(modules.indexLanguage);
        var holder = UiBuilder.Child(container, PageObjectName);
        var page = holder.AddComponent<PageAchievement>();
        var canvas = UiBuilder.Canvas(world, AchievementCanvas, 1, container.transform);

        // top bar: home, keys, coins
        UiBuilder.Panel(canvas, "TopBar", 0f, 0f, 480f, 66f, Bar);
        UiBuilder.Button(canvas, "ButtonGoHome", 8f, 8f, 56f, 48f, UiPalette.Orange, "<", 26, page.ButtonGoHomeClick);
        // The two pills sit side by side: 200 + 122 = 322, which leaves 8 before the coins pill at
        // 330.
        page.textKey = Pill(canvas, "Keys", 200f, UiPalette.Blue);
        page.textCoin = Pill(canvas, "Coins", 330f, UiPalette.Yellow);

        // the run: score and coins, the offer to double the coins
        var card = UiBuilder.Panel(canvas, "Result", 176f, 78f, 288f, 150f, CardColor, 22f).gameObject;
        page.textScore = UiBuilder.Label(card, "TextScore", 14f, 6f, 260f, 30f, AllLanguages.topScore[lang], 18, Ink, TextAnchor.MiddleLeft, bold: true);
        page.textHighScore = CountText(card, "TextHighScore", 14f, 34f, 260f, 54f, 44, UiPalette.Orange);
        UiBuilder.Panel(card, "IconCoin", 16f, 104f, 30f, 30f, UiPalette.Yellow, 15f);
        page.textHighCoin = CountText(card, "TextHighCoin", 54f, 96f, 220f, 46f, 32, Ink);
        page.doubleCoin = UiBuilder.Button(canvas, "ButtonDoubleCoin", 176f, 236f, 288f, 52f, Color.white,
            AllLanguages.topDoubleCoin[lang], 18, page.DoubleCoins, Color.black, radius: 18f);
        page.textDoubleCoin = UiBuilder.LabelOf(page.doubleCoin);

        // tabs
        string[][] tabs = [AllLanguages.topTopFriend, AllLanguages.topTopCountry, AllLanguages.topTopWorld, AllLanguages.topTopMultiplayer];
        // The tab arrays are parallel: index i picks the caption, object name, click handler,
        // colour and label list of one tab. A new tab needs an entry in each array, a higher loop
        // bound and a narrower step.
        string[] names = ["ButtonTopFacebook", "ButtonTopCountry", "ButtonTopWorld", "ButtonTopMultiplayer"];
        Action[] clicks = [page.ButtonTopFacebookClick, page.ButtonTopCountryClick, page.ButtonTopWorldClick, page.ButtonTopMultiplayerClick];
        Color[] colors = [UiPalette.Blue, UiPalette.Green, UiPalette.Purple, UiPalette.Pink];
        List<Text>[] tabLabels = [page.textTopFriend, page.textTopCountry, page.textTopWorld, page.textTopMultiplayer];
        for (int i = 0; i < 4; i++)
        {
            // Tabs are 109 wide with a step of 113, giving x = 16, 129, 242 and 355; the last one
            // ends at 464, flush with the right edge of the boards.
            var b = UiBuilder.Button(canvas, names[i], 16f + i * 113f, 300f, 109f, 44f, colors[i], tabs[i][lang], 12, clicks[i], radius: 14f);
            var label = UiBuilder.LabelOf(b);
            // Each list collects two labels, the tab's caption here and the title of the matching
            // board further down, so both can be updated together.
            if (label != null) tabLabels[i].Add(label);
        }

        // the boards
        page.parentListFriend = BuildFriends(canvas, page, modules, lang);
        // The four boards occupy the same rectangle, so only one may be active at a time; the
        // other three are switched off once built.
        BoardFrame(canvas, page, page.country, "parentListCountry", "panelLoadingC", AllLanguages.topTopCountry, page.textTopCountry, lang, modules);
        BoardFrame(canvas, page, page.world, "parentListWorld", "panelLoadingB", AllLanguages.topTopWorld, page.textTopWorld, lang, modules);
        BoardFrame(canvas, page, page.multiplayer, "parentListMultiplayer", "panelLoadingD", AllLanguages.topTopMultiplayer,
            page.textTopMultiplayer, lang, modules);
        // the Country board is the first one shown
        page.parentListFriend.SetActive(false);
        page.world.parentList!.SetActive(false);
        page.multiplayer.parentList!.SetActive(false);

        // bottom row
        UiBuilder.Button(canvas, "ButtonShop", 16f, 730f, 140f, 56f, UiPalette.Teal, AllLanguages.menuShop[lang], 20, page.ButtonShopClick, radius: 18f);
        var play = UiBuilder.Button(canvas, "ButtonPlay", 172f, 724f, 292f, 64f, UiPalette.Green, AllLanguages.menuPlay[lang], 30,
            page.ButtonPlayClick, radius: 22f);
        page.textPlay = UiBuilder.LabelOf(play);
        return page;
    }

    private static Text Pill(GameObject canvas, string name, float x, Color icon)
    {
        var pill = UiBuilder.Panel(canvas, name, x, 12f, 122f, 42f, new Color(1f, 1f, 1f, 0.16f), 21f);
        UiBuilder.Panel(pill.gameObject, "Icon", 6f, 6f, 30f, 30f, icon, 15f);
        return UiBuilder.Label(pill.gameObject, "Text", 40f, 0f, 78f, 42f, "0", 22, UiPalette.White, bold: true);
    }

    /// <summary>
    /// Text and effect share one object, so code that holds only the Text can reach its count-up
    /// with GetComponent, as PageHighScore.CallStart does with its own score.
    /// </summary>
    private static Text CountText(GameObject parent, string name, float x, float y, float w, float h, int size, Color color)
    {
        var t = UiBuilder.Label(parent, name, x, y, w, h, "0", size, color, TextAnchor.MiddleLeft, bold: true);
        var effect = t.gameObject.AddComponent<EffectUpScore>();
        effect.myText = t;
        effect.timeEffect = 40;
        return t;
    }

    /// <summary>The frame of one board: title, clipped scroll area, loading panel and its list template.</summary>
    private static void BoardFrame(GameObject canvas, PageAchievement page, ScoreBoard board, string name, string loadingName,
        string[] title, List<Text> titles, int lang, Modules modules)
    {
        var frame = UiBuilder.Panel(canvas, name, 16f, 352f, BoardW, BoardH, CardColor, 20f, raycast: true).gameObject;
        var label = UiBuilder.Label(frame, "TextTitle", 0f, 0f, BoardW, 40f, title[lang], 20, Ink, bold: true);
        titles.Add(label);
        var view = UiBuilder.Rect(frame, "Viewport", 0f, 42f, BoardW, BoardH - 48f);
        // The scroll component must be on the object given as listParent: ScoreBoard.Build looks
        // for it there and makes each new list its content. Without it the rows would appear but
        // not scroll.
        var scroll = view.AddComponent<ScrollRect>();
        scroll.viewport = RectTransform.Of(view);
        scroll.movementType = MovementType.Clamped;
        // the frame is the board's container (showing it is choosing the tab); lists go into its scroll view
        board.parentList = frame;
        board.listParent = view;
        board.pointList = Vector3.Zero;
        // Each board gets its own template. Build copies it for every reply and destroys only the
        // previous copy, so the template stays usable for the next list.
        board.listTemp = ListTemplate(modules);
        board.panelLoading = Loading(frame, loadingName, page, lang);
        // Hidden until ScoreBoard.ShowLoading; a Build that runs to its end hides it again.
        board.panelLoading.SetActive(false);
    }

    private static GameObject Loading(GameObject frame, string name, PageAchievement page, int lang)
    {
        // Covers the same area as the scroll view and is added after it, leaving the board's title
        // uncovered.
        var panel = UiBuilder.Panel(frame, name, 0f, 42f, BoardW, BoardH - 48f, new Color(1f, 1f, 1f, 0.8f), 20f).gameObject;
        var text = UiBuilder.FillLabel(panel, "TextLoading", AllLanguages.topLoading[lang], 26, Ink, bold: true);
        // ScoreBoard.ShowLoading finds this through GetComponentInChildren, so it may sit on the
        // label instead of the panel.
        var loading = text.gameObject.AddComponent<TextLoading>();
        loading.textLoading = text;
        page.textLoading.Add(text);
        return panel;
    }

    /// <summary>A list object holding one row: "Index", "Avatar", "Name" and "Score" on a white tile.</summary>
    private static GameObject ListTemplate(Modules modules)
    {
        var list = new GameObject("ListTop");
        RectTransform.Of(list).SetRect(0f, 0f, BoardW, RowHeight);
        // ScoreBoard.Build finds the row and its children by these names. A renamed child is
        // skipped silently and its field stays unfilled; without "Row" no rows are made at all.
        // Build also takes the distance between rows from this tile's height and tints its image
        // on odd lines.
        var row = UiBuilder.Panel(list, "Row", 8f, 0f, BoardW - 16f, RowHeight - 4f, Color.white, 12f).gameObject;
        UiBuilder.Label(row, "Index", 6f, 0f, 40f, RowHeight - 4f, "1", 20, UiPalette.Orange, bold: true);
        var avatar = UiBuilder.Panel(row, "Avatar", 50f, 4f, 40f, 40f, Color.white, 20f);
        // The placeholder picture a row shows until another sprite is assigned to it.
        avatar.sprite = modules.iconAvatarNull;
        avatar.preserveAspect = true;
        UiBuilder.Label(row, "Name", 98f, 0f, 210f, RowHeight - 4f, "", 18, Ink, TextAnchor.MiddleLeft, bold: true);
        // x = 448 - 16 - 120 = 312, just past the name column, which ends at 308; the text ends at
        // 424, 8 inside the 432 wide tile.
        UiBuilder.Label(row, "Score", BoardW - 16f - 120f, 0f, 112f, RowHeight - 4f, "0", 20, UiPalette.Navy, TextAnchor.MiddleRight, bold: true);
        return list;
    }

    /// <summary>The friends list the social controller copies: "Content" holding one row "Item" (Avatar, Name, Score, Index).</summary>
    private static GameObject FriendListTemplate(Modules modules)
    {
        var list = new GameObject("ListFriend");
        RectTransform.Of(list).SetRect(0f, 0f, BoardW, RowHeight);
        var content = UiBuilder.Child(list, "Content");
        RectTransform.Of(content).Stretch();
        // Columns use the same offsets as ListTemplate and the player's own row in BuildFriends;
        // change the three together or the friends board no longer lines up.
        var row = UiBuilder.Panel(content, "Item", 8f, 0f, BoardW - 16f, RowHeight - 4f, Color.white, 12f).gameObject;
        UiBuilder.Label(row, "Index", 6f, 0f, 40f, RowHeight - 4f, "1", 20, UiPalette.Orange, bold: true);
        var avatar = UiBuilder.Panel(row, "Avatar", 50f, 4f, 40f, 40f, Color.white, 20f);
        avatar.sprite = modules.iconAvatarNull;
        avatar.preserveAspect = true;
        UiBuilder.Label(row, "Name", 98f, 0f, 210f, RowHeight - 4f, "", 18, Ink, TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Label(row, "Score", BoardW - 16f - 120f, 0f, 112f, RowHeight - 4f, "0", 20, UiPalette.Navy, TextAnchor.MiddleRight, bold: true);
        return list;
    }

    /// <summary>Row height of the boards, for the friends list the social controller builds.</summary>
    public static float BoardRowHeight => RowHeight;

    /// <summary>
    /// Unlike BoardFrame this uses no ScoreBoard and no scroll view: the template, list position,
    /// login panel and loading panel go straight into the page's fields.
    /// </summary>
    private static GameObject BuildFriends(GameObject canvas, PageAchievement page, Modules modules, int lang)
    {
        var frame = UiBuilder.Panel(canvas, "parentListFriend", 16f, 352f, BoardW, BoardH, CardColor, 20f, raycast: true).gameObject;
        page.textTopFriend.Add(UiBuilder.Label(frame, "TextTitle", 0f, 0f, BoardW, 40f, AllLanguages.topTopFriend[lang], 20, Ink, bold: true));
        // the player's own row
        var own = UiBuilder.Panel(frame, "RowOwn", 8f, 44f, BoardW - 16f, RowHeight - 4f, UiPalette.Yellow, 12f).gameObject;
        page.fbIndex = UiBuilder.Label(own, "Index", 6f, 0f, 40f, RowHeight - 4f, "1", 20, UiPalette.Navy, bold: true);
        page.fbAvatar = UiBuilder.Panel(own, "Avatar", 50f, 4f, 40f, 40f, Color.white, 20f);
        page.fbAvatar.sprite = modules.iconAvatarNull;
        page.fbName = UiBuilder.Label(own, "Name", 98f, 0f, 210f, RowHeight - 4f, modules.fbName, 18, Ink, TextAnchor.MiddleLeft, bold: true);
        page.fbScore = UiBuilder.Label(own, "Score", BoardW - 136f, 0f, 112f, RowHeight - 4f, "0", 20, UiPalette.Navy, TextAnchor.MiddleRight, bold: true);
        page.listTempFriend = FriendListTemplate(modules);
        // The player's row ends at 44 + 48 = 92, so the list starts below it at 100, the same
        // height at which the login panel begins.
        page.pointListFriend = new System.Numerics.Vector3(0f, 100f, 0f);

        var login = UiBuilder.Panel(frame, "panelFBLogin", 0f, 100f, BoardW, BoardH - 106f, new Color(1f, 1f, 1f, 0f), 20f).gameObject;
        // The amount is a literal between two translated halves, so code that rewrites this label
        // has to insert it again.
        page.textNoteBonus = UiBuilder.Label(login, "TextNoteBonus", 24f, 20f, BoardW - 48f, 80f,
            AllLanguages.topNoteGetStart[lang] + " 10000 " + AllLanguages.topNoteGetEnd[lang], 18, Ink, bold: true);
        var b = UiBuilder.Button(login, "ButtonLogin", 84f, 120f, 280f, 60f, UiPalette.Blue, AllLanguages.topLoginFacebook[lang], 20,
            page.ButtonLoginFacebook, radius: 20f);
        page.textLoginFB = UiBuilder.LabelOf(b);
        page.panelFBLogin = login;
        page.panelLoadingA = Loading(frame, "panelLoadingA", page, lang);
        page.panelLoadingA.SetActive(false);
        return frame;
    }
}
