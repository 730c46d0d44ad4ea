/*
 * Checks small components that show or hide objects: one hides its own object on a call, one hides
 * a spinner once an image has a sprite, and one keeps the terrain pool active only while its page
 * is. Each test changes one condition and reads the active flags.
 */
using Velotrax.Engine.UI;
using Velotrax.Game.Run.Display;

namespace Velotrax.Game.Tests.Run.Display;

public class ShowHideTests
{
    [Fact]
    public void TestDisableMeHidesItsObject()
    {
        var w = new DisplayTestWorld();
        var go = w.Create("EffectText", w.main);
        go.AddComponent<DisableMe>();
        w.Frames(1);
        // The method is called by name, and only its own object may be hidden, not the parent
        // page.
        go.SendMessage(nameof(DisableMe.DisableObjects));
        Assert.False(go.activeSelf);
        Assert.True(w.main.activeSelf);
    }

    [Fact]
    public void TestAutoDisableMeWaitsForThePicture()
    {
        var w = new DisplayTestWorld();
        var avatar = w.Create("Avatar", w.main).AddComponent<Image>();
        var spinner = w.Create("Loading", w.main);
        spinner.AddComponent<AutoDisableMe>().imageCheck = avatar;

        // Twenty steps, 0.4 s, without a sprite show that the spinner waits for the picture and
        // not for a time.
        w.PhysicsSteps(20);
        Assert.True(spinner.activeSelf);

        avatar.sprite = Sprite.FromPixels("avatar", 1, 1, [255, 255, 255, 255]);
        w.PhysicsSteps(1);
        Assert.False(spinner.activeSelf);
    }

    [Fact]
    public void TestCheckActiveMainShowsThePoolWithItself()
    {
        var w = new DisplayTestWorld();
        var pool = w.Create("PoolTerrains");
        pool.SetActive(false);
        w.modules.poolTerrains = pool;
        var page = w.Create("containUIMenu", w.main);
        page.AddComponent<CheckActiveMain>();
        // Adding the component to a page that is already active is enough to show the pool.
        Assert.True(pool.activeSelf);

        page.SetActive(false);
        Assert.False(pool.activeSelf);
        page.SetActive(true);
        Assert.True(pool.activeSelf);
        // hiding a parent hides the page too
        w.main.SetActive(false);
        Assert.False(pool.activeSelf);
    }

    /// <summary>
    /// With no pool registered, hiding and showing the page must run through without an exception.
    /// </summary>
    [Fact]
    public void TestCheckActiveMainWithoutPoolDoesNothing()
    {
        var w = new DisplayTestWorld();
        var page = w.Create("containUIMenu", w.main);
        page.AddComponent<CheckActiveMain>();
        page.SetActive(false);
        page.SetActive(true);
        Assert.Null(w.modules.poolTerrains);
    }
}
