using System.Numerics;
using Velotrax.Engine.Animation;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Economy;
using Velotrax.Game.Locale;
using Velotrax.Game.State;
using Velotrax.Game.Ui;

namespace Velotrax.Game.Run;

/// <summary>
/// Builds the interface of the end of a run and of the bonus road: the revive dialog ("mesSaveMeBox"), the
/// not-enough-keys dialog ("mesNotEnoughKey"), the first-bonus dialog ("bonusFirstBox") and the run's result panel
/// ("panelRunResult"), all hidden, under the dialog canvas; and it dresses the bonus transition panel and the
/// bonus-road banner. Everything is registered in <c>Modules</c>; the main page, when the scene has one, gets the
/// labels only it changes.
/// </summary>
public static class GameOverDialogs
{
    public const string SaveMeName = "mesSaveMeBox", NotEnoughKeyName = "mesNotEnoughKey", BonusFirstName = "bonusFirstBox",
        RunResultName = "panelRunResult";

    /// <summary>States of the bonus transition panel: hidden, covering, covered, uncovering.</summary>
    public const string BGEffectHide = "BGEffectBonusRoadHide", BGEffectOpen = "BGEffectBonusRoadOpen",
        BGEffectClose = "BGEffectBonusRoadClose";
    /// <summary>Seconds the transition takes to cover the screen, and to uncover it (the first part of that still covered).</summary>
    public const float BGEffectOpenSeconds = 0.35f, BGEffectCloseSeconds = 0.6f, BGEffectCloseHold = 0.2f;
    /// <summary>Seconds the bonus-road banner stays up.</summary>
    public const float BannerSeconds = 1.8f;

    private static readonly Color BonusFlash = Color.FromBytes(255, 232, 150);

    /// <summary>Builds the dialogs under <paramref name="canvas"/> and registers them in <paramref name="modules"/>.</summary>
    public static void Build(World world, Transform canvas, Modules modules)
    {
        var page = world.Find(MainGameScene.MainCameraName)?.GetComponent<PageMainGame>();
        var root = canvas.gameObject;

        var saveMe = BuildSaveMe(root);
        var notEnough = BuildNotEnoughKey(root, page);
        var bonusFirst = BuildBonusFirst(root, page);
        var result = BuildRunResult(root, modules);

        var bgEffect = modules.panelBGEffectBonus ?? UiBuilder.Fill(root, "panelBGEffectBonus");
        DressBonusEffect(bgEffect);
        var banner = modules.panelTextEffectBonus ?? UiBuilder.Rect(root, "panelTextEffectBonus", 40f, 320f, 400f, 120f);
        DressBonusBanner(banner);

        modules.mesSaveMeBox = saveMe;
        modules.mesNotEnoughKey = notEnough;
        modules.bonusFirstBox = bonusFirst;
        modules.panelRunResult = result;
        modules.panelBGEffectBonus = bgEffect;
        modules.panelTextEffectBonus = banner;
    }

    // ---- the revive dialog ----

    private static GameObject BuildSaveMe(GameObject canvas)
    {
        const float w = 340f, h = 340f;
        var (dialog, box) = UiBuilder.Dialog(canvas, SaveMeName, w, h, UiPalette.Panel);
        // the run waits for an answer: the back key does not dismiss it
        Dialog.Of(dialog)!.closeOnBack = false;
        var saveMe = dialog.AddComponent<MessageSaveMe>();

        // a tap beside the box declines; the box itself (a later sibling) lies on top of it
        var outside = UiBuilder.Fill(dialog, "PanelOutside");
        var outsideImage = outside.AddComponent<Image>();
        outsideImage.color = Color.clear;
        var outsideButton = outside.AddComponent<Button>();
        outsideButton.onClick.AddListener(saveMe.PanelOutsideClick);
        outside.transform.SetAsFirstSibling();

        saveMe.textSaveMe = UiBuilder.HeaderBar(box, w, UiPalette.Orange, AllLanguages.playSaveMe[0], 34, "TextSaveMe");

        // the countdown ring around a key
        var ringSprite = RingSprite();
        var back = UiBuilder.Panel(box, "CooldownBack", 120f, 86f, 100f, 100f, new Color(0.86f, 0.88f, 0.94f));
        back.sprite = ringSprite;
        var ring = UiBuilder.Panel(box, "IconCooldown", 120f, 86f, 100f, 100f, UiPalette.Green);
        ring.sprite = ringSprite;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 1f;
        saveMe.iconCooldown = ring;
        KeyIcon(box, "IconKeyRing", 145f, 111f, 50f, UiPalette.Panel);

        var revive = UiBuilder.Button(box, "ButtonSaveMe", 50f, 204f, 240f, 70f, UiPalette.Green, "", 0, saveMe.ButtonSaveMeClick,
            radius: 22f);
        KeyIcon(revive.gameObject, "IconKey", 52f, 10f, 50f, UiPalette.Green);
        saveMe.textKey = UiBuilder.Label(revive.gameObject, "TextKey", 108f, 0f, 100f, 70f, "1", 38, UiPalette.White,
            TextAnchor.MiddleLeft, bold: true);

        KeyIcon(box, "IconTotalKey", 118f, 290f, 32f, UiPalette.Panel);
        saveMe.totalTextKey = UiBuilder.Label(box, "TotalTextKey", 156f, 286f, 100f, 40f, "0", 24, UiPalette.Navy,
            TextAnchor.MiddleLeft, bold: true);

        var share = UiBuilder.Button(box, "ButtonShareVideo", 40f, 286f, 260f, 40f, UiPalette.Pink, AllLanguages.menuUpVideo[0], 16,
            null, radius: 14f);
        saveMe.textButUpVideo = UiBuilder.LabelOf(share);
        saveMe.butShareVideo = share.gameObject;
        // screen recording is not offered on the desktop
        share.gameObject.SetActive(false);
        box.transform.Find("ButtonShareVideoShadow")?.gameObject.SetActive(false);
        return dialog;
    }

