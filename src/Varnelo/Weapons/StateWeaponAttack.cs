namespace Varnelo;

/// <summary>
/// A held weapon's attack: it follows its holder, swings from the resting angle to its attack angle,
/// fires at the set moment and jitters with the recoil after it.
/// </summary>
public unsafe class StateWeaponAttack : StateEntityAttack
{
    public const float RestAngle = 90;

    public StateWeaponAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ((PackPixelData*)handle)->pos.c2.Z = RestAngle;
    }

    /// <summary>The level of the weapon's entry in the announced gun data, or none.</summary>
    protected int? EntryLevel(PackPixelData* p)
    {
        if (gunData == null) return null;
        foreach (var entry in gunData.weaponDataList)
            if (entry.pixelType == p->pixelType) return entry.level;
        return null;
    }

    protected static PackPixelData* Holder(PackPixelData* p) => (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(p->parentID);

    /// <summary>Puts the weapon in its holder's hand.</summary>
    protected void Follow(IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        var holder = Holder(p);
        if (holder == null) return;
        p->pos.c0.X = holder->pos.c0.X;
        p->pos.c0.Y = holder->pos.c0.Y;
        GetPosByMoveMethod(handle);
    }

    public override void DoAction(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            IntPtr handle = list->Ptr[i];
            var p = (PackPixelData*)handle;
            var m = Movement(p);
            if (m == null)
            {
                RemoveSelf(handle, list, ref i, false);
                continue;
            }
            p->pos.c1.Z = m.angle;
            Follow(handle);
            if (m.rotationTime * p->showTime > p->curTime && m.rotationTime > 0 && p->showTime > 0)
                p->pos.c0.Z = p->pos.c2.Z + p->curTime / m.rotationTime / p->showTime * (p->pos.c1.Z - p->pos.c2.Z);
            var attack = m.attackData;
            int shot = (int)(attack.beginTime * p->showTime);
            if (p->curTime == shot) DoAttack(handle, (int)((1 - attack.beginTime) * p->showTime), attack);
            if (p->curTime > attack.beginTime * p->showTime)
                p->pos.c0.Z = p->pos.c1.Z + _random.NextInt(m.rotationOffset.x, m.rotationOffset.y);
            int before = p->curTime++;
            if (p->showTime >= before) continue;
            p->curTime = 0;
            p->attacking = 0;
            p->showTime = m.showTime + _random.NextInt(-m.showTimeOffset, m.showTimeOffset);
        }
    }
}
