namespace Varnelo;

/// <summary>The guardian's shell going off.</summary>
public class StateBulletBlastGunFree : StateBulletGrenadeFree
{
    public StateBulletBlastGunFree(FSMSystem fsm) : base(fsm)
    {
    }
}
