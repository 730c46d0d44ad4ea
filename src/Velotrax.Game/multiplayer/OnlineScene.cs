/*
 * Assembles the online race's interface and its room manager in code, for a page that already
 * exists. Build makes the dialogs and stores them on the page, links them, fills the HUD panels
 * and last creates the manager with the references it needs. The helpers lay out rectangles in
 * fixed units and attach the components that act later. The manager's object stays inactive until
 * its fields are set, because its Awake reads them. A missing HUD panel is skipped, not created.
 */
using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.Rendering;
using Velotrax.Engine.UI;
using Velotrax.Game.Chaser;
using Velotrax.Game.Run;
using Velotrax.Game.Run.Display;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Multiplayer;

/// <summary>
/// The online race in the "MainGame" scene: the room manager with its live-view camera and stream templates,
/// quick match, the named-room lobby and its room dialog, the opponent panel with its banner, the large win
/// or lose text, the result backdrop and the result dialog.
/// </summary>
public static class OnlineScene
{
    public const string ManagerName = "NetworkManager";
    public const float BannerSeconds = 2.4f;

    /// <summary>Builds it all; the HUD panels (opponent panel, win-lose text, backdrop) must exist on the page.</summary>
    public static void Build(GameObject dialogs, PageMainGame page)
    {
        var world = dialogs.World!;
        page.findOpponentsBox = BuildFindOpponent(dialogs, page);
        page.networkBox = BuildNetwork(dialogs, page);
        page.roomBox = BuildRoom(dialogs);
        page.Modules.resultOnlineBox = BuildResult(dialogs, page);
        // These links wait until the dialogs exist: quick match needs the lobby's object and the
        // lobby needs the room dialog's, so neither can be set while its own dialog is being
        // built.
        page.findOpponentsBox.GetComponent<MessageFindOpponent>()!.networkBox = page.networkBox;
        page.networkBox.GetComponent<MessageNetwork>()!.roomBox = page.roomBox;
        var image = FillOpponentPanel(page);
        // the result backdrop and the large text outlive the in-run layer, which the result hides: they move to
        // a canvas of their own on the main page, the text over the backdrop, both under the dialogs
        if (page.Modules.containMainGame != null)
        {
            // Without containMainGame the two panels stay under their present parents, and the
            // Fill calls below still work on them. The backdrop is moved before the text, which
            // decides the one that lies on top.
            var result = UiBuilder.Canvas(world, "CanvasOnlineResult", 5, page.Modules.containMainGame.transform);
            page.Modules.parentResultOnline?.transform.SetParent(result.transform, false);
            page.Modules.panelTextEffectWinLose?.transform.SetParent(result.transform, false);
        }
        FillWinLoseText(page);
        FillResultBackdrop(page);

        var go = world.CreateObject(ManagerName);
        // Switched off before the manager is added, so that Awake does not run on empty fields: it
        // registers the stream templates only if they are set by then, and the start handshake
        // instantiates its streams from them.
        go.SetActive(false);
        var manager = go.AddComponent<NetworkMagnager>();
        manager.page = page;
        manager.messageFindBox = page.findOpponentsBox;
        manager.networkBox = page.networkBox;
        manager.roomBox = page.roomBox;
        manager.imageShowLive = image;
        // The templates are functions, not objects: a call builds a new stream object in the world
        // it is given. The manager later looks for the peer's copy under this same name with
        // (Clone) added, so both must use the same name field.
        manager.tranSyncServer = w => StreamObject(w, manager.nameSyncServer);
        manager.tranSyncClient = w => StreamObject(w, manager.nameSyncClient);
        // the small extra camera: it films what the player sees, into the 60 × 80 picture that is sent
        manager.renderTarget = new RenderTarget(60, 80);
        // The camera object starts switched off. SendStartGame activates it and ResetRoom
        // deactivates it, so it films from a race's start to its end.
        var cam = world.CreateObject("CameraRender", page.transform);
        var camera = cam.AddComponent<Camera>();
        camera.isMain = false;
        camera.fieldOfView = 62f;
        camera.targetTexture = manager.renderTarget;
        cam.SetActive(false);
        manager.cameraRender = cam;
        // Activation comes last, since it lets Awake run: that publishes the object as
        // Modules.networkManager, gives its view the fixed number and registers the remote calls
        // and both templates.
        go.SetActive(true);
    }

