/*
 * Adds the arrival of new fighters to the idle state. The daybreak listener only raises a flag
 * once the game has started; Reason spawns on a later pass, when the list of this state is empty,
 * and otherwise runs the inherited idle check.
 */
using System.Numerics;

namespace Varnelo;

/// <summary>The fighter for hire: a new one arrives at daybreak when none is waiting.</summary>
public class StateFreeRoleFree : StateCharacterFree
{
    public bool tryInitFreeRole;

    public StateFreeRoleFree(FSMSystem fsm) : base(fsm)
    {
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    private void OnDaybreak(Daybreak e)
    {
        if (DataManager.Instance.BuildingData.gameStart) tryInitFreeRole = true;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        if (list.Length == 0 && tryInitFreeRole)
        {
            // Cleared before spawning, so one daybreak brings at most one fighter.
            tryInitFreeRole = false;
            EntityFreeRole.Spawn(PixelType.Samurai, new Vector3(_random.NextInt(-150, 300), 0, 0), new Vector2(1, 1));
            return;
        }
        base.Reason(lists);
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
