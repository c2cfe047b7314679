/*
 * Gives the drop pot a one-way path: its fall leads to free, and free has no transition out.
 */
namespace Varnelo;

/// <summary>The drop pot.</summary>
public class EntityDropPot : EntityDynamic
{
    public EntityDropPot()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var fall = new StateDropWander(fsm) { entity = this };
        fall.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(fall);
        fsm.AddState(new StateDropFree(fsm) { entity = this });
    }
}
