/*
 * Runs the timed attack cycle for all the records in the Act state with one shared state object.
 * Timing, angles and the attacking flag live in each record; the object keeps only event data and
 * two building handles. Reason drops records without movement data and sends those with nothing
 * ahead to Free, while Act calls DoAction, which turns, moves, fires once per cycle and restarts
 * through ReSetData. Firing goes from DoAttack through GetPackEntityData to PixelContainer, and
 * subclasses change single steps by overriding the virtual methods. Dispose must run to detach the
 * event listeners.
 */
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// The shared attack cycle: turn toward the attack angle, create the projectiles at the cycle's set
/// moment, start over, or go back to idle when nothing is left in range.
/// </summary>
public class StateEntityAttack : FSMState
{
    public GunData gunData;
    /// <summary>
    /// Zero until the building broadcasts its level. The handle is kept and not the level, so each
    /// shot reads the current value.
    /// </summary>
    public IntPtr gunShopIntPtr;
    public IntPtr enemyWeaponIntPtr;
    /// <summary>
    /// True while OnLevelData is subscribed, which keeps the listener from being removed twice.
    /// </summary>
    private bool listeningLevels;

    public StateEntityAttack(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Act;
        eventData.depth = DefineValue.DepthRole;
        EventManager.AddListener<ShowGunData>(OnShowGunData);
        EventManager.AddListener<BrocastLevelData>(OnLevelData);
        listeningLevels = true;
    }

    private void OnShowGunData(ShowGunData e) => gunData = e.gunData;

    /// <summary>
    /// Listens until both buildings are known, in either order, and then unsubscribes; broadcasts
    /// after that no longer change the handles.
    /// </summary>
    private void OnLevelData(BrocastLevelData e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        int look = Records.Of(e.intPtr).pixelType;
        if (look == PixelType.ZombieBuildingZombieMajorCity) enemyWeaponIntPtr = e.intPtr;
        else if (look == PixelType.BuildingGunShop) gunShopIntPtr = e.intPtr;
        if (gunShopIntPtr == IntPtr.Zero || enemyWeaponIntPtr == IntPtr.Zero || !listeningLevels) return;
        listeningLevels = false;
        EventManager.RemoveListener<BrocastLevelData>(OnLevelData);
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        Records.Of(handle).animTimeOffset = Time.time;
    }

