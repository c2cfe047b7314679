namespace Varnelo;

/// <summary>The fire sword.</summary>
public unsafe class EntityWeaponFireSword : EntityDynamic
{
    public EntityWeaponFireSword()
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
