namespace Varnelo;

/// <summary>The gun shop: its level sizes the realm's projectiles.</summary>
public unsafe class EntityBuildingGunShop : EntityStatic
{
    public EntityBuildingGunShop()
    {
        type = PixelType.BuildingGunShop;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingGunShopFree(fsm) { entity = this });
    }

    /// <summary>A loaded shop announces itself again so the attack states know it.</summary>
    public override void LoadDataExtra(IntPtr handle) => StateBuildingDefaultFree.BroadcastLevel(handle);
}
