namespace Velotrax.Game.Ui;

/// <summary>
/// A page of the game scene (the shop, the chest box, the characters…): a container object that is shown in place of
/// the page left, after which its controller's <see cref="CallStart"/> fills it. Callers that open a page they do not
/// know find it by this interface on the container.
/// </summary>
public interface IPage
{
    /// <summary>Fills the page that was just shown.</summary>
    void CallStart();
}
