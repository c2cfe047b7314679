using System.Numerics;

namespace Varnelo;

/// <summary>A dish: a portal above it at birth, an emptying order when it is full.</summary>
public class StateBuildingCollectionDishFree : StateBuildingDefaultFree
{
    public StateBuildingCollectionDishFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = Request();
        r.type = PixelType.BuildingPortal;
        r.pixelType = PixelType.BuildingPortal;
        r.moveThod = MoveMethod.EnvironmentLituus;
        r.depth = DefineValue.DepthBuildingTree;
        r.entityType = EntityType.Weapon;
        r.dir = new Vector2(1, 0);
        r.pos = new Vector3(p.pos.c0.X, 35, 0);
        Spawn(r);
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            // At or past full: two deliveries in one step must not carry the count past the mark for good.
            if (p.renderTime < EntityCollectionDish.FullCount) continue;
            p.renderTime = 0;
            (entity as EntityCollectionDish)?.PostEmptying(p);
        }
    }
}
