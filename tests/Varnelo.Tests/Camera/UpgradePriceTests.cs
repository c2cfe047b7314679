/*
 * Pins the upgrade price table: coins that grow with the level for buildings, fixed crystal prices
 * for fighters, and the statue's weapon prices. The expected numbers are written out, so a change
 * to the formulas shows up here as well as in the price display tests.
 */
namespace Varnelo.Tests.Cam;

public sealed class UpgradePriceTests
{
    [Theory]
    [InlineData(PixelType.PlayerHouse, 18, 35, 68, 126)]
    [InlineData(PixelType.BuildingTavern, 16, 29, 53, 93)]
    [InlineData(PixelType.BuiildingWindmillTower, 16, 29, 53, 93)]
    [InlineData(PixelType.BuildingRampart, 26, 69, 176, 433)]
    [InlineData(PixelType.BuildingCatHouse, 23, 57, 133, 299)]
    [InlineData(PixelType.EnvironmentCropAppleTree1, 18, 37, 73, 137)]
    [InlineData(PixelType.EnvironmentFieldGrid, 13, 22, 39, 67)]
    public void Buildings_cost_coins_growing_with_the_level(int pixelType, int l0, int l1, int l2, int l3)
    {
        // Prices levels 0 to 3 in order, to match the four expected columns.
        var prices = Enumerable.Range(0, 4).Select(l => UpgradePrice.Of(pixelType, l)).ToArray();
        Assert.All(prices, p => Assert.Equal(Currency.Coin, p.kind));
        Assert.Equal(new[] { l0, l1, l2, l3 }, prices.Select(p => p.amount));
    }

    [Theory]
    [InlineData(PixelType.BuildingRampart, 20)]
    [InlineData(PixelType.BuildingCatHouse, 23)]
    public void Prices_past_the_32_bit_range_are_clamped_not_wrapped(int pixelType, int firstClamped)
    {
        // The level just below must still give a real price, large but under the limit, which
        // makes firstClamped the exact border and not merely some level past it.
        int below = UpgradePrice.Of(pixelType, firstClamped - 1).amount;
        Assert.InRange(below, 100_000_000, int.MaxValue - 1);
        Assert.Equal(int.MaxValue, UpgradePrice.Of(pixelType, firstClamped).amount);
        // A level far beyond the border must stay at the limit too, where a wrapped product could
        // come out small or negative.
        Assert.Equal(int.MaxValue, UpgradePrice.Of(pixelType, 10_000).amount);
    }

    [Theory]
    [InlineData(PixelType.RoleAstarte, Currency.Crystal, 300)]
    [InlineData(PixelType.RoleEnchanter, Currency.Crystal, 150)]
    [InlineData(PixelType.Samurai, Currency.Crystal, 100)]
    [InlineData(PixelType.Wizard, Currency.Crystal, 200)]
    [InlineData(PixelType.BuildingGunShop, Currency.Coin, 0)]
    [InlineData(PixelType.BuildingWorkbench, Currency.Coin, 0)]
    public void Fighters_have_fixed_crystal_prices_and_others_none(int pixelType, int kind, int amount)
    {
        // Level 7 is well above the start, so a price that grew with the level would miss the
        // fixed amount.
        Assert.Equal((kind, amount), UpgradePrice.Of(pixelType, 7));
    }

    [Theory]
    [InlineData(PixelType.WeaponShotGun, 1, Currency.Coin, 10000)]
    [InlineData(PixelType.WeaponShotGun, 3, Currency.Coin, 90000)]
    [InlineData(PixelType.WeaponLaserRifle, 0, Currency.Coin, 3000)]
    [InlineData(PixelType.WeaponLaserRifle, 2, Currency.Coin, 43000)]
    [InlineData(PixelType.WeaponRifle, 0, Currency.Crystal, 70)]
    [InlineData(PixelType.WeaponSniperRifle, 1, Currency.Crystal, 150)]
    [InlineData(PixelType.WeaponFireSword, 2, Currency.Crystal, 225)]
    [InlineData(PixelType.WeaponMagicBow, 0, Currency.Crystal, 125)]
    [InlineData(PixelType.WeaponShotGun, 100_000, Currency.Coin, int.MaxValue)]
    [InlineData(PixelType.ToolHoe, 5, Currency.Crystal, 0)]
    public void The_statue_prices_the_weapon_it_offers(int pixelType, int level, int kind, int amount)
    {
        // The shotgun rows fit 10000 × level²: 10000 at level 1 and 90000 at level 3. Level 100000
        // would give 10^14 and is clamped. The laser rifle adds a base of 3000, so level 2 costs
        // 3000 + 40000. A tool such as the hoe comes back as 0 crystals, unlike the unpriced
        // buildings, which give 0 coins.
        Assert.Equal((kind, amount), UpgradePrice.Weapon(new WeaponData(pixelType, level)));
    }
}
