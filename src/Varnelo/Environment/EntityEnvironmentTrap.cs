namespace Varnelo;

/// <summary>Nothing spawns traps; registered so its code has a behaviour.</summary>
public class EntityEnvironmentTrap : EntityEnvironmentMathematics
{
    public EntityEnvironmentTrap()
    {
        type = PixelType.BulletTrap;
        depth = DefineValue.DepthRole;
        MakeFSM();
    }
}
