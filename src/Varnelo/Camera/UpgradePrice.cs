namespace Varnelo;

/// <summary>Currency of a price: coins from the purse or crystals from the stock.</summary>
public static class Currency
{
    public const int Coin = 0;
    public const int Crystal = 1;
}

/// <summary>
/// What the next level of an entity costs. Buildings grow geometrically with their level; hired
/// fighters have fixed crystal prices; the sun-god statue prices whichever weapon it offers.
/// </summary>
public static class UpgradePrice
{
    /// <summary>The exponent of the polynomial term: e as a single-precision value.</summary>
    public const double E = 2.7182817459106445;

    /// <summary>(currency, amount) of the next level of an entity of look <paramref name="pixelType"/> at <paramref name="level"/>.</summary>
    public static (int kind, int amount) Of(int pixelType, int level) => pixelType switch
    {
        PixelType.PlayerHouse => (Currency.Coin, Formula(1.7, level)),
        PixelType.BuildingTavern => (Currency.Coin, Formula(1.5, level)),
        PixelType.BuildingRampart => (Currency.Coin, Formula(2.5, level)),
        PixelType.BuildingCatHouse => (Currency.Coin, Formula(2.25, level)),
        PixelType.BuiildingWindmillTower => (Currency.Coin, Formula(1.5, level)),
        PixelType.EnvironmentCropAppleTree1 => (Currency.Coin, Formula(1.75, level)),
        PixelType.EnvironmentFieldGrid => (Currency.Coin, Formula(1.25, level)),
        PixelType.RoleAstarte => (Currency.Crystal, 300),
        PixelType.RoleEnchanter => (Currency.Crystal, 150),
        PixelType.Samurai => (Currency.Crystal, 100),
        PixelType.Wizard => (Currency.Crystal, 200),
        _ => (Currency.Coin, 0),
    };

    /// <summary>
    /// 10 · a^(L+1) + (L+1)^e, truncated toward zero. The polynomial term is taken to single precision
    /// before the sum (the price table depends on it). Amounts past the 32-bit range are clamped;
    /// a level too low for the power to mean anything costs nothing.
    /// </summary>
    public static int Formula(double a, int level)
    {
        float n = level + 1f;
        float p = (float)Math.Pow(n, E);
        double amount = 10.0 * Math.Pow(a, level + 1.0) + p;
        return Clamp(amount);
    }

    /// <summary>Price of one level of a weapon the statue offers, from its current level W.</summary>
    public static (int kind, int amount) Weapon(int pixelType, int level)
    {
        float square = MathF.Pow(level, 2f);
        return pixelType switch
        {
            PixelType.WeaponShotGun => (Currency.Coin, Clamp(square * 10000.0)),
            PixelType.WeaponLaserRifle => (Currency.Coin, Clamp(square * 10000.0 + 3000)),
            PixelType.WeaponRifle => (Currency.Crystal, Clamp(50.0 * level + 70)),
            PixelType.WeaponSniperRifle => (Currency.Crystal, Clamp(50.0 * level + 100)),
            PixelType.WeaponFireSword or PixelType.WeaponBlastStaff
                or PixelType.WeaponFireballtStaff or PixelType.WeaponMagicBow => (Currency.Crystal, Clamp(50.0 * level + 125)),
            _ => (Currency.Crystal, 0),
        };
    }

    public static (int kind, int amount) Weapon(WeaponData offered) =>
        offered == null ? (Currency.Crystal, 0) : Weapon(offered.pixelType, offered.level);

    // A price never wraps: past int range it is the most the purse can hold, and nonsense costs nothing.
    private static int Clamp(double amount)
    {
        if (double.IsNaN(amount)) return 0;
        if (amount >= int.MaxValue) return int.MaxValue;
        if (amount <= int.MinValue) return int.MinValue;
        return (int)Math.Truncate(amount);
    }
}
