namespace Varnelo;

/// <summary>Creates one kind of weapon record from a request.</summary>
public interface IWeaponStrategy
{
    IntPtr GenerateWeapon(PackEntityData request, int weaponPoint);
}

/// <summary>The weapon factory of the gun shop: one creation strategy per weapon type code.</summary>
public sealed class WeaponContext
{
    /// <summary>The weapons the gun shop can make, in the order their strategies are filled in.</summary>
    public static readonly int[] Weapons =
    {
        PixelType.WeaponRifle, PixelType.WeaponShotGun, PixelType.WeaponLaserRifle, PixelType.WeaponSniperRifle,
        PixelType.WeaponFireballtStaff, PixelType.WeaponBlastStaff, PixelType.WeaponFireSword, PixelType.WeaponMagicBow,
    };

    private readonly Dictionary<int, IWeaponStrategy> strategies = new();

    public WeaponContext()
    {
        foreach (int code in Weapons) strategies.Add(code, new Strategy(code));
    }

    public static bool Makes(int type) => Array.IndexOf(Weapons, type) >= 0;

    /// <summary>Spawns a weapon of <paramref name="pixelType"/> held at <paramref name="weaponPoint"/>; zero for a code it does not make.</summary>
    public IntPtr GenerateWeapon(int pixelType, PackEntityData request, int weaponPoint) =>
        strategies.TryGetValue(pixelType, out var s) ? s.GenerateWeapon(request, weaponPoint) : IntPtr.Zero;

    private sealed class Strategy : IWeaponStrategy
    {
        private readonly int code;

        public Strategy(int code) => this.code = code;

        public IntPtr GenerateWeapon(PackEntityData request, int weaponPoint)
        {
            request.pixelType = code;
            request.type = code;
            request.isWeapon = weaponPoint;
            return PixelContainer.Instance.AddRoleDic(request);
        }
    }
}
