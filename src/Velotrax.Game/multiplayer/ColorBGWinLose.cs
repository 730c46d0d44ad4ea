using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Multiplayer;

/// <summary>The result backdrop: its background and glow take the colours of a win or a loss.</summary>
public sealed class ColorBGWinLose : Component
{
    public Image? matBackground;
    public Image? matGlow;
    public Color winBackground = Color.FromBytes(30, 140, 84, 215);
    public Color loseBackground = Color.FromBytes(140, 34, 52, 215);
    public Color winGlow = Color.FromBytes(255, 230, 90, 110);
    public Color loseGlow = Color.FromBytes(255, 140, 140, 70);

    public void SetColor(bool winStatus)
    {
        if (matBackground != null) matBackground.color = winStatus ? winBackground : loseBackground;
        if (matGlow != null) matGlow.color = winStatus ? winGlow : loseGlow;
    }
}
