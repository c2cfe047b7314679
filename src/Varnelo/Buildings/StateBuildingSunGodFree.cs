using System.Numerics;

namespace Varnelo;

/// <summary>The statue's free state: a statue born into the world raises the sun above itself.</summary>
public unsafe class StateBuildingSunGodFree : StateBuildingDefaultFree
{
    public const int SpeedUpTime = 30000;

    /// <summary>The statue this state last took in.</summary>
    public IntPtr intPtr;
    public bool speedUp;

    public StateBuildingSunGodFree(FSMSystem fsm) : base(fsm)
    {
        EventManager.AddListener<SpeedUpEventData>(OnSpeedUp);
    }

    /// <summary>A speed-up bought at the goddess chest lasts about 30000 steps; a press on the statue prolongs it.</summary>
    private void OnSpeedUp(SpeedUpEventData e)
    {
        speedUp = true;
        var p = (PackPixelData*)intPtr;
        if (p == null) return;
        p->showTime = SpeedUpTime;
        p->curTime = 0;
    }

    public override void Reason(PackFSMData lists)
    {
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            if (p->showTime >= p->curTime || !speedUp) continue;
            speedUp = false;
            Varnelo.Engine.Time.timeScale = 1;
        }
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<SpeedUpEventData>(OnSpeedUp);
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
        intPtr = handle;
        p->curTime++;
        p->renderTime++;
    }
}
