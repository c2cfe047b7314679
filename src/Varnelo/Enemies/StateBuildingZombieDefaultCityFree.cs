using System.Numerics;

namespace Varnelo;

/// <summary>The enemy city's free state: a city born into the world announces itself and raises its graveyard.</summary>
public class StateBuildingZombieDefaultCityFree : StateBuildingDefaultFree
{
    /// <summary>Level of the graveyard the city raises.</summary>
    public int zombieLevel = 2;

    public StateBuildingZombieDefaultCityFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        BroadcastLevel(handle);
        var r = Request();
        r.type = PixelType.EnemyBuildingMagicGate;
        r.pixelType = PixelType.EnemyBuildingMagicGate;
        r.hp = p.hp;
        r.level = zombieLevel;
        r.depth = DefineValue.DepthBuilding;
        r.entityType = EntityType.StaticEnvironment;
        r.moveThod = MoveMethod.Building;
        r.dir = new Vector2(1, 0);
        r.isPixelMap = 1;
        r.pos = p.pos.c0;
        r.pos.X += _random.NextInt(150, 200);
        Spawn(r);
    }
}
