/*
 * Feeds a burst by adding one randomly sized segment to the record's parentPos list in each Act
 * while its rifle exists, up to MaxSegments. Entry empties or creates that list, and Act creates
 * it if it is absent. The inherited Reason ends the burst by curTime, which advances even when the
 * rifle is gone.
 */
using System.Numerics;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// A rifle burst: each pixel flies its own tracer segment out of the muzzle (the movement kernel
/// launches pixel k along segment k); the stream stays on the camera's side of the rifle.
/// </summary>
public class StateBulletRifleWander : StateBulletWander
{
    public const int MaxSegments = 400;

    public StateBulletRifleWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        p.pos.c0.Y += 8;
        p.collisionCheck = Math.Abs(p.collisionCheck);
        p.checkSize = CheckSize.Size512;
        p.curTime = 0;
        // Copied after the 8-unit lift, so c2 holds the raised start.
        p.pos.c2 = p.pos.c0;
        // A list left from earlier use is emptied and used again instead of being replaced.
        if (p.parentPos.IsCreated) p.parentPos.Clear();
        else p.parentPos = new NativeList<Float3x2>(MaxSegments);
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            var rifleHandle = store.GetIntPtrByKey(p.parentID);
            if (rifleHandle != IntPtr.Zero)
            {
                ref var rifle = ref Records.Of(rifleHandle);
                // A rifle facing left has its angle mirrored: 30 becomes 150, so the cosine is
                // negative and the segment runs left.
                float a = (rifle.dir.X > 0 ? rifle.pos.c0.Z : 180 - rifle.pos.c0.Z) * MathF.PI / 180f;
                float length = 250 + 100 * _random.NextFloat();
                float far = 500 + 200 * _random.NextFloat();
                if (!p.parentPos.IsCreated) p.parentPos = new NativeList<Float3x2>(MaxSegments);
                // Once full, the list keeps its segments and gets no more, so index k keeps
                // meaning the same segment.
                if (p.parentPos.Length < MaxSegments)
                {
                    var from = new Vector3(rifle.pos.c0.X + rifle.dir.X * 14, rifle.pos.c0.Y + rifle.pos.c1.Y, rifle.pos.c0.Z);
                    var to = new Vector3(from.X + length * MathF.Cos(a), from.Y + length * MathF.Sin(a), far);
                    p.parentPos.Add(new Float3x2 { c0 = from, c1 = to });
                }
                BulletPosBtCam(lists, ref p);
            }
            p.curTime++;
        }
    }
}
