/*
 * Turns a workbench's tool index into a spawned record: the index picks a strategy, which stamps
 * its own code over the request and hands it to PixelContainer. The strategies are built from
 * Tools in order, so the order of that array fixes what each index makes.
 */
namespace Varnelo;

/// <summary>Creates one kind of tool record from a request.</summary>
public interface IWeaponToolStrategy
{
    IntPtr GenerateWeapon(PackEntityData request);
}

/// <summary>The workbench's tool factory: 0 the hoe, 1 the sickle (the bunny girl's ears), 2 the hunter's bow.</summary>
public sealed class WeaponToolContext
{
    public static readonly int[] Tools = { PixelType.ToolHoe, PixelType.BunnyGirlEar, PixelType.ToolHuntBow };

    private readonly IWeaponToolStrategy[] strategies;

    public WeaponToolContext()
    {
        strategies = new IWeaponToolStrategy[Tools.Length];
        for (int i = 0; i < Tools.Length; i++) strategies[i] = new Strategy(Tools[i]);
    }

    public static bool IsTool(int type) => type >= PixelType.ToolHoe && type <= PixelType.ToolHuntBow;

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so one comparison rejects -1 as
    /// well as 3; the caller then gets zero and nothing is spawned.
    /// </summary>
    public IntPtr GenerateWeapon(int index, PackEntityData request) =>
        (uint)index < (uint)strategies.Length ? strategies[index].GenerateWeapon(request) : IntPtr.Zero;

    private sealed class Strategy : IWeaponToolStrategy
    {
        private readonly int code;

        public Strategy(int code) => this.code = code;

        public IntPtr GenerateWeapon(PackEntityData request)
        {
            request.type = code;
            request.pixelType = code;
            return PixelContainer.Instance.AddRoleDic(request);
        }
    }
}
