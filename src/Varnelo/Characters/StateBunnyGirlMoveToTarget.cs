namespace Varnelo;

/// <summary>The bunny girl walking to her order with the shared walk; she starts within 5 units of it.</summary>
public class StateBunnyGirlMoveToTarget : StateAnimalMoveToTarget
{
    public StateBunnyGirlMoveToTarget(FSMSystem fsm) : base(fsm)
    {
    }
}