    // ---- the not-enough-keys dialog ----

    private static GameObject BuildNotEnoughKey(GameObject canvas, PageMainGame? page)
    {
        const float w = 340f, h = 320f;
        var (dialog, box) = UiBuilder.Dialog(canvas, NotEnoughKeyName, w, h, UiPalette.Panel);
        // the run waits for an answer: the back key does not dismiss it
        Dialog.Of(dialog)!.closeOnBack = false;
        var buy = dialog.AddComponent<MessageBuyKeys>();
        buy.textTitle = UiBuilder.HeaderBar(box, w, UiPalette.Red, AllLanguages.heroNotEnough[0], 30);

        KeyIcon(box, "IconKey", 40f, 92f, 56f, UiPalette.Panel);
        var need = UiBuilder.Label(box, "TextNeedKeys", 104f, 88f, 210f, 64f, "", 24, UiPalette.Navy, TextAnchor.MiddleLeft, bold: true);
        KeyIcon(box, "IconTotalKey", 118f, 164f, 32f, UiPalette.Panel);
        var owned = UiBuilder.Label(box, "TextTotalKeySave", 156f, 160f, 100f, 40f, "0", 24, UiPalette.Navy, TextAnchor.MiddleLeft,
            bold: true);

        var apply = UiBuilder.Button(box, "ButtonApply", 24f, 228f, 140f, 62f, UiPalette.Green, AllLanguages.menuApply[0], 22,
            buy.ButtonApply, radius: 20f);
        var cancel = UiBuilder.Button(box, "ButtonCancel", 176f, 228f, 140f, 62f, UiPalette.Blue, AllLanguages.menuCancel[0], 22,
            buy.ButtonCancel, radius: 20f);
        if (page != null)
        {
            page.textNeedKeys = need;
            page.textTotalKeySave = owned;
            page.textButApply = UiBuilder.LabelOf(apply);
            page.textButCancel = UiBuilder.LabelOf(cancel);
        }
        return dialog;
    }

    // ---- the first-bonus dialog ----

    private static GameObject BuildBonusFirst(GameObject canvas, PageMainGame? page)
    {
        const float w = 360f, h = 352f;
        var (dialog, box) = UiBuilder.Dialog(canvas, BonusFirstName, w, h, UiPalette.Panel);
        // the run waits for an answer: the back key does not dismiss it
        Dialog.Of(dialog)!.closeOnBack = false;
        var bonus = dialog.AddComponent<MessageBonusFirst>();
        var title = UiBuilder.HeaderBar(box, w, UiPalette.Green, AllLanguages.playBonusTitle[0], 34);

        // a stack of coins beside a hoverboard
        for (int i = 0; i < 3; i++)
            UiBuilder.Panel(box, "Coin" + i, 78f + i * 14f, 100f - i * 8f, 56f, 56f, i == 2 ? UiPalette.Yellow : UiPalette.Orange, 28f);
        var board = UiBuilder.Panel(box, "Board", 190f, 108f, 104f, 30f, UiPalette.Teal, 15f);
        UiBuilder.Panel(board.gameObject, "Glow", 12f, 22f, 80f, 8f, UiPalette.Sky, 4f);

        var content = UiBuilder.Label(box, "TextContent", 24f, 168f, w - 48f, 96f, AllLanguages.playBonusContent[0], 19, UiPalette.Navy,
            TextAnchor.MiddleCenter);
        content.supportRichText = true;
        content.font = FontRef.Default;
        var ok = UiBuilder.Button(box, "ButtonCloseBox", 90f, 274f, 180f, 60f, UiPalette.Orange, AllLanguages.playBonusButton[0], 24,
            bonus.ButtonCloseBox, radius: 20f);
        if (page != null)
        {
            page.textTitleBonusFirst = title;
            page.textContentBonusFirst = content;
            page.textButtonBonusFirst = UiBuilder.LabelOf(ok);
        }
        return dialog;
    }

