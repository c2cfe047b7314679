namespace Varnelo;

/// <summary>The sun-god statue.</summary>
public unsafe class EntityBuildingSunGod : EntityStatic
{
    public EntityBuildingSunGod()
    {
        type = PixelType.BuildingSunGod;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateBuildingSunGodFree(fsm) { entity = this });
    }
}
