/*
 * Sets the figures for the inherited attack: its period, the weapon entry, the number of fireballs
 * and where they start.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The enchanter's volley: fireballs falling onto the enemy, one more than the fire sword's level.</summary>
public class StateEnchanterOnAttackAttack : StateAstarteOnAttackAttack
{
    public StateEnchanterOnAttackAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override int Period => 50;
    public override int WeaponEntry => PixelType.WeaponFireSword;
    protected override bool UsesLookCycle => true;
    public override int Volley(int level) => level < 0 ? 0 : level + 1;
    /// <summary>
    /// Spreads the volley evenly around the aim: level 2 gives x offsets −32, 0 and 32 for k = 0, 1
    /// and 2.
    /// </summary>
    protected override Vector3 Offset(int level, int k) => new(-16 * level + 32 * k, 0, 0);

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        // The start is high above the target x in c1, not at the enchanter, and 14 units further
        // along the facing.
        return Projectile(handle, PixelType.BulletFireball, PixelType.BulletFireball,
            new Vector3(p.pos.c1.X + 14 * p.dir.X, _random.NextInt(150, 250), p.pos.c0.Z));
    }
}
