using System.Numerics;

namespace Varnelo;

/// <summary>The statue's free state: a statue born into the world raises the sun above itself.</summary>
public unsafe class StateBuildingSunGodFree : StateBuildingDefaultFree
{
    /// <summary>The statue this state last took in.</summary>
    public IntPtr statue;

    public StateBuildingSunGodFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        var r = Request();
        r.type = PixelType.WeatherSun;
        r.pixelType = PixelType.EnvironmentWeatherSunDim;
        r.moveThod = MoveMethod.Role;
        r.depth = DefineValue.DepthBuilding;
        r.entityType = EntityType.Weapon;
        r.dir = new Vector2(1, 0);
        r.pos = new Vector3(p->pos.c0.X, 125, 0);
        Spawn(r);
        statue = handle;
        p->curTime++;
        p->renderTime++;
    }
}
