namespace Varnelo;

/// <summary>The sun-god statue.</summary>
public unsafe class EntityBuildingSunGod : EntityStatic
{
    /// <summary>The catalogue entry offered now (null until the catalogue is set up).</summary>
    public WeaponData weaponData;

    /// <summary>Price of one level of the offered weapon.</summary>
    public (int kind, int amount) CurWeaponDataCost => UpgradePrice.Weapon(weaponData);

    public EntityBuildingSunGod()
    {
        type = PixelType.BuildingSunGod;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingSunGodFree(fsm) { entity = this });
    }
}
