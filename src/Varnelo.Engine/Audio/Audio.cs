using Varnelo.Engine.Scenes;

namespace Varnelo.Engine.Audio;

/// <summary>
/// Decoded sound: 16-bit PCM samples, interleaved by channel. Copies share the samples and get their
/// own playback voice, so several copies of one clip can play at once.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly short[] samples;
    public readonly int channels;
    public readonly int sampleRate;

    /// <summary>Index of the back end's voice this clip last played on (0 = none).</summary>
    internal int voice;
    internal readonly AudioClip original;

    public AudioClip(string name, short[] samples, int channels, int sampleRate)
    {
        this.name = name ?? "";
        this.samples = samples ?? Array.Empty<short>();
        this.channels = Math.Max(1, channels);
        this.sampleRate = Math.Max(1, sampleRate);
    }

    private AudioClip(AudioClip of) : this(of.name, of.samples, of.channels, of.sampleRate)
    {
        original = of.original ?? of;
    }

    /// <summary>Length in seconds.</summary>
    public float length => samples.Length / (float)(channels * sampleRate);

    /// <summary>A copy that shares the samples and plays on its own voice.</summary>
    public AudioClip Copy() => new(this);
}

/// <summary>
/// A sound player on a scene object. One clip at a time, optionally looping; one-shots play over
/// it. Without a sound device everything here still works and is silent.
/// </summary>
public sealed class AudioSource
{
    public readonly SceneObject sceneObject;
    public AudioClip clip;
    public bool loop;
    public float volume = 1f;
    /// <summary>0 = most important (kept for the game; the mixer does not drop voices).</summary>
    public int priority = 128;
    public bool enabled = true;

    internal bool wantPlaying;
    internal AudioClip playingClip;
    internal double startedAt;
    internal float appliedVolume = -1;

    internal AudioSource(SceneObject owner) => sceneObject = owner;

    public bool isPlaying => wantPlaying && playingClip != null && AudioSystem.IsPlaying(this);

    public void Play()
    {
        if (clip == null) return;
        if (playingClip != null && playingClip != clip) AudioSystem.StopVoice(playingClip);
        playingClip = clip;
        wantPlaying = true;
        startedAt = AudioSystem.Clock;
        appliedVolume = volume;
        AudioSystem.StartVoice(clip, Math.Clamp(volume, 0f, 1f));
        AudioSystem.Track(this);
    }

    public void Stop()
    {
        wantPlaying = false;
        if (playingClip != null) AudioSystem.StopVoice(playingClip);
        playingClip = null;
    }

    /// <summary>Plays the clip once at volume × <paramref name="volumeScale"/>, not affecting the current clip.</summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !enabled) return;
        AudioSystem.StartVoice(oneShot, Math.Clamp(volume * volumeScale, 0f, 1f));
    }
}

/// <summary>What a back end must do for sound. The Null back end and a failed device use <see cref="SilentAudio"/>.</summary>
public interface IAudioDevice
{
    bool available { get; }
    void Start(AudioClip clip, float volume);
    void Stop(AudioClip clip);
    void SetVolume(AudioClip clip, float volume);
    bool IsPlaying(AudioClip clip);
    void Release(AudioClip clip);
    /// <summary>Holds every sounding voice where it is, or lets the held ones go on.</summary>
    void SetPaused(bool paused) { }
}

/// <summary>No device: sounds "play" for their length so looping and timing logic behaves the same.</summary>
public sealed class SilentAudio : IAudioDevice
{
    // Sized past the clean-up mark, so a sound playing for the first time never grows it.
    private readonly Dictionary<AudioClip, double> _endsAt = new(300, ReferenceEqualityComparer.Instance);
    public bool available => false;
    public void Start(AudioClip clip, float volume)
    {
        // One-shot copies are never stopped; forget the ones that have finished so the table stays small.
        if (_endsAt.Count > 256)
        {
            foreach (var (c, end) in _endsAt)
                if (end <= AudioSystem.Clock) _endsAt.Remove(c);
        }
        _endsAt[clip] = AudioSystem.Clock + clip.length;
    }
    public void Stop(AudioClip clip) => _endsAt.Remove(clip);
    public void SetVolume(AudioClip clip, float volume) { }
    public bool IsPlaying(AudioClip clip) => _endsAt.TryGetValue(clip, out var end) && AudioSystem.Clock < end;
    public void Release(AudioClip clip) => _endsAt.Remove(clip);
}

/// <summary>Routes sources to the device and keeps looping sources going; updated once per frame.</summary>
public static class AudioSystem
{
    private static IAudioDevice _device = new SilentAudio();
    private static readonly List<AudioSource> Tracked = new();

    /// <summary>Real seconds, as the loop sets them.</summary>
    public static double Clock { get; internal set; }

    /// <summary>Master volume in [0, 1].</summary>
    public static float masterVolume = 1f;

    /// <summary>Volume of the sound effects (every sound the game has) in [0, 1], under the master volume.</summary>
    public static float effectsVolume = 1f;

    private static float Mix => Math.Clamp(masterVolume, 0f, 1f) * Math.Clamp(effectsVolume, 0f, 1f);

    private static bool _paused;

    /// <summary>While set, sounding voices hold and looping sources are not restarted; the loop sets it with the game's pause.</summary>
    public static bool paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            try { _device.SetPaused(value); }
            catch (Exception e) { Fail(e); }
        }
    }

    public static bool deviceAvailable => _device.available;

    internal static void UseDevice(IAudioDevice device) => _device = device ?? new SilentAudio();

    internal static void StartVoice(AudioClip clip, float volume)
    {
        try { _device.Start(clip, volume * Mix); }
        catch (Exception e) { Fail(e); }
    }

    internal static void StopVoice(AudioClip clip)
    {
        try { _device.Stop(clip); }
        catch (Exception e) { Fail(e); }
    }

    internal static bool IsPlaying(AudioSource s)
    {
        try { return s.loop || _device.IsPlaying(s.playingClip); }
        catch (Exception e) { Fail(e); return false; }
    }

    internal static void Track(AudioSource s)
    {
        if (!Tracked.Contains(s)) Tracked.Add(s);
    }

    private static void Fail(Exception e)
    {
        App.Log.Error("audio device failed, continuing without sound: " + e.Message);
        _device = new SilentAudio();
    }

    /// <summary>Restarts finished looping sources and applies volume changes.</summary>
    public static void Update()
    {
        if (_paused) return;
        for (int i = Tracked.Count - 1; i >= 0; i--)
        {
            var s = Tracked[i];
            if (!s.wantPlaying || s.playingClip == null || s.sceneObject.destroyed)
            {
                if (s.playingClip != null && s.sceneObject.destroyed) s.Stop();
                Tracked.RemoveAt(i);
                continue;
            }
            try
            {
                float v = Math.Clamp(s.volume, 0f, 1f) * Mix;
                if (v != s.appliedVolume)
                {
                    s.appliedVolume = v;
                    _device.SetVolume(s.playingClip, v);
                }
                if (!_device.IsPlaying(s.playingClip))
                {
                    if (s.loop) _device.Start(s.playingClip, v);
                    else
                    {
                        s.wantPlaying = false;
                        s.playingClip = null;
                        Tracked.RemoveAt(i);
                    }
                }
            }
            catch (Exception e) { Fail(e); }
        }
    }

    internal static void Reset()
    {
        Tracked.Clear();
        _device = new SilentAudio();
        _paused = false;
        masterVolume = effectsVolume = 1f;
    }
}