    // ---- the run's result ----

    private static GameObject BuildRunResult(GameObject canvas, Modules modules)
    {
        const float w = 340f, h = 320f;
        var panel = UiBuilder.Fill(canvas, RunResultName);
        var dim = panel.AddComponent<Image>();
        dim.color = UiPalette.Dim;
        var result = panel.AddComponent<PanelRunResult>();
        var tap = panel.AddComponent<Button>();
        tap.targetGraphic = dim;
        tap.onClick.AddListener(result.ButtonContinueClick);

        var box = UiBuilder.Rect(panel, "Box", (Canvas.referenceWidth - w) * 0.5f, (Canvas.referenceHeight - h) * 0.5f, w, h);
        var boxImage = box.AddComponent<Image>();
        boxImage.color = UiPalette.Panel;
        boxImage.cornerRadius = 22f;
        boxImage.raycastTarget = false;
        var animator = box.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimatorBuilder.Dialog();
        animator.keepAnimatorStateOnDisable = false;
        result.box = box;

        result.textTitle = UiBuilder.HeaderBar(box, w, UiPalette.Blue, AllLanguages.topScore[0], 30);
        result.textScore = UiBuilder.Label(box, "TextScore", 0f, 84f, w, 70f, "0", 52, UiPalette.Navy, TextAnchor.MiddleCenter, bold: true);
        UiBuilder.Panel(box, "IconCoin", 76f, 172f, 30f, 30f, UiPalette.Yellow, 15f);
        result.textCoins = UiBuilder.Label(box, "TextCoins", 114f, 166f, 200f, 42f, "+0", 24, UiPalette.Navy, TextAnchor.MiddleLeft);
        result.textBest = UiBuilder.Label(box, "TextBest", 0f, 214f, w, 40f, "", 20, UiPalette.Ink, TextAnchor.MiddleCenter);
        result.textContinue = UiBuilder.Label(box, "TextContinue", 0f, 262f, w, 40f, AllLanguages.otherTapContinue[0], 18,
            UiPalette.Blue, TextAnchor.MiddleCenter);

        panel.SetActive(false);
        modules.AddResetGameHook(ResetGameStage.Scene, result);
        return panel;
    }

    // ---- the bonus road's transition and banner ----

    /// <summary>
    /// Turns <paramref name="panel"/> into the full-screen bonus transition: a warm flash that covers the screen on
    /// "TriOpen" (then stays in <see cref="HeroController.BGEffectBonusRoadShow"/>) and uncovers it on "TriClose",
    /// hiding itself at the end. Shown again, it starts hidden.
    /// </summary>
    public static void DressBonusEffect(GameObject panel)
    {
        RectTransform.Of(panel).Stretch();
        var image = panel.GetComponent<Image>() ?? panel.AddComponent<Image>();
        image.color = BonusFlash.WithAlpha(0f);
        image.raycastTarget = false;
        if (panel.GetComponent<DeactiveMessageBox>() == null) panel.AddComponent<DeactiveMessageBox>();

        static void Cover(GameObject root, float alpha)
        {
            var img = root.GetComponent<Image>();
            if (img != null) img.color = BonusFlash.WithAlpha(alpha);
        }

        var open = new AnimationClip(BGEffectOpen, BGEffectOpenSeconds,
            (root, t) => Cover(root, Ease.OutQuad(t / BGEffectOpenSeconds)));
        var close = new AnimationClip(BGEffectClose, BGEffectCloseSeconds, (root, t) =>
        {
            float u = (t - BGEffectCloseHold) / (BGEffectCloseSeconds - BGEffectCloseHold);
            Cover(root, 1f - Ease.Clamp01(u));
        });
        close.AddEvent(BGEffectCloseSeconds, nameof(DeactiveMessageBox.DeactiveBox));

        var animator = panel.GetComponent<Animator>() ?? panel.AddComponent<Animator>();
        animator.keepAnimatorStateOnDisable = false;
        animator.runtimeAnimatorController = new AnimatorBuilder("BGEffectBonusRoad")
            .Trigger("TriOpen").Trigger("TriClose")
            .State(BGEffectHide, 0.1f, (root, _) => Cover(root, 0f), loop: true)
            .State(BGEffectOpen, open, loop: false)
            .State(HeroController.BGEffectBonusRoadShow, 1f, (root, _) => Cover(root, 1f), loop: true)
            .State(BGEffectClose, close, loop: false)
            .Transition(BGEffectHide, BGEffectOpen, trigger: "TriOpen")
            .Transition(BGEffectClose, BGEffectOpen, trigger: "TriOpen")
            .Transition(BGEffectOpen, HeroController.BGEffectBonusRoadShow, exitTime: AnimatorBuilder.AtEnd)
            .Transition(HeroController.BGEffectBonusRoadShow, BGEffectClose, trigger: "TriClose")
            .Transition(BGEffectClose, BGEffectHide, exitTime: AnimatorBuilder.AtEnd)
            .Build();
    }

