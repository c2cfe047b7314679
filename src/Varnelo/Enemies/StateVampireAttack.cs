/*
 * Gives each bat a four-point curve with random inner points, so bats from one spot fly
 * differently; without movement data the bat is left unchanged.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The vampire sending bats along looping curves.</summary>
public class StateVampireAttack : StateThrowAttack
{
    public StateVampireAttack(FSMSystem fsm) : base(fsm, PixelType.Bat)
    {
    }

    public override void DoChangeData(IntPtr weapon, IntPtr projectile)
    {
        ref var p = ref Records.Of(projectile);
        var m = Movement(in Records.Of(weapon));
        if (m == null) return;
        p.checkSize = CheckSize.Size16;
        var s = p.pos.c0;
        float x1 = s.X + p.dir.X * _random.NextInt(extend * m.checkLen.x, extend * m.checkLen.y);
        float y1 = (1 + 0.2f * _random.NextFloat()) * m.checkPosBegin.y * extend;
        float r1 = _random.NextFloat(), r2 = _random.NextFloat(), r3 = _random.NextFloat(), r4 = _random.NextFloat();
        p.bezierPoints.Add(s);
        p.bezierPoints.Add(new Vector3(s.X + (x1 - s.X) * r1, s.Y + (y1 - s.Y) * (1.5f + 0.5f * r2), s.Z));
        // This point lies behind the start while the one before lies ahead, which bends the path
        // back on itself: from 0 to 100 with r1 and r3 at 0.5, X runs 0, 50, -50, 100.
        p.bezierPoints.Add(new Vector3(s.X - (x1 - s.X) * r3, s.Y + (y1 - s.Y) * r4, s.Z));
        p.bezierPoints.Add(new Vector3(x1, y1, s.Z));
    }
}
