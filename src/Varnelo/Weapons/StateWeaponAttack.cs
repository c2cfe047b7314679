using System.Numerics;

namespace Varnelo;

/// <summary>
/// A held weapon's attack: it follows its holder, swings from the resting angle to its attack angle,
/// fires at the set moment and jitters with the recoil after it.
/// </summary>
public class StateWeaponAttack : StateEntityAttack
{
    public const float RestAngle = 90;

    public StateWeaponAttack(FSMSystem fsm) : base(fsm)
    {
    }

    /// <summary>Whether entering the attack starts a new cycle at once (tools at work set themselves up instead).</summary>
    protected virtual bool CycleOnEntering => true;

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        if (CycleOnEntering) DoBFEntering(lists, handle);
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        Records.Of(handle).pos.c2.Z = RestAngle;
    }

    /// <summary>
    /// The request every weapon's projectile starts from: a bullet of the given look at <paramref name="pos"/>,
    /// flying the weapon's way, hitting what the weapon hits, owned by the weapon.
    /// </summary>
    protected PackEntityData ProjectileRequest(in PackPixelData p, int hp, int projectileType, int moveMethod, Vector3 pos)
    {
        var r = eventData;
        r.Recover();
        r.depth = DefineValue.DepthRole;
        r.hp = hp;
        r.type = projectileType;
        r.pixelType = projectileType;
        r.pos = pos;
        r.entityType = EntityType.bullet;
        r.dir = p.dir;
        r.moveThod = moveMethod;
        r.collisionCheck = p.collisionCheck;
        r.parentID = p.ID;
        return r;
    }

    /// <summary>Fires <paramref name="count"/> projectiles at once, each shaped by <see cref="StateEntityAttack.DoChangeData"/>.</summary>
    protected void Volley(IntPtr handle, int shotTime, AttackData attackData, int count)
    {
        for (int k = 0; k < count; k++)
        {
            var projectile = DoAttack(handle, shotTime, attackData, Vector3.Zero);
            if (projectile != IntPtr.Zero) DoChangeData(handle, projectile);
        }
    }

    /// <summary>
    /// An arrow's arc from <paramref name="start"/> over a midpoint 40-60% of <paramref name="height"/> high
    /// to <paramref name="target"/>, landing off it by a draw from [missMin, missMax) plus <paramref name="missShift"/>.
    /// </summary>
    protected void Arc(ref PackPixelData arrow, Vector3 start, Vector3 target, float height, int missMin, int missMax, int missShift)
    {
        arrow.bezierPoints.Add(start);
        arrow.bezierPoints.Add(new Vector3((start.X + target.X) / 2, height * (0.4f + 0.2f * _random.NextFloat()), (start.Z + target.Z) / 2));
        float miss = _random.NextInt(missMin, missMax) + missShift;
        arrow.bezierPoints.Add(new Vector3(target.X + arrow.dir.X * miss, target.Y, target.Z));
    }

    /// <summary>The level of the weapon's entry in the announced gun data, or none.</summary>
    protected int? EntryLevel(in PackPixelData p)
    {
        if (gunData == null) return null;
        foreach (var entry in gunData.weaponDataList)
            if (entry.pixelType == p.pixelType) return entry.level;
        return null;
    }

    /// <summary>The weapon's holder, or zero when it has none (or the holder is gone).</summary>
    protected static IntPtr Holder(in PackPixelData p) => PixelContainer.Instance.GetIntPtrByKey(p.parentID);

    /// <summary>Puts the weapon in its holder's hand.</summary>
    protected void Follow(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var holderHandle = Holder(p);
        if (holderHandle == IntPtr.Zero) return;
        ref var holder = ref Records.Of(holderHandle);
        p.pos.c0.X = holder.pos.c0.X;
        p.pos.c0.Y = holder.pos.c0.Y;
        GetPosByMoveMethod(handle);
    }

    public override void DoAction(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            var m = Movement(p);
            if (m == null)
            {
                RemoveSelf(handle, ref list, ref i, false);
                continue;
            }
            p.pos.c1.Z = m.angle;
            Follow(handle);
            if (m.rotationTime * p.showTime > p.curTime && m.rotationTime > 0 && p.showTime > 0)
                p.pos.c0.Z = p.pos.c2.Z + p.curTime / m.rotationTime / p.showTime * (p.pos.c1.Z - p.pos.c2.Z);
            var attack = m.attackData;
            int shot = (int)(attack.beginTime * p.showTime);
            if (p.curTime == shot) DoAttack(handle, (int)((1 - attack.beginTime) * p.showTime), attack);
            if (p.curTime > attack.beginTime * p.showTime)
                p.pos.c0.Z = p.pos.c1.Z + _random.NextInt(m.rotationOffset.x, m.rotationOffset.y);
            int before = p.curTime++;
            if (p.showTime >= before) continue;
            p.curTime = 0;
            p.attacking = 0;
            p.showTime = m.showTime + _random.NextInt(-m.showTimeOffset, m.showTimeOffset);
        }
    }
}
