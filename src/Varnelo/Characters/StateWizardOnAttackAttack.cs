/*
 * Supplies the period, weapon, shot count and placing for the volley that its base class runs.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The wizard's volley: blasts on the enemy's spot, two more than the blast staff's level.</summary>
public class StateWizardOnAttackAttack : StateAstarteOnAttackAttack
{
    public StateWizardOnAttackAttack(FSMSystem fsm) : base(fsm)
    {
    }

    public override int Period => 50;
    public override int WeaponEntry => PixelType.WeaponBlastStaff;
    protected override bool UsesLookCycle => true;
    /// <summary>
    /// Level 1 gives 3 shots; level -2 or lower gives 0, never a negative count.
    /// </summary>
    public override int Volley(int level) => level + 2 <= 0 ? 0 : level + 2;
    /// <summary>
    /// At level 1, k of 0, 1 and 2 gives -16, 16 and 48.
    /// </summary>
    protected override Vector3 Offset(int level, int k) => new(-16 * level + 32 * k, 0, 0);

    public override PackEntityData GetPackEntityData(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        // X starts from c1 and Z from the wizard's own c0.
        return Projectile(handle, PixelType.BulletBlastStaff, PixelType.BulletBlastStaff, new Vector3(p.pos.c1.X + 14 * p.dir.X, 0, p.pos.c0.Z));
    }
}
