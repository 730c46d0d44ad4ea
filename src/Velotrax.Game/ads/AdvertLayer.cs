using System.Globalization;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Locale;
using Velotrax.Game.Run;

namespace Velotrax.Game.Ads;

/// <summary>
/// The game's house adverts, reduced to what the results page needs: a rewarded "video" shown in the window — a
/// card that counts down <see cref="RewardSeconds"/> seconds — whose callback learns whether it was watched to
/// the end (true) or closed early (false). One per world.
/// </summary>
public sealed class AdvertLayer
{
    public const float RewardSeconds = 5f;
    public const string CanvasName = "CanvasAdverts";

    private readonly World _world;
    private RewardedCard? _card;

    private AdvertLayer(World world) => _world = world;

    public static AdvertLayer Of(World world)
    {
        var layer = world.TryGetService<AdvertLayer>();
        if (layer == null)
        {
            layer = new AdvertLayer(world);
            world.SetService(layer);
        }
        return layer;
    }

    /// <summary>The card while it is up, else null.</summary>
    public RewardedCard? Showing => _card != null && !_card.IsDestroyed && _card.gameObject.activeSelf ? _card : null;

    /// <summary>Shows a rewarded card (at once: house adverts are always loaded) and hands the outcome to <paramref name="callback"/>.</summary>
    public void RequestRewardVideo(bool autoShow, Action<bool> callback)
    {
        if (!autoShow) return;
        var card = _card != null && !_card.IsDestroyed ? _card : (_card = Build());
        card.Show(callback);
        Log.Info("adverts: rewarded card shown");
    }

    private RewardedCard Build()
    {
        var canvas = UiBuilder.Canvas(_world, CanvasName, 50);
        var root = UiBuilder.Fill(canvas, "RewardedCard");
        UiBuilder.Backdrop(root, "Dim", new Color(0.02f, 0.03f, 0.08f, 0.92f));
        var card = root.AddComponent<RewardedCard>();
        var box = UiBuilder.Panel(root, "Box", 40f, 200f, 400f, 400f, UiPalette.Purple, 28f).gameObject;
        UiBuilder.Label(box, "TextTitle", 0f, 40f, 400f, 90f, AllLanguages.gameName, 44, UiPalette.White, bold: true);
        card.textCount = UiBuilder.Label(box, "TextCount", 0f, 150f, 400f, 100f, "5", 72, UiPalette.Yellow, bold: true);
        var close = UiBuilder.Button(box, "ButtonClose", 120f, 300f, 160f, 60f, UiPalette.Navy, "X", 28, card.ButtonCloseClick, radius: 20f);
        card.textClose = UiBuilder.LabelOf(close);
        root.SetActive(false);
        return card;
    }
}

/// <summary>The rewarded card: counts down on unscaled time; closing it pays only once the count is over.</summary>
public sealed class RewardedCard : Component
{
    public Text? textCount, textClose;
    public float remaining;
    private Action<bool>? _callback;

    public void Show(Action<bool> callback)
    {
        // a card already up answers its first caller as not watched
        var previous = _callback;
        _callback = callback;
        previous?.Invoke(false);
        remaining = AdvertLayer.RewardSeconds;
        gameObject.SetActive(true);
        ShowCount();
    }

    protected override void Update()
    {
        if (remaining <= 0f) return;
        remaining = MathF.Max(0f, remaining - Time.unscaledDeltaTime);
        ShowCount();
    }

    private void ShowCount()
    {
        if (textCount != null) textCount.text = remaining > 0f ? MathF.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) : "✓";
    }

    public void ButtonCloseClick()
    {
        bool watched = remaining <= 0f;
        var callback = _callback;
        _callback = null;
        gameObject.SetActive(false);
        callback?.Invoke(watched);
    }
}
