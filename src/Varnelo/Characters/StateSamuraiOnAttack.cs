using System.Numerics;

namespace Varnelo;

/// <summary>The samurai's volley: fire-sword waves along the ground, as many as the fire sword's level.</summary>
public class StateSamuraiOnAttack : StateAstarteOnAttackAttack
{
    public StateSamuraiOnAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override int Period => 25;
    public override int WeaponEntry => PixelType.WeaponFireSword;
    protected override bool UsesLookCycle => true;
    protected override Vector3 Offset(int level, int k) => new(-16 * level + 32 * k, 0, 0);

    /// <summary>The wave rolls from 14 ahead for its whole life.</summary>
    public override float ShotReach(EntityMovementData m) => Muzzle + StateBulletFireSwordWander.Speed * m.attackData.showTime;

    private const float Muzzle = 14;

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        return Projectile(handle, PixelType.BulletFireSword, PixelType.BulletFireSword, new Vector3(p.pos.c0.X + Muzzle * p.dir.X, 0, p.pos.c0.Z));
    }
}
