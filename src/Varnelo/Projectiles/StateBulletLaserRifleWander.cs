/*
 * Starts the beam at its rifle's angle and then closes a fifth of the remaining gap in each Act.
 * Act also advances curTime, by which the inherited Reason ends the beam.
 */
namespace Varnelo;

/// <summary>The laser beam: it eases after its rifle's aim.</summary>
public class StateBulletLaserRifleWander : StateBulletWander
{
    public StateBulletLaserRifleWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        // Must follow the base call, which sets Size256.
        p.checkSize = CheckSize.Size1024;
        var rifle = PixelContainer.Instance.GetIntPtrByKey(p.parentID);
        if (rifle != IntPtr.Zero) p.pos.c0.Z = Records.Of(rifle).pos.c0.Z;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        var store = PixelContainer.Instance;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            var rifle = store.GetIntPtrByKey(p.parentID);
            // A gap of 90 shrinks by 18, then by 14.4; without a rifle the beam keeps its last
            // angle.
            if (rifle != IntPtr.Zero) p.pos.c0.Z += (Records.Of(rifle).pos.c0.Z - p.pos.c0.Z) * 0.2f;
            p.curTime++;
        }
    }
}
