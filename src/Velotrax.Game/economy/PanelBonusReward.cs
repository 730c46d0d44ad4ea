using Velotrax.Game.Ui;
using Velotrax.Engine.Core;
using Velotrax.Engine.UI;
using Velotrax.Game.Run;

namespace Velotrax.Game.Economy;

/// <summary>
/// The reward panel's content: child 0 a soft backdrop, child 1 the holder of the icon (0), the amount (1) and the
/// title (2). It hides itself <see cref="ShowSeconds"/> after it was last shown, on unscaled time.
/// </summary>
public sealed class PanelBonusReward : Component
{
    public const float ShowSeconds = 2.0f;
    private float _shown;

    public static void Build(GameObject panel)
    {
        UiBuilder.Backdrop(panel, "Back", UiPalette.Shade, raycast: false);
        var holder = UiBuilder.Panel(panel, "Holder", 110f, 300f, 260f, 170f, UiPalette.Panel, 24f).gameObject;
        UiBuilder.Panel(holder, "Icon", 20f, 36f, 90f, 90f, UiPalette.Yellow, 45f);
        UiBuilder.Label(holder, "Value", 116f, 36f, 134f, 90f, "x0", 40, UiPalette.Ink, TextAnchor.MiddleLeft, bold: true);
        UiBuilder.Label(holder, "Title", 10f, 130f, 240f, 34f, "", 20, UiPalette.Navy, bold: true);
        UiBuilder.Label(holder, "Caption", 10f, 4f, 240f, 30f, "REWARD", 18, UiPalette.Orange, bold: true);
        panel.AddComponent<PanelBonusReward>();
    }

    protected override void OnEnable() => _shown = 0f;

    protected override void Update()
    {
        _shown += Time.unscaledDeltaTime;
        if (_shown >= ShowSeconds) gameObject.SetActive(false);
    }
}
