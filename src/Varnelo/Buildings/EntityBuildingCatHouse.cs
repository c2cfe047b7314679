/*
 * Turns a secondary press on the house into a pet record and keeps CatCount, held in the shared
 * BuildingData, in step. OnFocusDown raises the count and OnDie lowers it, so a death frees a
 * place for another press. The listener added at construction lasts until Dispose.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The cat house: each press brings a pet while there are fewer pets than its level.</summary>
public class EntityBuildingCatHouse : EntityStatic
{
    public EntityBuildingCatHouse()
    {
        type = PixelType.BuildingCatHouse;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
        EventManager.AddListener<DieEventData>(OnDie);
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingCatHouseFree(fsm) { entity = this });
    }

    public override void OnFocusDown(FocusEntityDown e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var house = ref Records.Of(e.intPtr);
        if (house.type != type) return;
        var data = DataManager.Instance.BuildingData;
        // At level 2 with one pet, a press adds the second; the next does nothing until one dies.
        if (data.CatCount >= house.level) return;
        data.CatCount++;
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.Animal;
        // The upper bound is exclusive, so the + 1 keeps AnimalDog2 in the draw.
        r.pixelType = _random.NextInt(PixelType.AnimalCat1, PixelType.AnimalDog2 + 1);
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.NPC;
        r.moveThod = MoveMethod.Role;
        r.hp = 999;
        r.dir = house.dir;
        r.pos = new Vector3(house.pos.c0.X + _random.NextInt(-30, 30), 0, 0);
        r.isPixelMap = 1;
        PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
    }

    private void OnDie(DieEventData e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        // The same span as the draw above, both ends included, so other deaths leave the count
        // alone.
        if (p.pixelType < PixelType.AnimalCat1 || p.pixelType > PixelType.AnimalDog2) return;
        DataManager.Instance.BuildingData.CatCount--;
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<DieEventData>(OnDie);
    }
}
