using System.Numerics;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>A clip to register under a key.</summary>
public sealed class ExtraAudioData
{
    public int key;
    public AudioClip clip;
}

/// <summary>
/// Hands its object's audio sources and its clip list to the sound manager and steps the manager's
/// looping sounds once per fixed step.
/// </summary>
public sealed class AudioContainer : SceneComponent
{
    public List<ExtraAudioData> List = new();
    public Camera cam;
    public Vector3 camPos;
    private Action<DieAllMonoEntities> _onDieAll;

    protected override void Awake()
    {
        cam ??= scene?.mainCamera;
        var manager = AudioSoundManager.Instance;
        manager.Register(sceneObject);
        foreach (var e in List)
            if (e != null) manager.AddClipToDic(e.key, e.clip);
    }

    protected override void OnEnable()
    {
        _onDieAll ??= StopAll;
        EventManager.AddListener(_onDieAll);
    }

    protected override void OnDisable()
    {
        if (_onDieAll != null) EventManager.RemoveListener(_onDieAll);
    }

    private static void StopAll(DieAllMonoEntities e)
    {
        if (AudioSoundManager.HasInstance) AudioSoundManager.Instance.StopAll();
    }

    protected override void FixedUpdate()
    {
        if (cam != null) camPos = cam.sceneObject.position;
        AudioSoundManager.Instance.Update(camPos);
    }
}
