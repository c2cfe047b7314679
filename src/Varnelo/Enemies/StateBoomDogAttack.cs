/*
 * Gives each thrown skull a three-point curve, start, peak and landing, built from the weapon's
 * movement data; without that data no points are added.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The boom dog lobbing skulls that land a few cells ahead.</summary>
public class StateBoomDogAttack : StateThrowAttack
{
    public StateBoomDogAttack(FSMSystem fsm) : base(fsm, PixelType.ZombieSkull)
    {
    }

    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        ref var p = ref Records.Of(projectile);
        var m = Movement(in Records.Of(weapon));
        if (m == null) return;
        p.pos.c0.Y += 8;
        var start = p.pos.c0;
        p.bezierPoints.Add(start);
        float landX = start.X + p.dir.X * _random.NextInt(extend * m.checkLen.x, extend * m.checkLen.y) + extend * m.checkPosBegin.x;
        p.pos.c1 = new Vector3(landX, 0, p.pos.c1.Z);
        // The middle point sits halfway along at a height of 60 to 90 (150 times 0.4 to 0.6),
        // whatever the throw's length.
        p.bezierPoints.Add(new Vector3((start.X + landX) / 2, 150 * (0.4f + 0.2f * _random.NextFloat()), (start.Z + p.pos.c1.Z) / 2));
        p.bezierPoints.Add(p.pos.c1);
    }
}
