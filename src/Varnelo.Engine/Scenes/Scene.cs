using Varnelo.Engine.App;
using Varnelo.Engine.Graphics;

namespace Varnelo.Engine.Scenes;

/// <summary>
/// The world's scene graph and the ordered list of its components. Components receive their calls
/// in the order they were added, which the game's scene-building code defines. A component added
/// during a pass gets its first call from the next pass on; one destroyed during a pass gets no
/// further calls.
/// </summary>
public sealed class Scene : IDisposable
{
    /// <summary>The scene the loop is running (set by <see cref="GameLoop"/>); used by global lookups.</summary>
    public static Scene Active { get; internal set; }

    internal static Action<Scene> PendingBuild;

    /// <summary>
    /// Asks the loop to replace the running scene, after the current frame, with a new one that
    /// <paramref name="build"/> fills. The last request of a frame wins.
    /// </summary>
    public static void Replace(Action<Scene> build) => PendingBuild = build;

    public string name;
    internal readonly List<SceneObject> roots = new();
    private readonly List<SceneComponent> _components = new();
    private readonly List<SceneComponent> _pendingStart = new();
    private readonly List<SceneComponent> _scratch = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private bool _dirty;
    private bool _disposed;

    /// <summary>Post pass settings: a bloom tint and strength.</summary>
    public readonly Bloom bloom = new();

    public Scene(string name = "Scene")
    {
        this.name = name;
    }

    public IReadOnlyList<SceneObject> rootObjects => roots;
    public int componentCount => _components.Count;