    /// <summary>
    /// The view's observed field ties the serialization ticks to the live component, so a stream
    /// without it would carry no frames. Nothing starts here: StartStream in NetworkMagnager sets
    /// the direction and the images first and then calls CallStart.
    /// </summary>
    private static GameObject StreamObject(World world, string name)
    {
        var go = world.CreateObject(name);
        go.AddComponent<NetworkView>();
        var live = go.AddComponent<SendViewEnemyNew>();
        go.GetComponent<NetworkView>()!.observed = live;
        return go;
    }

    // ---- quick match ----

    private static GameObject BuildFindOpponent(GameObject dialogs, PageMainGame page)
    {
        var (dialog, box) = UiBuilder.Dialog(dialogs, "findOpponentsBox", 400f, 420f, UiPalette.Panel);
        var find = dialog.AddComponent<MessageFindOpponent>();
        // the back key closes it as its close button does: timers stopped, the room left
        Dialog.Of(dialog)!.onBack = find.ButtonCloseBox;
        UiBuilder.Panel(box, "Header", 0f, 0f, 400f, 70f, UiPalette.Green, 22f);
        page.textFindOpponents = UiBuilder.Label(box, "TextTitle", 0f, 0f, 400f, 70f, "FIND OPPONENT", 28, UiPalette.White,
            TextAnchor.MiddleCenter, bold: true);
        find.myAvatar = Avatar(box, "MyAvatar", 40f, 100f);
        find.enemyAvatar = Avatar(box, "EnemyAvatar", 250f, 100f);
        UiBuilder.Label(box, "TextVS", 150f, 130f, 100f, 60f, "VS", 34, UiPalette.Orange, TextAnchor.MiddleCenter, bold: true);
        var loading = UiBuilder.Rect(box, "iconLoading", 100f, 230f, 200f, 60f);
        var dots = UiBuilder.FillLabel(loading, "Text", "Searching", 18, UiPalette.Navy, TextAnchor.MiddleCenter, bold: true);
        var tl = loading.AddComponent<TextLoading>();
        tl.textLoading = dots;
        tl.originText = "Searching";
        find.iconLoading = loading;
        // The number overlaps the searching text (220 to 300 against 230 to 290 down the box), so
        // it starts hidden; showing both would draw one over the other.
        var num = UiBuilder.Label(box, "numLoading", 150f, 220f, 100f, 80f, "3", 60, UiPalette.Orange, TextAnchor.MiddleCenter, bold: true);
        num.gameObject.SetActive(false);
        find.numLoading = num;
        UiBuilder.Button(box, "ButtonRooms", 40f, 320f, 150f, 60f, UiPalette.Blue, "ROOMS", 22, find.ButtonRooms, radius: 18f);
        UiBuilder.Button(box, "ButtonClose", 210f, 320f, 150f, 60f, UiPalette.Red, "CLOSE", 22, find.ButtonCloseBox, radius: 18f);
        return dialog;
    }

    private static Image Avatar(GameObject box, string name, float x, float y)
    {
        // The frame goes in first so that it lies behind the picture, and is 4 units larger on
        // each side: 110 + 2 × 4 = 118.
        UiBuilder.Panel(box, name + "Frame", x - 4f, y - 4f, 118f, 118f, UiPalette.Navy, 20f);
        var img = UiBuilder.Panel(box, name, x, y, 110f, 110f, UiPalette.White, 16f);
        img.preserveAspect = true;
        return img;
    }

    // ---- the named-room lobby ----

