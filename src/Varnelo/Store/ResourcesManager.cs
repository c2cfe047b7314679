using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// Cache of loaded objects by kind and asset path. Objects handed back with <see cref="SetObj"/> are
/// reused by the next <see cref="GetObject"/> for the same kind and path; fresh ones come from the
/// loader registered for the kind.
/// </summary>
public sealed class ResourcesManager
{
    private static readonly WorldSingleton<ResourcesManager> Single = new(() => new ResourcesManager());

    public static ResourcesManager Instance => Single.Instance;

    /// <summary>Kind → asset path → recycled objects (last handed back is reused first).</summary>
    public readonly Dictionary<Type, Dictionary<string, List<object>>> dic = new();

    // How each kind is made from a path. A property of the program, so it outlives a world.
    private static readonly Dictionary<Type, Func<string, object>> Loaders = new()
    {
        [typeof(SceneObject)] = path => Resources.Instantiate(path),
        [typeof(Sprite)] = Resources.LoadSprite,
        [typeof(Picture)] = Resources.LoadPicture,
        [typeof(Texture2D)] = Resources.LoadTexture,
        [typeof(SpriteAtlas)] = Resources.LoadAtlas,
        [typeof(AudioClip)] = Resources.LoadAudio,
    };
    private static readonly Dictionary<Type, Func<string, object>> Defaults = new(Loaders);

    /// <summary>How objects of kind <typeparamref name="T"/> are made from an asset path; null restores the default.</summary>
    public static void RegisterLoader<T>(Func<string, T> loader) where T : class
    {
        if (loader != null) Loaders[typeof(T)] = path => loader(path);
        else if (Defaults.TryGetValue(typeof(T), out var d)) Loaders[typeof(T)] = d;
        else Loaders.Remove(typeof(T));
    }

    public T GetObject<T>(string path) where T : class => GetObject(typeof(T), path) as T;

    /// <summary>
    /// An object of <paramref name="kind"/> for <paramref name="path"/>: the last recycled one, else a new
    /// one from the kind's loader; null (logged) when nothing can be loaded.
    /// </summary>
    public object GetObject(Type kind, string path)
    {
        if (kind == null || path == null) return null;
        if (!dic.TryGetValue(kind, out var byPath)) dic[kind] = byPath = new Dictionary<string, List<object>>();
        // Room made with the key, so handing the first objects back does not grow the list mid-game.
        if (!byPath.TryGetValue(path, out var list)) byPath[path] = list = new List<object>(8);
        if (list.Count > 0)
        {
            object o = list[^1];
            list.RemoveAt(list.Count - 1);
            return kind.IsInstanceOfType(o) ? o : null;
        }
        if (!Loaders.TryGetValue(kind, out var load))
        {
            Log.Error($"ResourcesManager: no loader for {kind.Name} (asked for \"{path}\")");
            return null;
        }
        object fresh = load(path);
        if (fresh == null) Log.Error($"ResourcesManager: \"{path}\" could not be loaded as {kind.Name}");
        return fresh;
    }

    public void SetObj<T>(string path, T obj) where T : class => SetObj(typeof(T), path, obj);

    /// <summary>Keeps <paramref name="obj"/> for reuse if this kind and path were asked for before; otherwise drops it.</summary>
    public void SetObj(Type kind, string path, object obj)
    {
        if (kind == null || path == null || obj == null) return;
        if (dic.TryGetValue(kind, out var byPath) && byPath.TryGetValue(path, out var list)) list.Add(obj);
    }

    /// <summary>Objects waiting for reuse under a kind and path.</summary>
    public int CountOf(Type kind, string path) =>
        dic.TryGetValue(kind, out var byPath) && byPath.TryGetValue(path, out var list) ? list.Count : 0;
}