    /// <summary>
    /// Turns <paramref name="panel"/> into the two-word banner: child 0 a glow strip, child 1 the two words (child 0
    /// upper, child 1 lower) with colour gradients; its state <see cref="Modules.TextEffectBonusRoadRun"/> pops it in,
    /// holds it and lets it go, hiding it at the end.
    /// </summary>
    public static void DressBonusBanner(GameObject panel)
    {
        if (panel.transform.Find("Words") != null) return;
        var rt = RectTransform.Of(panel);
        float w = rt.size.X > 0f ? rt.size.X : 400f, h = rt.size.Y > 0f ? rt.size.Y : 120f;
        // the backing covers both words, so they read on the pale bonus road
        var glow = UiBuilder.Panel(panel, "Glow", 0f, 0f, w, h, new Color(0.1f, 0.12f, 0.3f, 0.7f), h * 0.25f);
        glow.raycastTarget = false;
        var words = UiBuilder.Rect(panel, "Words", 0f, 0f, w, h);
        Word(words, "TextTop", 0f, w, h * 0.5f);
        Word(words, "TextDown", h * 0.5f, w, h * 0.5f);
        if (panel.GetComponent<DeactiveMessageBox>() == null) panel.AddComponent<DeactiveMessageBox>();

        var run = new AnimationClip(Modules.TextEffectBonusRoadRun, BannerSeconds, (root, t) =>
        {
            // pop in with an overshoot, hold, then shrink away
            float s = t < 0.3f ? Ease.OutBack(t / 0.3f) : t > BannerSeconds - 0.3f ? 1f - Ease.InQuad((t - (BannerSeconds - 0.3f)) / 0.3f) : 1f;
            root.transform.localScale = new Vector3(s, s, 1f);
        });
        run.AddEvent(BannerSeconds, nameof(DeactiveMessageBox.DeactiveBox));
        var animator = panel.GetComponent<Animator>() ?? panel.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorBuilder("TextEffectBonusRoad")
            .State("TextEffectBonusRoadHide", 0.1f, (root, _) => root.transform.localScale = new Vector3(0f, 0f, 1f), loop: true)
            .State(Modules.TextEffectBonusRoadRun, run, loop: false)
            .Transition(Modules.TextEffectBonusRoadRun, "TextEffectBonusRoadHide", exitTime: AnimatorBuilder.AtEnd)
            .Build();
    }

    private static void Word(GameObject parent, string name, float y, float w, float h)
    {
        var text = UiBuilder.Label(parent, name, 0f, y, w, h, "", 46, UiPalette.White, TextAnchor.MiddleCenter, bold: true);
        var gradient = text.gameObject.AddComponent<Gradient>();
        gradient.StartColor = Color32.white;
        gradient.EndColor = Color32.From(Modules.BannerColors[2]);
    }

    /// <summary>A white ring (soft edges) for the countdown: the radial fill follows its shape.</summary>
    private static Sprite RingSprite()
    {
        const int size = 128;
        const float outer = 63f, inner = 46f;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - size * 0.5f, dy = y + 0.5f - size * 0.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(outer - d, 0f, 1f) * Math.Clamp(d - inner, 0f, 1f);
            int i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = (byte)(a * 255f);
        }
        return Sprite.FromPixels("ringCooldown", size, size, rgba);
    }

    /// <summary>A key drawn from tiles: a ring (its hole in <paramref name="back"/>), a shaft and a tooth.</summary>
    private static void KeyIcon(GameObject parent, string name, float x, float y, float size, Color back)
    {
        var key = UiBuilder.Rect(parent, name, x, y, size, size);
        UiBuilder.Panel(key, "Bow", 0f, size * 0.22f, size * 0.56f, size * 0.56f, UiPalette.Yellow, size * 0.28f);
        UiBuilder.Panel(key, "Hole", size * 0.18f, size * 0.4f, size * 0.2f, size * 0.2f, back, size * 0.1f);
        UiBuilder.Panel(key, "Shaft", size * 0.5f, size * 0.43f, size * 0.48f, size * 0.14f, UiPalette.Yellow, size * 0.04f);
        UiBuilder.Panel(key, "Tooth", size * 0.8f, size * 0.55f, size * 0.12f, size * 0.2f, UiPalette.Yellow, size * 0.03f);
    }
}
