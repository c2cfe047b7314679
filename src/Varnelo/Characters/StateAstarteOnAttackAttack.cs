using System.Numerics;

namespace Varnelo;

/// <summary>
/// A guardian fighting: it fires its volley every <see cref="Period"/> steps, backs off from enemies
/// nearer than 200, and rests when its bout is over. The knight's volley: blast-gun shells, as many
/// as the sniper rifle's level.
/// </summary>
public class StateAstarteOnAttackAttack : StateEntityAttack
{
    public StateAstarteOnAttackAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public virtual int Period => 12;
    /// <summary>The weapon whose level sets the volley.</summary>
    public virtual int WeaponEntry => PixelType.WeaponSniperRifle;
    protected virtual bool UsesLookCycle => false;

    /// <summary>
    /// How far this fighter's shot carries from where it stands. The knight's shells land at the end of
    /// its search and the others' shots are put at the target, so only a shorter-lived shot needs more.
    /// </summary>
    public virtual float ShotReach(EntityMovementData m) => m.checkLen.y * extend;

    /// <summary>Projectiles per attack for entry level <paramref name="level"/> (1 without an entry).</summary>
    public virtual int Volley(int level) => level <= 0 ? 0 : level;

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.animIndex = 2;
        p.showTime = _random.NextInt(50, 75);
        p.dir.X = -1;
        var m = Movement(p);
        if (UsesLookCycle && m != null) p.showTime = m.showTime;
    }

    public override void Reason(PackFSMData lists)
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
            Transition next;
            if (p.attacking == 1 || SearchAhead(handle, m))
            {
                if (MathF.Abs(p.pos.c1.X - p.pos.c0.X) < Guard.TooClose)
                {
                    p.pos.c1.X -= Guard.BackOff * p.dir.X;
                    next = Transition.MoveToTarget;
                }
                else if (p.curTime > p.showTime) next = Transition.ActIdle;
                else continue;
            }
            else next = Transition.Free;
            fsm.PerformTransition(this, next, lists, i);
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        SharedPass(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            IntPtr handle = list[i];
            ref var p = ref Records.Of(handle);
            var m = Movement(p);
            if (m != null) HoldStation(handle, m);
            if (p.curTime++ % Period != 0) continue;
            if (m != null) DoAttack(handle, m.attackData.showTime, m.attackData);
        }
    }

    /// <summary>
    /// A fighter that backed off stands behind its night post, and a shot that does not carry the 400 it
    /// backed off to would fall short all night while the enemy bursts on the wall. So it walks back
    /// toward the nearest enemy and holds just beyond the distance it backs off from, stepping back as the
    /// enemy comes on, and fights from there; never past its post, where it stands as before. The nearest
    /// becomes its target, so the back-off test measures the enemy it holds off from.
    /// </summary>
    private void HoldStation(IntPtr handle, EntityMovementData m)
    {
        ref var p = ref Records.Of(handle);
        p.animIndex = 2;
        float behind = Guard.BehindPost(in p);
        if (behind <= 0 || ShotReach(m) >= Guard.BackOff || !NearestAhead(handle, m, out float gap)) return;
        float off = gap - (Guard.TooClose + StandMargin);
        if (gap < Guard.TooClose || MathF.Abs(off) < 1) return;
        float step = off > 0 ? MathF.Min(MathF.Min(off, behind), DefineValue.AstarteSpeed) : MathF.Max(off, -DefineValue.AstarteSpeed);
        p.pos.c0.X += p.dir.X * step;
        p.animIndex = 1;
    }

    /// <summary>Beyond the back-off distance, so that an enemy's last hop before it bursts does not set off another 400.</summary>
    private const float StandMargin = 10;

    private int EntryLevel()
    {
        if (gunData == null) return 1;
        foreach (var entry in gunData.weaponDataList)
            if (entry.pixelType == WeaponEntry) return entry.level;
        return 1;
    }

    public override void DoAttack(IntPtr handle, int shotTime, AttackData attackData)
    {
        int level = EntryLevel();
        int n = Volley(level);
        for (int k = 0; k < n; k++)
        {
            var projectile = DoAttack(handle, shotTime, attackData, Offset(level, k));
            if (projectile != IntPtr.Zero) DoChangeData(handle, projectile);
        }
    }

    /// <summary>Where projectile <paramref name="k"/> of a volley starts, relative to the first.</summary>
    protected virtual Vector3 Offset(int level, int k) => new(0, 8 * k, 0);

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = Projectile(handle, PixelType.BulletBlastGun, PixelType.BulletGrenade, new Vector3(p.pos.c0.X + 48 * p.dir.X, 32, 0));
        r.moveThod = MoveMethod.BulletSniperRifle;
        r.collisionCheck = EntityType.CharacterCheck;
        r.isPixelMap = 0;
        return r;
    }

    protected PackEntityData Projectile(IntPtr handle, int type, int look, Vector3 at)
    {
        ref var p = ref Records.Of(handle);
        var r = eventData;
        r.Recover();
        r.depth = DefineValue.DepthRole;
        r.hp = GetBulletHP(handle);
        r.type = type;
        r.pixelType = look;
        r.pos = at;
        r.entityType = EntityType.bullet;
        r.dir = p.dir;
        r.collisionCheck = p.collisionCheck;
        r.moveThod = MoveMethod.Role;
        r.isPixelMap = 2;
        r.parentID = p.ID;
        return r;
    }

    /// <summary>A shallow arc from the muzzle down to the ground <c>checkLen.y</c> cells ahead.</summary>
    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        ref var fighter = ref Records.Of(weapon);
        ref var p = ref Records.Of(projectile);
        var m = Movement(fighter);
        p.pos.c0.Y += 8;
        var start = p.pos.c0;
        p.bezierPoints.Add(start);
        float landX = start.X + p.dir.X * (m?.checkLen.y ?? 0) * extend;
        p.pos.c1 = new Vector3(landX, 0, p.pos.c1.Z);
        p.bezierPoints.Add(new Vector3((start.X + landX) / 2, start.Y / 2, (start.Z + p.pos.c1.Z) / 2));
        p.bezierPoints.Add(new Vector3(landX, 0, p.pos.c1.Z));
        if (m != null) p.showTime = m.attackData.showTime;
    }
}
