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
    internal bool awoken, started, destroyed, activeNow;
    internal int errorCount;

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

    /// <summary>Runs one lifecycle call for the scene (0 Awake … 7 LateUpdate).</summary>
    internal void Dispatch(int which)
    {
        switch (which)
        {
            case 0: Awake(); break;
            case 1: OnEnable(); break;
            case 2: Start(); break;
            case 3: FixedUpdate(); break;
            case 4: Update(); break;
            case 5: OnDisable(); break;
            case 6: OnDestroy(); break;
            case 7: LateUpdate(); break;
        }
    }

    public T GetComponent<T>() where T : class => sceneObject?.GetComponent<T>();
}
