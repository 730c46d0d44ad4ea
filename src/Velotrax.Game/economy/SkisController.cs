using Velotrax.Engine.Core;
using Velotrax.Engine.UI;

namespace Velotrax.Game.Economy;

/// <summary>A hoverboard's catalogue entry: its code, price, description index and sale badge.</summary>
public sealed class SkisController : Component
{
    public string idSkis = "001";
    public float costSkis = 10000;
    public int noteSkis;
    public Sprite? iconSale;
}
