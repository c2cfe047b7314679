/*
 * Carries the rampart through the day cycle: the Dusk and Daybreak listeners set flags that
 * removal and the per-step pass act on. A wall removed while night is set turns the calendar back
 * and leaves its level and position behind, from which the next Daybreak spawns a new one.
 * Daybreak also sets renew, and the following DoAct swaps the first wall in the list for a fresh
 * one of the same level and place.
 */
using System.Numerics;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// The rampart's free state: guardian swords at birth, defeat when the wall falls at night, the
/// lost wall rebuilt and every wall renewed at daybreak.
/// </summary>
public class StateBuildingRampartFree : StateBuildingDefaultFree
{
    public bool night;
    /// <summary>Set at daybreak: the next step replaces the first wall with a fresh one.</summary>
    public bool renew;
    private bool rebuildPending;
    private int rebuildLevel;
    private Vector3 rebuildPos;

    public StateBuildingRampartFree(FSMSystem fsm) : base(fsm)
    {
        EventManager.AddListener<Dusk>(OnDusk);
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    public override void DoBFEntering(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = Request();
        r.type = PixelType.BulletFlyingSword;
        r.pixelType = PixelType.BulletFlyingSword;
        r.moveThod = MoveMethod.BulletFlyingSword;
        r.hp = p.level;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.bullet;
        r.collisionCheck = EntityType.CharacterCheck;
        r.parentID = p.ID;
        r.pos = new Vector3(p.pos.c0.X + 100, 0, 0);
        r.dir = p.dir;
        // Registered directly, because Spawn would return the request to the pool while it is
        // still needed for the mirrored sword on the other side.
        PixelContainer.Instance.AddRoleDic(r);
        r.pos = new Vector3(p.pos.c0.X - 100, 0, 0);
        r.dir = new Vector2(-p.dir.X, p.dir.Y);
        Spawn(r);
    }

    private void OnDusk(Dusk e) => night = true;

    private void OnDaybreak(Daybreak e)
    {
        // Cleared before DoAct renews the wall, since RemoveSelf would otherwise count that swap
        // as a lost night.
        night = false;
        if (rebuildPending)
        {
            rebuildPending = false;
            SpawnRampart(rebuildLevel, 3 * rebuildLevel, new Vector2(1, 0), rebuildPos);
        }
        renew = true;
    }

    /// <summary>A wall lost at night loses the night: the clock jumps to a new day, five days back.</summary>
    public override void RemoveSelf(IntPtr handle, ref NativeList<IntPtr> list, ref int index, bool addToFalling)
    {
        ref var p = ref Records.Of(handle);
        if (night)
        {
            var data = DataManager.Instance.BuildingData;
            data.failCount++;
            RunStats.NightsLost++;
            EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Fail>());
            data.curColorIndex = 0;
            data.dayTime = 0;
            rebuildPending = true;
            rebuildLevel = p.level;
            rebuildPos = p.pos.c0;
            // Stops at day 1: day 12 goes back to 7, day 4 to 1.
            data.day = Math.Max(1, data.day - 5);
        }
        base.RemoveSelf(handle, ref list, ref index, addToFalling);
    }

    public override void DoAct(PackFSMData lists)
    {
        base.DoAct(lists);
        if (!renew) return;
        // Cleared before the empty check, so a daybreak with no wall standing is not carried over
        // to a later wall.
        renew = false;
        ref var list = ref lists.List(stateID);
        if (list.Length == 0) return;
        IntPtr handle = list[0];
        ref var p = ref Records.Of(handle);
        // Level and position are copied out before RemoveSelf, since p refers to the record being
        // removed.
        int level = p.level;
        var at = p.pos.c0;
        int index = 0;
        RemoveSelf(handle, ref list, ref index, true);
        // Renewal gives hp of twice the level, the rebuild in OnDaybreak three times: at level 4,
        // 8 against 12.
        SpawnRampart(level, 2 * level, new Vector2(1, 0), at);
    }

    public static void SpawnRampart(int level, int hp, Vector2 dir, Vector3 at)
    {
        var r = Request();
        r.type = PixelType.BuildingRampart;
        r.pixelType = PixelType.BuildingRampart;
        r.level = level;
        r.hp = hp;
        r.dir = dir;
        r.pos = at;
        r.moveThod = MoveMethod.Building;
        r.depth = DefineValue.DepthBuilding;
        r.entityType = EntityType.CharacterBuilding;
        Spawn(r);
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<Dusk>(OnDusk);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
