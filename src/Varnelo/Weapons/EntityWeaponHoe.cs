namespace Varnelo;

/// <summary>The maid's hoe.</summary>
public unsafe class EntityWeaponHoe : EntityDynamic
{
    public EntityWeaponHoe()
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
