using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Multiplayer;

/// <summary>The result backdrop: its background and glow take the colours of a win or a loss.</summary>
public sealed class ColorBGWinLose : Component
{
    public Image? matBackground;
    public Image? matGlow;
    public Color winBackground = Color.FromBytes(40, 150, 90);
    public Color loseBackground = Color.FromBytes(150, 40, 60);
    public Color winGlow = Color.FromBytes(255, 230, 90, 170);
    public Color loseGlow = Color.FromBytes(255, 120, 120, 120);

    public void SetColor(bool winStatus)
    {
        if (matBackground != null) matBackground.color = winStatus ? winBackground : loseBackground;
        if (matGlow != null) matGlow.color = winStatus ? winGlow : loseGlow;
    }
}
