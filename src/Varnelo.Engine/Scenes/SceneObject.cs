using System.Numerics;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.UI;

namespace Varnelo.Engine.Scenes;

/// <summary>
/// A node of the scene: name, active flag, parent and children, a 2D transform (position, Euler
/// angles of which z turns and y faces left/right, scale), and the optional parts the engine draws
/// or plays: sprite drawer, camera, light, UI element, audio sources, plus game components.
/// </summary>
public sealed class SceneObject
{
    public string name;
    public Scene scene { get; internal set; }

    private bool _activeSelf = true;
    private SceneObject _parent;
    private readonly List<SceneObject> _children = new();
    internal readonly List<SceneComponent> components = new();
    internal bool destroyed;

    public Vector3 localPosition;
    /// <summary>Degrees. z turns the object in the view plane; y = 180 mirrors it (faces left).</summary>
    public Vector3 localEulerAngles;
    public Vector3 localScale = Vector3.One;

    public SpriteDrawer spriteDrawer { get; private set; }
    public Camera camera { get; private set; }
    public Light light { get; private set; }
    public UIElement ui { get; private set; }
    public readonly List<AudioSource> audioSources = new();

    /// <summary>Free slot for the game (e.g. the record handle a pooled object stands for).</summary>
    public object userData;

    internal SceneObject(Scene scene, string name)
    {
        this.scene = scene;
        this.name = name ?? "";
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf || o.destroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        scene?.RefreshActiveTree(this);
    }

    public SceneObject parent => _parent;
    public int childCount => _children.Count;
    public SceneObject GetChild(int index) => _children[index];
    public IReadOnlyList<SceneObject> children => _children;

    /// <summary>Makes room for <paramref name="count"/> children, so parenting that many never grows the list.</summary>
    public void EnsureChildCapacity(int count)
    {
        if (_children.Capacity < count) _children.Capacity = count;
    }

    /// <summary>Re-parents the object (null = scene root). With <paramref name="worldPositionStays"/> the world position is kept.</summary>
    public void SetParent(SceneObject newParent, bool worldPositionStays = false)
    {
        if (newParent == _parent || newParent == this) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) return; // would make a cycle
        Vector3 world = position;
        if (_parent != null) _parent._children.Remove(this);
        else scene?.roots.Remove(this);
        _parent = newParent;
        if (newParent != null)
        {
            if (newParent.scene != scene) MoveToScene(newParent.scene);
            newParent._children.Add(this);
        }
        else scene?.roots.Add(this);
        if (worldPositionStays) position = world;
        scene?.RefreshActiveTree(this);
    }

    private void MoveToScene(Scene target)
    {
        scene = target;
        foreach (var c in _children) c.MoveToScene(target);
    }

    /// <summary>Direct child by name, or null.</summary>
    public SceneObject FindChild(string childName)
    {
        foreach (var c in _children)
            if (c.name == childName) return c;
        return null;
    }

    /// <summary>Descendant by path relative to this object ("a/b/c"), or null.</summary>
    public SceneObject Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var node = this;
        int start = 0;
        while (node != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            SceneObject next = null;
            foreach (var c in node._children)
                if (part.SequenceEqual(c.name)) { next = c; break; }
            node = next;
            if (slash < 0) return node;
            start = slash + 1;
        }
        return null;
    }

    /// <summary>2D local-to-world matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix3x2 localToWorld
    {
        get
        {
            var m = LocalMatrix();
            for (var p = _parent; p != null; p = p._parent) m *= p.LocalMatrix();
            return m;
        }
    }

    private Matrix3x2 LocalMatrix()
    {
        // Facing: a turn about y seen through an orthographic camera is a scale of x by cos(yaw).
        float yaw = localEulerAngles.Y * (MathF.PI / 180f);
        float sx = localScale.X * MathF.Cos(yaw);
        float rz = localEulerAngles.Z * (MathF.PI / 180f);
        return Matrix3x2.CreateScale(sx, localScale.Y)
             * Matrix3x2.CreateRotation(rz)
             * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
    }

    /// <summary>World position; z adds up along the parents (depth).</summary>
    public Vector3 position
    {
        get
        {
            if (_parent == null) return localPosition;
            var xy = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), _parent.localToWorld);
            float z = localPosition.Z;
            for (var p = _parent; p != null; p = p._parent) z += p.localPosition.Z;
            return new Vector3(xy, z);
        }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            Matrix3x2.Invert(_parent.localToWorld, out var inv);
            var xy = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            float z = value.Z;
            for (var p = _parent; p != null; p = p._parent) z -= p.localPosition.Z;
            localPosition = new Vector3(xy, z);
        }
    }

    /// <summary>World Euler angles (sums along the parents; good for the 2D turns the game uses).</summary>
    public Vector3 eulerAngles
    {
        get
        {
            var e = localEulerAngles;
            for (var p = _parent; p != null; p = p._parent) e += p.localEulerAngles;
            return e;
        }
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p.localScale;
            return s;
        }
    }

    public SpriteDrawer AddSpriteDrawer()
    {
        spriteDrawer ??= new SpriteDrawer(this);
        return spriteDrawer;
    }

    public Camera AddCamera()
    {
        if (camera != null) return camera;
        camera = new Camera(this);
        scene?.OnCameraAdded(camera);
        return camera;
    }

    public Light AddLight()
    {
        if (light != null) return light;
        light = new Light(this);
        scene?.OnLightAdded(light);
        return light;
    }

    /// <summary>Attaches a UI element (one per object); replaces any earlier one.</summary>
    public T AddUI<T>(T element) where T : UIElement
    {
        ui = element;
        element.sceneObject = this;
        // The first joystick made in a scene is the one the input reads (a stale one from a torn-down world is replaced).
        if (element is Joystick j)
        {
            var current = Input.Input.joystick;
            if (current == null || current.sceneObject == null || current.sceneObject.scene != scene || current.sceneObject.destroyed)
                Input.Input.joystick = j;
        }
        return element;
    }

    public AudioSource AddAudioSource()
    {
        var s = new AudioSource(this);
        audioSources.Add(s);
        return s;
    }

    /// <summary>Adds a component; it is awoken at once and enabled if the object is active.</summary>
    public T AddComponent<T>() where T : SceneComponent, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : SceneComponent
    {
        if (component.sceneObject != null) throw new InvalidOperationException("component already placed");
        component.sceneObject = this;
        components.Add(component);
        scene.Register(component);
        return component;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    /// <summary>The first component of type T on this object or a descendant (depth first), or null.</summary>
    public T GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first sprite drawer on this object or below it (depth first), or null.</summary>
    public SpriteDrawer GetSpriteDrawerInChildren()
    {
        if (spriteDrawer != null) return spriteDrawer;
        foreach (var c in _children)
        {
            var found = c.GetSpriteDrawerInChildren();
            if (found != null) return found;
        }
        return null;
    }

    internal void CollectComponents(List<SceneComponent> into)
    {
        into.AddRange(components);
        foreach (var c in _children) c.CollectComponents(into);
    }

    internal void MarkDestroyed()
    {
        destroyed = true;
        foreach (var c in _children) c.MarkDestroyed();
    }

    public override string ToString() => name;
}
