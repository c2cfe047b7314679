namespace Varnelo;

/// <summary>Nothing spawns front scenery; registered so its code has a behaviour.</summary>
public class EntityEnvironmentFront : EntityStatic
{
    public EntityEnvironmentFront()
    {
        type = PixelType.EnvironmentEnvironmentFront;
        depth = DefineValue.DepthRole;
        MakeFSM();
    }
}
