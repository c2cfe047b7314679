using System.Numerics;

namespace Varnelo;

/// <summary>The gun shop's free state: a shop born into the world sets up its show stand.</summary>
public class StateBuildingGunShopFree : StateBuildingDefaultFree
{
    public StateBuildingGunShopFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = Request();
        r.type = PixelType.BuildingGunShowStand;
        r.pixelType = PixelType.BuildingGunShowStand;
        r.moveThod = MoveMethod.Role;
        r.depth = DefineValue.DepthBuilding;
        r.entityType = EntityType.CharacterBuilding;
        r.dir = new Vector2(1, 0);
        r.isPixelMap = 1;
        r.pos = new Vector3(p.pos.c0.X + 125, p.pos.c0.Y, p.pos.c0.Z);
        Spawn(r);
        BroadcastLevel(handle);
        p.showTime = 0;
    }
}
