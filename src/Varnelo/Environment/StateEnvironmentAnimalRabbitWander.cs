namespace Varnelo;

/// <summary>A rabbit's wander: slower, and it stops closer to its spot.</summary>
public class StateEnvironmentAnimalRabbitWander : StateEnvironmentAnimalWander
{
    public StateEnvironmentAnimalRabbitWander(FSMSystem fsm) : base(fsm)
    {
        speed = 1.0f;
        arrival = 2;
        restartsAnimation = false;
    }
}
