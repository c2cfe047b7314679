namespace Varnelo;

/// <summary>The sun over the statue.</summary>
public unsafe class EntityWeatherSun : EntityDynamic
{
    public EntityWeatherSun()
    {
        depth = DefineValue.DepthRole;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateWeatherSunFree(fsm) { entity = this });
    }
}
