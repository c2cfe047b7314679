namespace Varnelo;

/// <summary>The servo skull.</summary>
public unsafe class EntityWeaponServoSkull : EntityDynamic
{
    public EntityWeaponServoSkull()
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
