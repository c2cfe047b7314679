using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>
/// A soldier on guard at its post until morning; its weapon does the shooting. Struck down at the
/// post, it is not killed but drops its weapon and goes back to being a refugee.
/// </summary>
public class StateSoliderAttack : StateCharacterAct
{
    public bool onDusk;

    public StateSoliderAttack(FSMSystem fsm) : base(fsm)
    {
        EventManager.AddListener<Morning>(OnMorning);
        EventManager.AddListener<Dusk>(OnDusk);
    }

    private void OnMorning(Morning e) => onDusk = false;

    private void OnDusk(Dusk e) => onDusk = true;

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            if (onDusk) continue;
            fsm.PerformTransition(this, Transition.Free, lists, i);
            i--;
        }
    }

    public override void RemoveSelf(IntPtr handle, ref NativeList<IntPtr> list, ref int index, bool addToFalling)
    {
        ref var p = ref Records.Of(handle);
        p.hp = 1000;
        // Its weapon sees a parent that is going and goes with it.
        p.entityState = EntityState.RemoveChild;
        p.pos.c1.X = 0;
        var change = new ChangePixelType(StateID.MoveToTarget, PixelType.RoleNor0, EntityType.NPC);
        ChangeType(ref list, ref index, handle, PixelType.Refugee, true, change);
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<Morning>(OnMorning);
        EventManager.RemoveListener<Dusk>(OnDusk);
    }
}
