using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>A zombie hopping toward the realm until it finds a character or a building ahead.</summary>
public class StateZombieFree : StateEntityFree
{
    public StateZombieFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoAction(PackFSMData lists) => DoMoveClose(lists);

    /// <summary>It explodes: out of the grid so nothing aims at it, its pixels now hit what it found.</summary>
    public override void DoBeforeLeaving(PackFSMData lists, IntPtr handle, int index)
    {
        ref var p = ref Records.Of(handle);
        GridListContainer.Instance.RemoveFromGrid(p.entityType, handle);
        p.curTime = 0;
        p.collisionCheck = EntityType.EnemyCheck;
        p.checkSize = CheckSize.Size16;
        p.entityType = EntityType.Default;
        p.moveMethod = MoveMethod.Grenade;
        p.fallingCoin = 0;
        base.DoBeforeLeaving(lists, handle, index);
    }

    /// <summary>A hopping zombie is only removed when it has been struck down.</summary>
    public override void RemoveSelf(IntPtr handle, ref NativeList<IntPtr> list, ref int index, bool addToFalling)
    {
        RunStats.ZombiesKilled++;
        base.RemoveSelf(handle, ref list, ref index, addToFalling);
    }
}
