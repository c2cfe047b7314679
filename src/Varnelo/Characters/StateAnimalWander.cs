namespace Varnelo;

/// <summary>A pet's stroll, turned back toward the realm at its edges; the crystal timer keeps running.</summary>
public class StateAnimalWander : StateCharacterWander
{
    public StateAnimalWander(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        if (p.pos.c0.X > 4000) p.dir.X = -1;
        if (p.pos.c0.X < -500) p.dir.X = 1;
    }

    protected override bool CountsRealmTime => true;
}