    private static GameObject BuildNetwork(GameObject dialogs, PageMainGame page)
    {
        var (dialog, box) = UiBuilder.Dialog(dialogs, "networkBox", 440f, 660f, UiPalette.Panel);
        var lobby = dialog.AddComponent<MessageNetwork>();
        Dialog.Of(dialog)!.onBack = lobby.ButtonCloseBox;
        UiBuilder.Panel(box, "Header", 0f, 0f, 440f, 64f, UiPalette.Blue, 22f);
        UiBuilder.Button(box, "ButtonNetwork", 16f, 10f, 150f, 44f, UiPalette.Teal, "ROOMS", 18, lobby.ButtonNetwork, radius: 14f);
        UiBuilder.Button(box, "ButtonRanking", 176f, 10f, 150f, 44f, UiPalette.Purple, "RANKING", 18, lobby.ButtonRanking, radius: 14f);
        UiBuilder.Button(box, "ButtonClose", 376f, 10f, 48f, 44f, UiPalette.Red, "X", 20, lobby.ButtonCloseBox, radius: 14f);

        // The rooms and ranking pages share one rectangle below the 64 high header (64 + 596 =
        // 660, the box's height), so only one should be active at a time; the ranking page is
        // switched off at the end.
        var net = UiBuilder.Rect(box, "panelNetwork", 0f, 64f, 440f, 596f);
        lobby.panelNetwork = net;
        var loadingA = UiBuilder.Label(net, "loadingTextA", 0f, 200f, 440f, 60f, "Loading", 24, UiPalette.Navy, TextAnchor.MiddleCenter, bold: true);
        loadingA.gameObject.AddComponent<TextLoading>().textLoading = loadingA;
        lobby.loadingTextA = loadingA.gameObject;
        var full = UiBuilder.Rect(net, "contentFullA", 0f, 0f, 440f, 596f);
        lobby.contentFullA = full;
        UiBuilder.Label(full, "LabelPlay", 20f, 12f, 120f, 44f, "PLAYER", 16, UiPalette.Navy, TextAnchor.MiddleLeft, bold: true);
        lobby.inputNamePlay = Input(full, "InputNamePlay", 140f, 12f, 280f, 44f, "Your name");
        UiBuilder.Label(full, "LabelRoom", 20f, 64f, 120f, 44f, "ROOM", 16, UiPalette.Navy, TextAnchor.MiddleLeft, bold: true);
        lobby.inputNameRoom = Input(full, "InputNameRoom", 140f, 64f, 280f, 44f, "Room name");
        UiBuilder.Button(full, "ButtonCreateRoom", 20f, 120f, 190f, 52f, UiPalette.Green, "CREATE", 20, lobby.ButtonCreateRoom, radius: 16f);
        UiBuilder.Button(full, "ButtonJoinRandom", 230f, 120f, 190f, 52f, UiPalette.Orange, "JOIN RANDOM", 18, lobby.ButtonJoinRandom, radius: 16f);
        UiBuilder.Panel(full, "ListBack", 20f, 188f, 400f, 392f, new Color(0.9f, 0.92f, 0.97f, 1f), 16f);
        var list = UiBuilder.Rect(full, "contentListRoom", 20f, 188f, 400f, 392f);
        lobby.contentListRoom = list;
        // Distance from the top of one row to the next: the 34 high template plus a gap of 4. The
        // template's offset below repeats the 38, so both must change together.
        lobby.RowStep = 38f;
        // the row template sits one step above the first row and stays hidden
        var item = UiBuilder.Rect(list, "Item", 6f, 6f - 38f, 388f, 34f);
        var itemImage = item.AddComponent<Image>();
        itemImage.color = UiPalette.White;
        itemImage.cornerRadius = 10f;
        var itemButton = item.AddComponent<Button>();
        itemButton.targetGraphic = itemImage;
        var row = item.AddComponent<ButtonRoom>();
        // Despite its name this field gets the lobby dialog, the object that carries
        // MessageNetwork, and not the object with the NetworkMagnager.
        row.networkManagerBox = dialog;
        itemButton.onClick.AddListener(row.ClickButton);
        UiBuilder.Label(item, "Name", 12f, 0f, 290f, 34f, "Room1", 16, UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Label(item, "Member", 300f, 0f, 80f, 34f, "1/2", 16, UiPalette.Blue, TextAnchor.MiddleRight, bold: true);
        item.SetActive(false);

        // The message strip hangs from the box and not from the rooms page, so switching that page
        // off does not hide it; it covers 560 to 640 of the 660 high box.
        var strip = UiBuilder.Rect(box, "quickMessageBox", 20f, 560f, 400f, 80f);
        UiBuilder.Panel(strip, "Back", 0f, 0f, 400f, 80f, UiPalette.Ink.WithAlpha(0.9f), 14f);
        lobby.textContentMessage = UiBuilder.Label(strip, "TextContent", 10f, 0f, 380f, 80f, "", 16, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        strip.SetActive(false);
        lobby.quickMessageBox = strip;

        var rank = UiBuilder.Rect(box, "panelRanking", 0f, 64f, 440f, 596f);
        lobby.panelRanking = rank;
        var loadingB = UiBuilder.Label(rank, "loadingTextB", 0f, 200f, 440f, 60f, "Loading", 24, UiPalette.Navy, TextAnchor.MiddleCenter, bold: true);
        loadingB.gameObject.AddComponent<TextLoading>().textLoading = loadingB;
        lobby.loadingTextB = loadingB.gameObject;
        var fullB = UiBuilder.Rect(rank, "contentFullB", 0f, 0f, 440f, 596f);
        lobby.contentFullB = fullB;
        // Template of the ranking rows, hidden through its holder: the row itself stays active, so
        // a copy of the row alone is visible as soon as it has an active parent.
        var temp = UiBuilder.Rect(fullB, "listTempMultiPlayer", 20f, 12f, 400f, 560f);
        var rrow = UiBuilder.Rect(temp, "Row", 0f, 0f, 400f, 36f);
        UiBuilder.Panel(rrow, "Back", 0f, 0f, 400f, 36f, UiPalette.White, 10f);
        UiBuilder.Label(rrow, "Rank", 8f, 0f, 40f, 36f, "1", 16, UiPalette.Orange, TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Label(rrow, "Name", 50f, 0f, 250f, 36f, "", 16, UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Label(rrow, "Value", 300f, 0f, 90f, 36f, "", 16, UiPalette.Green, TextAnchor.MiddleRight, bold: true);
        temp.SetActive(false);
        lobby.listTempMultiPlayer = temp;
        rank.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Text and placeholder take the same rectangle, 10 units in from each side (a 280 wide field
    /// leaves 260 for text), so the hint stands where typing begins. The back image takes the taps
    /// for the whole field.
    /// </summary>
    private static InputField Input(GameObject parent, string name, float x, float y, float w, float h, string placeholder)
    {
        var go = UiBuilder.Rect(parent, name, x, y, w, h);
        var back = go.AddComponent<Image>();
        back.color = UiPalette.White;
        back.cornerRadius = 10f;
        back.raycastTarget = true;
        var field = go.AddComponent<InputField>();
        field.targetGraphic = back;
        var text = UiBuilder.Label(go, "Text", 10f, 0f, w - 20f, h, "", 18, UiPalette.Ink, TextAnchor.MiddleLeft);
        var hint = UiBuilder.Label(go, "Placeholder", 10f, 0f, w - 20f, h, placeholder, 18, new Color(0.55f, 0.58f, 0.66f, 1f), TextAnchor.MiddleLeft);
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = 64;
        return field;
    }

    // ---- the room dialog ----

    private static GameObject BuildRoom(GameObject dialogs)
    {
        var (dialog, box) = UiBuilder.Dialog(dialogs, "roomBox", 380f, 340f, UiPalette.Panel);
        var room = dialog.AddComponent<MessageRoom>();
        // The back key has to leave the room as the button does: ButtonClose also cancels the room
        // and stops the repeated refresh, steps that hiding the object would skip.
        Dialog.Of(dialog)!.onBack = room.ButtonClose;
        UiBuilder.Panel(box, "Header", 0f, 0f, 380f, 70f, UiPalette.Purple, 22f);
        room.textTitleMessage = UiBuilder.Label(box, "TextTitle", 10f, 0f, 360f, 70f, " (1/2)", 22, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        UiBuilder.Label(box, "LabelVs", 0f, 86f, 380f, 30f, "VS", 20, UiPalette.Orange, TextAnchor.MiddleCenter, bold: true);
        room.nameCompetitor = UiBuilder.Label(box, "TextCompetitor", 10f, 116f, 360f, 56f, "COMPETITOR", 26, UiPalette.Navy,
            TextAnchor.MiddleCenter, bold: true);
        // Both buttons are built disabled. UpdateStatus enables them on the creator's device once
        // two names are listed, so on the joiner's device they stay as they are here.
        room.butKick = Status(UiBuilder.Button(box, "ButtonKick", 24f, 196f, 158f, 56f, UiPalette.Red, "KICK", 22, room.ButtonKick, radius: 18f),
            UiPalette.Red);
        room.butStart = Status(UiBuilder.Button(box, "ButtonStart", 198f, 196f, 158f, 56f, UiPalette.Green, "START", 22, room.ButtonStart, radius: 18f),
            UiPalette.Green);
        UiBuilder.Button(box, "ButtonClose", 110f, 268f, 160f, 52f, UiPalette.Blue, "LEAVE", 20, room.ButtonClose, radius: 16f);
        return dialog;
    }

    private static ButtonStatus Status(Button b, Color color)
    {
        var s = b.gameObject.AddComponent<ButtonStatus>();
        // Null if the button's target graphic is not an Image.
        s.myBackground = b.targetGraphic as Image;
        s.myText = UiBuilder.LabelOf(b);
        s.enableColorBackground = color;
        s.disableColorBackground = new Color(0.7f, 0.72f, 0.78f, 1f);
        s.enableColorText = UiPalette.White;
        s.disableColorText = new Color(0.9f, 0.9f, 0.92f, 1f);
        // Disabled last, once the references and colours are in place.
        s.Disable();
        return s;
    }

    // ---- the race's end ----

    private static GameObject BuildResult(GameObject dialogs, PageMainGame page)
    {
        // A bare rectangle and not a UiBuilder dialog, with no back key handler set here:
        // ButtonOkayClick hides it with SetActive, and that click is what banks the run. It is
        // centred over the 480 wide backdrop: 100 + 280 + 100.
        var go = UiBuilder.Rect(dialogs, "resultOnlineBox", 100f, 620f, 280f, 90f);
        var result = go.AddComponent<MessageResultOnline>();
        result.page = page;
        var ok = UiBuilder.Button(go, "ButtonOkay", 20f, 10f, 240f, 70f, UiPalette.Green, "OK", 26, result.ButtonOkayClick, radius: 22f);
        result.textButOkay = UiBuilder.LabelOf(ok);
        go.SetActive(false);
        return go;
    }

    /// <summary>The opponent panel's picture, avatar, waiting text and banner; returns the live picture.</summary>
    private static Image? FillOpponentPanel(PageMainGame page)
    {
        var panel = page.Modules.panelViewEnemy;
        if (panel == null) return null;
        UiBuilder.Panel(panel, "Back", 0f, 0f, 164f, 200f, UiPalette.Navy.WithAlpha(0.85f), 16f);
        var loading = UiBuilder.Label(panel, "imageLoading", 20f, 40f, 124f, 100f, "...", 30, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        // At 120 by 160 the picture is exactly twice the 60 by 80 render target, so frames are
        // enlarged without distortion; a change to either size should keep the 3 to 4 ratio.
        var live = UiBuilder.Panel(panel, "imageCheck", 22f, 8f, 120f, 160f, UiPalette.White, 6f);
        live.color = UiPalette.White;
        var avatar = UiBuilder.Panel(panel, "avatarEnemy", 4f, 152f, 44f, 44f, UiPalette.White, 22f);
        UiBuilder.Label(panel, "TextRival", 52f, 160f, 108f, 30f, "RIVAL", 16, UiPalette.Yellow, TextAnchor.MiddleLeft, bold: true);
        // The banner is wider than its panel: starting at -20 with a width of 204, it stands out
        // 20 units on both sides of the 164 wide backing.
        var banner = UiBuilder.Rect(panel, "Banner", -20f, 50f, 204f, 100f);
        UiBuilder.Panel(banner, "Back", 0f, 0f, 204f, 100f, UiPalette.Ink.WithAlpha(0.85f), 18f);
        var text = UiBuilder.FillLabel(banner, "textMessage", "YOU\nWIN", 34, UiPalette.Green, TextAnchor.MiddleCenter, bold: true);
        banner.SetActive(false);
        var effect = panel.AddComponent<RunEffectViewEnemy>();
        effect.page = page;
        effect.textMessage = text;
        effect.avatarEnemy = avatar;
        effect.imageCheck = live;
        effect.imageLoading = loading.gameObject;
        effect.audioEffect = page.Modules.audioShowMessage;
        var animator = panel.AddComponent<Animator>();
        // Unscaled time keeps the banner playing while the game's time scale is slowed or zero.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = RunEffectViewEnemy.BuildController(BannerSeconds);
        return live;
    }

    /// <summary>The large text: child 0 a backing, child 1 the three texts (main with its gradient, title, bonus).</summary>
    private static void FillWinLoseText(PageMainGame page)
    {
        var panel = page.Modules.panelTextEffectWinLose;
        if (panel == null) return;
        UiBuilder.Panel(panel, "Back", 0f, 0f, 400f, 120f, UiPalette.Ink.WithAlpha(0.6f), 24f);
        var texts = UiBuilder.Rect(panel, "Texts", 0f, 0f, 400f, 120f);
        var main = UiBuilder.Label(texts, "TextMain", 0f, 0f, 400f, 64f, "YOU WIN", 44, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        var g = main.gameObject.AddComponent<Gradient>();
        g.StartColor = Color32.white;
        g.EndColor = Color32.From(new Color(0f, 1f, 0f, 1f));
        UiBuilder.Label(texts, "TextTitle", 0f, 62f, 400f, 28f, "", 20, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        UiBuilder.Label(texts, "TextBonus", 0f, 90f, 400f, 28f, "", 20, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        var animator = panel.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = WinLoseTextController();
    }

    private static AnimatorController WinLoseTextController()
    {
        var run = new AnimationClip("TextEffectWinLoseRun", 0.5f, (root, t) =>
        {
            // The time becomes a share of the half second, capped at 1: 0.25 gives 0.5, and 0.5 or
            // later gives 1. OutBack overshoots full size before the end and settles back to it.
            float s = Ease.OutBack(Math.Min(1f, t / 0.5f));
            root.transform.localScale = new Vector3(s, s, 1f);
        });
        // Idle holds the text at full scale, so it is not left at an in-between size. No
        // transition leads into the run state, so it has to be played by name; at its end it falls
        // back to Idle.
        return new AnimatorBuilder("WinLoseText")
            .State("Idle", 1f, (root, _) => root.transform.localScale = Vector3.One, loop: true)
            .State("TextEffectWinLoseRun", run, loop: false)
            .Transition("TextEffectWinLoseRun", "Idle", exitTime: AnimatorBuilder.AtEnd)
            .Build();
    }

    private static void FillResultBackdrop(PageMainGame page)
    {
        var panel = page.Modules.parentResultOnline;
        if (panel == null) return;
        var bg = UiBuilder.Panel(panel, "matBackground", 0f, 0f, 480f, 800f, UiPalette.Green);
        // The corner radius of 200 is half the 400 side, which turns the square into a circle, and
        // its centre at 240, 400 is the middle of the 480 by 800 backdrop.
        var glow = UiBuilder.Panel(panel, "matGlow", 40f, 200f, 400f, 400f, UiPalette.Yellow.WithAlpha(0.6f), 200f);
        var color = panel.AddComponent<ColorBGWinLose>();
        color.matBackground = bg;
        color.matGlow = glow;
    }
}