    /// <summary>A new cycle: its length drawn from the movement data, the start angle remembered.</summary>
    public virtual void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.stateID = StateID.Act;
        var m = Movement(p);
        p.curTime = 0;
        // Without movement data the record keeps its old length and angles; Reason removes it on
        // its next pass.
        if (m == null) return;
        // A showTime of 60 with an offset of 10 gives a cycle between 50 and 70 steps, so weapons
        // alike do not stay in step.
        p.showTime = m.showTime + _random.NextInt(-m.showTimeOffset, m.showTimeOffset);
        if (p.parentID != 0)
        {
            var holder = PixelContainer.Instance.GetIntPtrByKey(p.parentID);
            if (holder != IntPtr.Zero) p.dir.X = Records.Of(holder).dir.X;
        }
        // c2 keeps the starting pose and c1.Z the target angle; DoAction interpolates between the
        // two.
        p.pos.c2 = p.pos.c0;
        p.pos.c1.Z = m.angle;
    }

    public override void DoBeforeLeaving(PackFSMData lists, IntPtr handle, int index)
    {
        base.DoBeforeLeaving(lists, handle, index);
        // Cleared so that a leftover flag cannot hold the record in this state the next time it
        // enters.
        Records.Of(handle).attacking = 0;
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
            // Once the shot is under way the record stays until the cycle resets the flag, even if
            // its target is gone; before that, losing the target ends the attack.
            if (p.attacking == 1 || SearchAhead(handle, m)) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            // The record has left this list, so the index steps back to check whichever one now
            // fills its slot.
            i--;
        }
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        DoAction(lists);
    }

    /// <summary>One step of every record's cycle.</summary>
    public virtual void DoAction(PackFSMData lists)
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
            // The turn takes the first part of the cycle: rotationTime 0.25 of a 60-step cycle is
            // 15 steps. Turning from 0 to 30, step 5 gives 5 / 0.25 / 60 = 1/3, an angle of 10.
            // The turn > curTime test also keeps the divisor above zero.
            float turn = m.rotationTime * p.showTime;
            // Compared as signed angles: turning from −a to a is a turn, though both are a from level.
            if (turn > p.curTime && MathF.Abs(p.pos.c0.Z - p.pos.c1.Z) > 1)
                p.pos.c0.Z = p.pos.c2.Z + p.curTime / m.rotationTime / p.showTime * (p.pos.c1.Z - p.pos.c2.Z);
            DoMove(handle);
            var attack = m.attackData;
            // Equality makes this fire on one step per cycle. With beginTime 0.25 and 60 steps it
            // fires at step 15 and passes on the remaining 45 as the shot time.
            if (p.curTime == (int)(attack.beginTime * p.showTime))
                DoAttack(handle, (int)((1 - attack.beginTime) * p.showTime), attack);
            int before = p.curTime++;
            // The step just run is compared, so a showTime of 60 runs steps 0 to 61 before the
            // reset. The index goes by reference because an override may remove the record from
            // the list.
            if (p.showTime < before) ReSetData(ref list, handle, ref i);
        }
    }

    public virtual void DoMove(IntPtr handle) { }

    /// <summary>The cycle is over: a new one starts (the zombie removes itself instead).</summary>
    public virtual void ReSetData(ref NativeList<IntPtr> list, IntPtr handle, ref int index)
    {
        ref var p = ref Records.Of(handle);
        // Clearing the flag lets Reason release the record again between two cycles.
        p.attacking = 0;
        p.curTime = 0;
        var m = Movement(p);
        if (m != null) p.showTime = m.showTime + _random.NextInt(-m.showTimeOffset, m.showTimeOffset);
    }

    /// <summary>The default projectile: a rifle bullet from just ahead of the record.</summary>
    public virtual PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = eventData;
        r.Recover();
        r.depth = DefineValue.DepthRole;
        r.hp = GetBulletHP(handle);
        r.type = PixelType.BulletRifle;
        r.pixelType = PixelType.BulletRifle;
        // Starts 14 units ahead in the facing direction, so x 100 with dir.X -1 gives 86; the
        // height is fixed at -30 whatever the record's own.
        r.pos = new Vector3(p.pos.c0.X + p.dir.X * 14, -30, 0);
        r.entityType = EntityType.bullet;
        r.dir = p.dir;
        r.moveThod = MoveMethod.BulletRifle;
        r.collisionCheck = p.collisionCheck;
        // The parent is the weapon's record, not the weapon's holder.
        r.parentID = p.ID;
        return r;
    }

    public virtual PackEntityData GetPackEntityData(IntPtr handle, Vector3 offset)
    {
        // Goes through the virtual overload, so a subclass's own projectile is shifted too.
        var r = GetPackEntityData(handle);
        r.pos += offset;
        return r;
    }

    public virtual void PlaySound(IntPtr projectile, float duration, bool loop)
    {
        var e = ObjectPool.Instance.PopObjectByType<EntityAudioPlayEventData>();
        e.intPtr = projectile;
        // The sound is keyed by the projectile's look, so it follows whatever GetPackEntityData
        // chose.
        e.key = Records.Of(projectile).pixelType;
        e.playTime = duration;
        e.loop = loop;
        EventManager.Broadcast(e);
    }

    public virtual void DoAttack(IntPtr handle, int shotTime, AttackData attackData)
    {
        var projectile = DoAttack(handle, shotTime, attackData, Vector3.Zero);
        // The subclass hook runs only for a projectile that was really created.
        if (projectile != IntPtr.Zero) DoChangeData(handle, projectile);
    }

    public virtual IntPtr DoAttack(IntPtr handle, int shotTime, AttackData attackData, Vector3 offset)
    {
        var request = GetPackEntityData(handle, offset);
        // Set before the creation is known to succeed, so a failed shot also holds the record
        // until its cycle ends; only successful ones are counted in RunStats.
        Records.Of(handle).attacking = 1;
        var projectile = PixelContainer.Instance.AddRoleDic(request);
        if (projectile == IntPtr.Zero) return IntPtr.Zero;
        RunStats.Shots++;
        ref var shot = ref Records.Of(projectile);
        shot.shotTime = shotTime;
        shot.showTime = attackData.showTime;
        if (attackData.playSound) PlaySound(projectile, shotTime, attackData.loop);
        return projectile;
    }

    public virtual void DoChangeData(IntPtr weapon, IntPtr projectile) { }

    /// <summary>
    /// A projectile's strength: the gun shop's level for the realm's fighters, the enemy city's for
    /// the enemies, 1 otherwise.
    /// </summary>
    public int GetBulletHP(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        // A record without a holder gets strength 1, whatever its own type.
        if (p.parentID == 0) return 1;
        var holder = PixelContainer.Instance.GetIntPtrByKey(p.parentID);
        // A holder that no longer exists counts as type 0, which leaves the record's own type to
        // decide.
        int holderType = holder == IntPtr.Zero ? 0 : Records.Of(holder).entityType;
        if (gunShopIntPtr != IntPtr.Zero && (holderType == EntityType.Character || p.entityType == EntityType.Character))
            return Records.Of(gunShopIntPtr).level;
        if (enemyWeaponIntPtr != IntPtr.Zero && (holderType == EntityType.Enemy || p.entityType == EntityType.Enemy))
            return Records.Of(enemyWeaponIntPtr).level;
        return 1;
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<ShowGunData>(OnShowGunData);
        // The level listener may already have removed itself, and clearing the flag keeps a second
        // Dispose from trying again.
        if (listeningLevels) EventManager.RemoveListener<BrocastLevelData>(OnLevelData);
        listeningLevels = false;
    }
}
