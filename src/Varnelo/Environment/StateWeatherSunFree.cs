namespace Varnelo;

/// <summary>The sun above the statue: it turns slowly and switches between dim and bright with the weather.</summary>
public class StateWeatherSunFree : FSMState
{
    public int curWeatherIndex;
    public bool changeWeather;
    public readonly int baseWeather = PixelType.EnvironmentWeatherSunDim;

    // Listening for the whole world, not from the first sun's birth: a sun loaded from a save was never born here.
    public StateWeatherSunFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
        EventManager.AddListener<ChangeWeather>(OnChangeWeather);
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        Records.Of(handle).moveMethod = MoveMethod.EnvironmentLituus;
    }

    /// <summary>
    /// A loaded sun already wears the day's weather: the index follows its look, and the weather the
    /// progress record announced while loading is not applied on top of it.
    /// </summary>
    public override void LoadData(IntPtr handle)
    {
        int index = Records.Of(handle).pixelType - baseWeather;
        curWeatherIndex = index is 0 or 1 ? index : 0;
        changeWeather = false;
    }

    private void OnChangeWeather(ChangeWeather e)
    {
        changeWeather = true;
        curWeatherIndex = (curWeatherIndex + 1) % 2;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            p.curTime++;
            p.renderTime++;
            p.pos.c0.Z = p.curTime % 360;
            if (!changeWeather) continue;
            p.curTime = -150;
            p.pixelType = baseWeather + curWeatherIndex;
        }
        changeWeather = false;
    }

    public override void Dispose() => EventManager.RemoveListener<ChangeWeather>(OnChangeWeather);
}
