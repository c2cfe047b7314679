namespace Varnelo;

/// <summary>The bunny girl serving: the order's time, the plain animation, then the order's action.</summary>
public class StateBunnyGirlAct : StateMaidAct
{
    public StateBunnyGirlAct(FSMSystem fsm) : base(fsm)
    {
        useOrderAnimation = false;
    }

    public override void DoBeforeEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBeforeEntering(lists, handle);
        Records.Of(handle).animIndex = 0;
    }
}
