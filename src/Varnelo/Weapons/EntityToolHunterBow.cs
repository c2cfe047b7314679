namespace Varnelo;

/// <summary>The hunter's bow.</summary>
public unsafe class EntityToolHunterBow : EntityDynamic
{
    public EntityToolHunterBow()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        var unheld = new StateWeaponDefault(fsm) { entity = this };
        unheld.AddTransition(Transition.Free, StateID.Free);
        fsm.AddState(unheld);
        fsm.AddState(new StateWeaponFree(fsm) { entity = this });
    }
}
