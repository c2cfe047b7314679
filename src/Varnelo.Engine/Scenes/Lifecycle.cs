namespace Varnelo.Engine.Scenes;

/// <summary>The calls a scene makes on a component, in the order a component first receives them.</summary>
public enum LifecycleCall
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}

/// <summary>
/// Where a component is in its life; it only moves forward. Whether it is active (enabled on an active
/// object) is separate: that comes and goes while it is awake or started.
/// </summary>
public enum LifecycleStage
{
    /// <summary>Made but not yet added to a scene.</summary>
    New,
    /// <summary>Added (Awake has run); Start is still to come.</summary>
    Awake,
    /// <summary>Start has run; the component takes part in steps and frames while active.</summary>
    Started,
    /// <summary>OnDestroy has run; no further calls.</summary>
    Destroyed,
}
