using System.Numerics;

namespace Varnelo;

/// <summary>The statue's free state: a statue born into the world raises the sun above itself.</summary>
public class StateBuildingSunGodFree : StateBuildingDefaultFree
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
        var statue = Statue();
        if (statue == IntPtr.Zero) return;
        ref var p = ref Records.Of(statue);
        p.showTime = SpeedUpTime;
        p.curTime = 0;
    }

    // The remembered statue, while it is still one of this state's records (a handle outlives its record).
    private IntPtr Statue()
    {
        var lists = entity?.packFsmData;
        if (lists == null || !lists.Has(stateID)) return intPtr;
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
            if (list[i] == intPtr) return intPtr;
        intPtr = list.Length > 0 ? list[0] : IntPtr.Zero;
        return intPtr;
    }

    /// <summary>
    /// A loaded statue is the one the speed-up is timed on, and a speed-up that was running when the
    /// realm was saved runs on (its counter is the statue's, saved with it).
    /// </summary>
    public override void LoadData(IntPtr handle)
    {
        intPtr = handle;
        ref var p = ref Records.Of(handle);
        speedUp = Running(p);
        if (speedUp) Varnelo.Engine.Time.timeScale = EntityGoddessChest.SpeedUpScale;
    }

    /// <summary>A speed-up is running while the statue's counter has not passed its length (0 once it ends).</summary>
    public static bool Running(in PackPixelData statue) => statue.showTime > 0 && statue.curTime <= statue.showTime;

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            if (p.showTime >= p.curTime || !speedUp) continue;
            speedUp = false;
            // Over: a press on the statue (which restarts its counter) must not read as a running one after a reload.
            p.showTime = 0;
            Varnelo.Engine.Time.timeScale = 1;
        }
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<SpeedUpEventData>(OnSpeedUp);
    }

    public override void DoBFEntering(IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var r = Request();
        r.type = PixelType.WeatherSun;
        r.pixelType = PixelType.EnvironmentWeatherSunDim;
        r.moveThod = MoveMethod.Role;
        r.depth = DefineValue.DepthBuilding;
        r.entityType = EntityType.Weapon;
        r.dir = new Vector2(1, 0);
        r.pos = new Vector3(p.pos.c0.X, 125, 0);
        Spawn(r);
        intPtr = handle;
        p.curTime++;
        p.renderTime++;
    }
}
