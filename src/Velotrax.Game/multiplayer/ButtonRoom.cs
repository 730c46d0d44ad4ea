using Velotrax.Engine.Core;

namespace Velotrax.Game.Multiplayer;

/// <summary>One row of the lobby's room list: a click joins that room.</summary>
public sealed class ButtonRoom : Component
{
    public string nameRoom = "Room1";
    public GameObject? networkManagerBox;

    public void ClickButton() => networkManagerBox?.SendMessage("ButtonJoinSelect", nameRoom);
}
