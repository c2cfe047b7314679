namespace Varnelo;

/// <summary>The bunny girl at rest: like a maid, for bunny-girl orders, with the plain idle animation.</summary>
public class StateBunnyGirlFree : StateMaidFree
{
    public StateBunnyGirlFree(FSMSystem fsm) : base(fsm, QuestType.BunnyGirl)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        Records.Of(handle).animIndex = 0;
    }
}
