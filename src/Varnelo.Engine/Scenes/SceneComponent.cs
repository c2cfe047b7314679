namespace Varnelo.Engine.Scenes;

/// <summary>
/// A behaviour placed on a scene object. The scene calls, in the order components were added:
/// <see cref="Awake"/> when added, <see cref="OnEnable"/> when it becomes active, <see cref="Start"/>
/// once before its first step or frame, <see cref="FixedUpdate"/> per fixed step, <see cref="Update"/>
/// and <see cref="LateUpdate"/> per frame, <see cref="OnDisable"/> when it stops being active and
/// <see cref="OnDestroy"/> when it is destroyed.
/// </summary>
public abstract class SceneComponent
{
    public SceneObject sceneObject { get; internal set; }
    public Scene scene => sceneObject?.scene;

    private bool _enabled = true;
    internal LifecycleStage stage;
    internal bool activeNow;
    internal int errorCount;

    public LifecycleStage Stage => stage;
    internal bool Started => stage == LifecycleStage.Started;
    internal bool Destroyed => stage == LifecycleStage.Destroyed;

    /// <summary>A disabled component gets no calls until enabled again.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            sceneObject?.scene?.RefreshActive(this);
        }
    }

    /// <summary>Enabled, not destroyed and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => activeNow;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Runs one lifecycle call for the scene.</summary>
    internal void Dispatch(LifecycleCall call)
    {
        switch (call)
        {
            case LifecycleCall.Awake: Awake(); break;
            case LifecycleCall.OnEnable: OnEnable(); break;
            case LifecycleCall.Start: Start(); break;
            case LifecycleCall.FixedUpdate: FixedUpdate(); break;
            case LifecycleCall.Update: Update(); break;
            case LifecycleCall.LateUpdate: LateUpdate(); break;
            case LifecycleCall.OnDisable: OnDisable(); break;
            case LifecycleCall.OnDestroy: OnDestroy(); break;
        }
    }

    public T GetComponent<T>() where T : class => sceneObject?.GetComponent<T>();
}
