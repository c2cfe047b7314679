namespace Varnelo;

/// <summary>The sun above the statue: it turns slowly and switches between dim and bright with the weather.</summary>
public unsafe class StateWeatherSunFree : FSMState
{
    public int curWeatherIndex;
    public bool changeWeather;
    public readonly int baseWeather = PixelType.EnvironmentWeatherSunDim;
    private bool listening;

    public StateWeatherSunFree(FSMSystem fsm) : base(fsm)
    {
        stateID = StateID.Free;
        eventData.depth = DefineValue.DepthRole;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        ((PackPixelData*)handle)->moveMethod = MoveMethod.EnvironmentLituus;
        if (listening) return;
        listening = true;
        EventManager.AddListener<ChangeWeather>(OnChangeWeather);
    }

    private void OnChangeWeather(ChangeWeather e)
    {
        changeWeather = true;
        curWeatherIndex = (curWeatherIndex + 1) % 2;
    }

    public override void Act(PackFSMData lists)
    {
        base.Act(lists);
        var list = lists.GetList(stateID);
        for (int i = 0; i < list->Length; i++)
        {
            var p = (PackPixelData*)list->Ptr[i];
            p->curTime++;
            p->renderTime++;
            p->pos.c0.Z = p->curTime % 360;
            if (!changeWeather) continue;
            p->curTime = -150;
            p->pixelType = baseWeather + curWeatherIndex;
        }
        changeWeather = false;
    }

    public override void Dispose()
    {
        if (listening) EventManager.RemoveListener<ChangeWeather>(OnChangeWeather);
        listening = false;
    }
}
