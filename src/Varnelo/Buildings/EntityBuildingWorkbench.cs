/*
 * Turns a secondary press into a tool and a fetch order for it, while keeping a shared count of
 * living tools. The press checks the quota, raises toolCount in the building data, has the tool
 * context make the tool, then queues a quest aimed at the tool's ID. The death listener lowers the
 * same count when a tool dies, which frees a place for another press.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>
/// The workbench of the farmstead: a secondary press makes the tool chosen on the tool stand, for the
/// matching worker to fetch, up to two tools alive per level of its windmill tower. Not upgraded.
/// </summary>
public class EntityBuildingWorkbench : EntityStatic
{
    private readonly WeaponToolContext _weaponToolContext = new();

    public EntityBuildingWorkbench()
    {
        type = PixelType.BuildingWorkbench;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
        EventManager.AddListener<DieEventData>(OnDie);
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingWorkbenchFree(fsm) { entity = this });
    }

    /// <summary>A loaded bench announces itself again.</summary>
    public override void LoadDataExtra(IntPtr handle) => StateBuildingDefaultFree.BroadcastLevel(handle);

    public override void OnFocusUp(FocusEntityUp e) { }

    /// <summary>The worker type that fetches tool <paramref name="weaponIndex"/>: maid, bunny girl, hunter; 0 otherwise.</summary>
    public static int GetToType(int weaponIndex) => weaponIndex switch
    {
        0 => PixelType.Maid,
        1 => PixelType.BunnyGirl,
        2 => PixelType.Hunter,
        _ => 0,
    };

    public override void OnFocusDown(FocusEntityDown e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var bench = ref Records.Of(e.intPtr);
        if (!CheckStateContains(bench.stateID, e.intPtr)) return;
        var data = DataManager.Instance.BuildingData;
        var tower = PixelContainer.Instance.GetIntPtrByKey(bench.parentID);
        // The bench's parentID must lead to a tower, or nothing is made. A level 3 tower allows
        // six tools, so a press at a count of six is refused.
        if (tower == IntPtr.Zero || data.toolCount >= 2 * Records.Of(tower).level) return;
        data.toolCount++;

        // The unsigned cast keeps the result within 0 to 2 even if the ever-growing choice index
        // wraps negative. An index of 4 gives 1, the bunny girl's tool.
        int index = (int)((uint)data.toolIndex % 3);
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.moveThod = MoveMethod.Role;
        r.isWeapon = 1;
        r.level = bench.level;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.Weapon;
        r.pos = bench.pos.c0;
        r.collisionCheck = EntityType.CharacterCheck;
        r.isPixelMap = 1;
        r.dir = bench.dir;
        var made = _weaponToolContext.GenerateWeapon(index, r);
        ObjectPool.Instance.PushObjectByType(r);
        // The place was taken before the tool existed, so a failed making must give it back or the
        // quota would shrink for good.
        if (made == IntPtr.Zero)
        {
            data.toolCount--;
            return;
        }
        ref var tool = ref Records.Of(made);
        tool.pos.c1 = bench.pos.c0 + new Vector3(0, EntityBuildingGunShop.RestHeight, 0);

        var order = ObjectPool.Instance.PopObjectByType<QuestData>();
        order.questType = QuestType.GetTool;
        order.animIndexMoveToTarget = 3;
        order.toType = GetToType(index);
        order.priority = DefineValue.QuestPriority2;
        order.focursID = tool.ID;
        order.pos = bench.pos.c0;
        QuestManager.Instance.AddDataToQuestDic(order);
    }

    private void OnDie(DieEventData e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!WeaponToolContext.IsTool(p.type)) return;
        var data = DataManager.Instance.BuildingData;
        // Stopping at zero matters because a negative count would let later presses exceed the
        // quota.
        if (data.toolCount > 0) data.toolCount--;
    }

    public override void Dispose()
    {
        // Without this removal a disposed bench would still hear deaths and lower the shared
        // count.
        base.Dispose();
        EventManager.RemoveListener<DieEventData>(OnDie);
    }
}
