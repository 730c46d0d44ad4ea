/*
 * Checks the price and stock rules by calling the static helpers directly, with no page or running
 * world.
 */
using Velotrax.Game.Economy;

namespace Velotrax.Game.Tests.Economy;

public class ShopPriceTests
{
    /// <summary>
    /// The price is 500 doubled once per level: level 4 gives 8000, level 9 gives 256000, and level
    /// 10 is held there instead of reaching 512000.
    /// </summary>
    [Theory]
    [InlineData(0, "500")]
    [InlineData(1, "1000")]
    [InlineData(4, "8000")]
    [InlineData(8, "128000")]
    [InlineData(9, "256000")]
    [InlineData(10, "256000")]
    public void TestUpgradePriceDoublesUpToTheCap(int level, string shown)
    {
        Assert.Equal(shown, ShopUpgrades.FormatPrice(ShopUpgrades.Price(level, 256000f)));
    }

    [Fact]
    public void TestALowerCapOfARowHoldsFromWhereItIsReached()
    {
        Assert.Equal("2000", ShopUpgrades.FormatPrice(ShopUpgrades.Price(2, 3000f)));
        // Three doublings would give 4000, so the cap of 3000 takes over from here.
        Assert.Equal("3000", ShopUpgrades.FormatPrice(ShopUpgrades.Price(3, 3000f)));
        Assert.Equal("3000", ShopUpgrades.FormatPrice(ShopUpgrades.Price(9, 3000f)));
    }

    [Fact]
    public void TestCodesOutsideTheCatalogueHaveNoLevelOrStock()
    {
        var m = new Velotrax.Game.State.Modules();
        Assert.Equal(-1, ShopUpgrades.GetLevel(m, 6));
        Assert.False(ShopUpgrades.SetLevelAndSave(m, -1, 3));
        // The chest box has no stock, as it is used on purchase.
        Assert.Equal(-1, ShopConsumables.GetStock(m, ShopConsumables.ChestBox));
        Assert.False(ShopConsumables.SetStockAndSave(m, 7, 1));
    }
}