    /// <summary>The first enabled camera on an active object.</summary>
    public Camera mainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.enabled && c.sceneObject.activeInHierarchy && !c.sceneObject.destroyed) return c;
            return null;
        }
    }

    /// <summary>The first enabled directional light on an active object.</summary>
    public Light mainLight
    {
        get
        {
            foreach (var l in _lights)
                if (l.enabled && l.sceneObject.activeInHierarchy && !l.sceneObject.destroyed) return l;
            return null;
        }
    }

    public SceneObject CreateObject(string objectName, SceneObject parent = null)
    {
        var o = new SceneObject(this, objectName);
        if (parent != null) o.SetParent(parent);
        else roots.Add(o);
        return o;
    }

    /// <summary>
    /// An active object by name anywhere in the scene, or by path from a root ("Canvas/Joystick").
    /// Null when none.
    /// </summary>
    public SceneObject Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath.AsSpan(0, slash);
            foreach (var r in roots)
            {
                if (!rootName.SequenceEqual(r.name)) continue;
                var hit = r.Find(nameOrPath[(slash + 1)..]);
                if (hit != null && hit.activeInHierarchy) return hit;
            }
            return null;
        }
        foreach (var r in roots)
        {
            var hit = FindDeep(r, nameOrPath);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject FindDeep(SceneObject o, string n)
    {
        if (!o.activeSelf || o.destroyed) return null;
        if (o.name == n) return o;
        // By index: the children's interface enumerator would be boxed at every node.
        for (int i = 0; i < o.childCount; i++)
        {
            var hit = FindDeep(o.GetChild(i), n);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Destroys the object, its children and their components (OnDisable, then OnDestroy).</summary>
    public void Destroy(SceneObject o)
    {
        if (o == null || o.destroyed || o.scene != this) return;
        _scratch.Clear();
        o.CollectComponents(_scratch);
        o.MarkDestroyed();
        foreach (var c in _scratch) Deactivate(c);
        foreach (var c in _scratch) DestroyComponent(c);
        _scratch.Clear();
        if (o.parent != null) o.SetParent(null);
        roots.Remove(o);
        if (o.camera != null) _cameras.Remove(o.camera);
        if (o.light != null) _lights.Remove(o.light);
        ForgetParts(o);
    }

    private void ForgetParts(SceneObject o)
    {
        foreach (var c in o.children)
        {
            if (c.camera != null) _cameras.Remove(c.camera);
            if (c.light != null) _lights.Remove(c.light);
            ForgetParts(c);
        }
    }

    public void Destroy(SceneComponent c)
    {
        if (c == null || c.Destroyed) return;
        Deactivate(c);
        DestroyComponent(c);
    }

    private void DestroyComponent(SceneComponent c)
    {
        if (c.Destroyed) return;
        c.stage = LifecycleStage.Destroyed;
        _dirty = true;
        Call(c, LifecycleCall.OnDestroy);
    }

    internal void OnCameraAdded(Camera c) => _cameras.Add(c);
    internal void OnLightAdded(Light l) => _lights.Add(l);

    internal void Register(SceneComponent c)
    {
        _components.Add(c);
        c.stage = LifecycleStage.Awake;
        Call(c, LifecycleCall.Awake);
        RefreshActive(c);
    }

    internal void RefreshActive(SceneComponent c)
    {
        bool want = c.enabled && !c.Destroyed && c.sceneObject != null && c.sceneObject.activeInHierarchy;
        if (want == c.activeNow) return;
        c.activeNow = want;
        if (want)
        {
            Call(c, LifecycleCall.OnEnable);
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
        else Call(c, LifecycleCall.OnDisable);
    }

    private void Deactivate(SceneComponent c)
    {
        if (!c.activeNow) return;
        c.activeNow = false;
        Call(c, LifecycleCall.OnDisable);
    }

    internal void RefreshActiveTree(SceneObject o)
    {
        foreach (var c in o.components) RefreshActive(c);
        for (int i = 0; i < o.childCount; i++) RefreshActiveTree(o.GetChild(i));
    }

    /// <summary>Runs Start for components that became active since the last pass, in add order.</summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Order by add order: the pending list may have been filled out of order by enables.
        if (_pendingStart.Count > 1)
            _pendingStart.Sort((a, b) => _components.IndexOf(a).CompareTo(_components.IndexOf(b)));
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.activeNow) continue;
            c.stage = LifecycleStage.Started;
            Call(c, LifecycleCall.Start);
        }
        // Components enabled by a Start run their own Start next pass.
        _pendingStart.RemoveAll(c => c.Started || c.Destroyed);
    }

    public void FixedUpdate()
    {
        RunStarts();
        int n = _components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _components[i];
            if (c.activeNow && c.Started) Call(c, LifecycleCall.FixedUpdate);
        }
        Compact();
    }

    public void Update()
    {
        RunStarts();
        int n = _components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _components[i];
            if (c.activeNow && c.Started) Call(c, LifecycleCall.Update);
        }
        for (int i = 0; i < n; i++)
        {
            var c = _components[i];
            if (c.activeNow && c.Started) Call(c, LifecycleCall.LateUpdate);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        _components.RemoveAll(c => c.Destroyed);
    }

    /// <summary>
    /// Measuring hook (benchmarks): called after each fixed-step and frame (Update) call of a component
    /// with its time in stopwatch ticks and the bytes the main thread allocated in it (exempt scopes left out,
    /// and none across a background collection's later pause: see <see cref="StepStats.pauseCountedBytes"/>).
    /// </summary>
    public static Action<SceneComponent, LifecycleCall, long, long> probe;

    private static void Call(SceneComponent c, LifecycleCall call)
    {
        var p = probe;
        if (p != null && call is LifecycleCall.FixedUpdate or LifecycleCall.Update)
        {
            long e0 = StepStats.exemptBytes;
            var gc0 = StepStats.GcMark.Now;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Call1(c, call);
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            p(c, call, t1 - t0, gc0.Counted(gc0.AllocatedSince - (StepStats.exemptBytes - e0)));
            return;
        }
        Call1(c, call);
    }

    private static void Call1(SceneComponent c, LifecycleCall call)
    {
        try
        {
            c.Dispatch(call);
        }
        catch (Exception e)
        {
            // One faulty component must not stop the world; report the first few faults of each.
            // Repeats are counted, and reported again at 10, 100, 1000... so a fault that keeps firing stays visible.
            int n = ++c.errorCount;
            if (n <= 3)
                Log.Error($"{c.GetType().Name} on '{c.sceneObject?.name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            else if (IsPowerOfTen(n))
                Log.Error($"{c.GetType().Name} on '{c.sceneObject?.name}' has failed {n} times; latest: {e.GetType().Name}: {e.Message}");
        }
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>Disables every component, then destroys them, both in add order.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var all = _components.ToArray();
        foreach (var c in all) Deactivate(c);
        foreach (var c in all) DestroyComponent(c);
        foreach (var r in roots) r.MarkDestroyed();
        _components.Clear();
        _pendingStart.Clear();
        _cameras.Clear();
        _lights.Clear();
        roots.Clear();
        if (Active == this) Active = null;
        if (Input.Input.joystick?.sceneObject?.scene == this) Input.Input.joystick = null;
        var done = Disposed;
        Disposed = null;
        done?.Invoke();
    }

    /// <summary>Raised once, after every component has been destroyed (the game tears its world down here).</summary>
    public event Action Disposed;
}
