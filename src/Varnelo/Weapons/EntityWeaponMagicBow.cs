namespace Varnelo;

/// <summary>The magic bow.</summary>
public unsafe class EntityWeaponMagicBow : EntityDynamic
{
    public EntityWeaponMagicBow()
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
