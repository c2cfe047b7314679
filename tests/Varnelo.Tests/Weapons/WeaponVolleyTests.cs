/*
 * Counts the projectiles one attack releases for a given weapon level. Levels reach the weapons
 * through a broadcast ShowGunData, and a BornEventData listener collects each newborn's pointer.
 * The attack state is then called directly, without store steps, so position and target are set by
 * hand beforehand.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Weapons;

public sealed unsafe class WeaponVolleyTests : IDisposable
{
    private readonly FsmWorld w = new();
    private readonly List<IntPtr> born = new();

    public WeaponVolleyTests()
    {
        _ = w.Store;
        EventManager.AddListener<BornEventData>(e => born.Add(e.packPixelDataIntPtr));
    }

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(PixelType.WeaponFireSword, 0, 0)]      // locked: never fires
    [InlineData(PixelType.WeaponFireSword, null, 1)]   // no entry: as if level 1
    [InlineData(PixelType.WeaponFireSword, 3, 3)]
    [InlineData(PixelType.WeaponBlastStaff, -2, 0)]
    [InlineData(PixelType.WeaponBlastStaff, null, 2)]
    [InlineData(PixelType.WeaponBlastStaff, 1, 3)]
    [InlineData(PixelType.WeaponFireballtStaff, 2, 3)]
    [InlineData(PixelType.WeaponShotGun, 0, 1)]        // fires, with strength 0
    public void Volleys_follow_the_weapons_level_in_the_gun_data(int weapon, int? level, int projectiles)
    {
        var gunData = new GunData();
        // A null level leaves the list empty, while 0 adds an entry; that keeps "no entry" and
        // "locked" apart.
        if (level is int l) gunData.weaponDataList.Add(new WeaponData(weapon, l));
        var announce = ObjectPool.Instance.PopObjectByType<ShowGunData>();
        announce.gunData = gunData;
        EventManager.Broadcast(announce);
        var record = w.Spawn(weapon, weapon, r =>
        {
            r.entityType = EntityType.Weapon;
            r.collisionCheck = EntityType.CharacterCheck;
            r.pos = new Vector3(100, 0, 0);
            r.dir = new Vector2(1, 0);
        });
        record->pos.c1 = new Vector3(400, 0, 0); // the enemy found
        var attack = (StateWeaponAttack)w.Store.GetEntityByKey(weapon).fsm.GetState(StateID.Act);
        // Drops births announced during the setup, so the count covers the attack alone.
        born.Clear();

        attack.DoAttack((IntPtr)record, 10, new AttackData { beginTime = 0.5f, showTime = 30 });

        Assert.Equal(projectiles, born.Count);
        // The shot's hp carries its strength, so a level 0 shotgun still fires but with hp 0.
        if (weapon == PixelType.WeaponShotGun) Assert.Equal(0, ((PackPixelData*)born[0])->hp);
        if (weapon == PixelType.WeaponBlastStaff && projectiles > 0)
        {
            var blast = (PackPixelData*)born[0];
            // 414 is 14 past the target's 400, whereas the weapon itself stands at 100.
            Assert.Equal(414, blast->pos.c2.X); // at the target, not the muzzle
        }
    }
}
