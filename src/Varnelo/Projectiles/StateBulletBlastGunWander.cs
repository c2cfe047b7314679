namespace Varnelo;

/// <summary>The guardian's shell: it goes off when it has struck something (lost half its pixels) or run out.</summary>
public class StateBulletBlastGunWander : StateBulletGrenadeWander
{
    public StateBulletBlastGunWander(FSMSystem fsm) : base(fsm)
    {
    }

    protected override bool Ends(in PackPixelData p) =>
        p.curPixelIndex < PixelContainer.Instance.GetRolePixelDataByType(p.pixelType).pixelCount / 2 || p.curTime > p.showTime;
}
