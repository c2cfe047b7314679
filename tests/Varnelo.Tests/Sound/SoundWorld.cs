/*
 * Gives the sound tests a silent, inspectable stand for AudioSoundManager. SoundWorld builds a
 * world, installs RecordingAudio as the device, registers an object full of sources and adds one
 * clip per key. Tests then send requests with Play, move time on with Steps and read the manager's
 * lists or the device's record.
 */
using Varnelo.Engine.Audio;
using Varnelo.Engine.Scenes;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Sound;

/// <summary>A sound device that records what it was asked to play; a voice plays until it is stopped.</summary>
internal sealed class RecordingAudio : IAudioDevice
{
    public readonly List<(string clip, float volume)> Started = new();
    /// <summary>
    /// Compared by reference, because copies of a clip share its name and samples yet must count as
    /// separate voices. Starting a clip that already plays adds no second entry.
    /// </summary>
    private readonly HashSet<AudioClip> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, float> _volume = new(ReferenceEqualityComparer.Instance);

    public bool available => true;
    public void Start(AudioClip clip, float volume)
    {
        Started.Add((clip.name, volume));
        _playing.Add(clip);
        _volume[clip] = volume;
    }
    public void Stop(AudioClip clip) => _playing.Remove(clip);
    public void SetVolume(AudioClip clip, float volume) => _volume[clip] = volume;
    public bool IsPlaying(AudioClip clip) => _playing.Contains(clip);
    public void Release(AudioClip clip) => _playing.Remove(clip);
    public int PlayingCount => _playing.Count;
    public bool Paused;
    void IAudioDevice.SetPaused(bool paused) => Paused = paused;
}

/// <summary>A fresh world with the sound manager over one object of sources and a recording device.</summary>
internal sealed class SoundWorld : IDisposable
{
    public readonly FsmWorld World = new();
    public readonly Scene Scene = new("sound");
    public readonly RecordingAudio Device = new();
    /// <summary>
    /// Field initialisers run from top to bottom, so the world above exists before the manager's
    /// singleton is fetched.
    /// </summary>
    public readonly AudioSoundManager Manager = AudioSoundManager.Instance;

    /// <param name="looping">Pooled looping sources (the one-shot source comes on top).</param>
    public SoundWorld(int looping, params int[] keys)
    {
        AudioSystem.Reset();
        AudioSystem.UseDevice(Device);
        var o = Scene.CreateObject("Audio");
        // The bound is inclusive: looping = 2 adds three sources, two for loops and one shared by
        // the one-shots.
        for (int i = 0; i <= looping; i++) o.AddAudioSource();
        Manager.Register(o);
        foreach (int key in keys) Manager.AddClipToDic(key, Clip(key));
    }

    public static AudioClip Clip(int key) => new("Sounds/" + key, new short[800], 1, 8000);

    /// <summary>
    /// Goes through the event system as the game does, and sets all four fields so that nothing
    /// left in a pooled event can matter.
    /// </summary>
    public void Play(int key, bool loop, float playTime = 10, IntPtr entity = default)
    {
        var e = ObjectPool.Instance.PopObjectByType<EntityAudioPlayEventData>();
        e.key = key;
        e.loop = loop;
        e.playTime = playTime;
        e.intPtr = entity;
        EventManager.Broadcast(e);
    }

    public void Steps(int n)
    {
        // One Update call is one step of a loop's hold time; the scene itself is not stepped.
        for (int i = 0; i < n; i++) Manager.Update(default);
    }

    public void Dispose()
    {
        Scene.Dispose();
        AudioSystem.Reset();
        World.Dispose();
    }
}
