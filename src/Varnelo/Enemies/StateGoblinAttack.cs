namespace Varnelo;

/// <summary>The goblin shooting rifle bullets; each bout keeps the cycle length it already had.</summary>
public class StateGoblinAttack : StateEntityAttack
{
    public StateGoblinAttack(FSMSystem fsm) : base(fsm)
    {
    }
}
