using Varnelo.Engine.App;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// Plays sounds by key. One-shots share one source; looping sounds each take a source from a fixed
/// pool and give it back once their play time (in fixed steps) has run out. Clips come from a small
/// pool per key; a key down to its last clip hands out a copy, so no pool runs dry. A one-shot's clip
/// goes back to the far end of its pool, so the next few shots of the key play on other copies
/// (each copy has its own voice) instead of cutting it off, and steady play makes no new copies.
/// </summary>
public sealed unsafe class AudioSoundManager : IDisposable
{
    public const float LoopStartVolume = 0.05f;
    public const float Volume = 0.1f;

    private static readonly WorldSingleton<AudioSoundManager> Single = new(() => new AudioSoundManager());

    public static AudioSoundManager Instance => Single.Instance;

    public static bool HasInstance => Single.Exists;

    public readonly Dictionary<int, List<AudioClip>> clipsDic = new();
    public readonly List<AudioSource> freeSoundsList = new();
    public AudioSource sourceNoLoop;
    public readonly List<SourceData> list = new();

    /// <summary>Sounds started with a clip (one-shots and loops), for the run summary.</summary>
    public int Played { get; private set; }

    /// <summary>Keys asked for that have no clip.</summary>
    public readonly HashSet<int> MissingKeys = new();

    private readonly Action<EntityAudioPlayEventData> _onPlay;

    private AudioSoundManager()
    {
        _onPlay = PlayClipByKey;
        EventManager.AddListener(_onPlay);
    }

    public void Dispose()
    {
        EventManager.RemoveListener(_onPlay);
        Single.Forget(this);
    }

    /// <summary>Takes a scene object's sources: the first plays the one-shots, the rest loop.</summary>
    public void Register(SceneObject obj)
    {
        if (obj == null) return;
        var sources = obj.audioSources;
        for (int i = 0; i < sources.Count; i++)
        {
            if (sourceNoLoop == null) sourceNoLoop = sources[i];
            else freeSoundsList.Add(sources[i]);
        }
    }

    public void AddClipToDic(int key, AudioClip clip)
    {
        if (clip == null) return;
        if (!clipsDic.TryGetValue(key, out var clips)) clipsDic[key] = clips = new List<AudioClip>(2);
        clips.Add(clip);
    }

    /// <summary>A clip for the key, or null when it has none: the last one pooled, or a copy when it is the only one left.</summary>
    public AudioClip GetClipFromDic(int key)
    {
        if (!clipsDic.TryGetValue(key, out var clips) || clips.Count == 0) return null;
        var last = clips[^1];
        if (clips.Count == 1) return last.Copy();
        clips.RemoveAt(clips.Count - 1);
        return last;
    }

    public void PlayClipByKey(EntityAudioPlayEventData e)
    {
        var clip = GetClipFromDic(e.key);
        if (clip == null)
        {
            Log.Error(string.Format("not Contain key:{0}", e.key));
            MissingKeys.Add(e.key);
        }
        // The one-shot source is refused too: a full pool means the mix is already crowded.
        if (freeSoundsList.Count == 0)
        {
            Log.Error("out of Len");
            return;
        }
        if (e.loop)
        {
            var source = freeSoundsList[0];
            freeSoundsList.RemoveAt(0);
            source.clip = clip;
            source.loop = true;
            source.volume = LoopStartVolume;
            source.Play();
            var d = ObjectPool.Instance.PopObjectByType<SourceData>();
            d.key = e.key;
            d.intPtr = e.intPtr;
            d.id = e.intPtr != IntPtr.Zero ? ((PackPixelData*)e.intPtr)->ID : 0;
            d.clip = clip;
            d.source = source;
            d.palyTime = e.playTime;
            d.curTime = 0;
            list.Add(d);
        }
        else
        {
            sourceNoLoop?.PlayOneShot(clip, Volume);
            if (clip != null) clipsDic[e.key].Insert(0, clip);
        }
        if (clip != null) Played++;
    }

    /// <summary>Ends the looping sound at <paramref name="index"/>: its source goes back to the pool, its clip to its key.</summary>
    public void StopClipByKey(int key, int index)
    {
        if ((uint)index >= (uint)list.Count) return;
        var d = list[index];
        // Taken out here, not by the caller: a source must never be both free and held by a sound.
        list.RemoveAt(index);
        d.source?.Stop();
        if (d.source != null) freeSoundsList.Add(d.source);
        AddClipToDic(d.key, d.clip);
        ObjectPool.Instance.PushObjectByType(d);
    }

    /// <summary>Silences every looping sound; each keeps its source until its time is up.</summary>
    public void StopAll()
    {
        foreach (var d in list) d.source?.Stop();
    }

    /// <summary>One fixed step of the looping sounds: volume after their entity, and their end.</summary>
    public void Update(System.Numerics.Vector3 camPos)
    {
        for (int i = 0; i < list.Count;)
        {
            var d = list[i];
            if (d.source != null)
            {
                if (d.intPtr != IntPtr.Zero)
                {
                    var p = (PackPixelData*)d.intPtr;
                    d.source.priority = 0;
                    d.source.volume = p->entityState < 0 || p->ID != d.id ? 0f : Volume;
                }
                else d.source.volume = Volume;
            }
            float before = d.curTime;
            d.curTime += 1;
            if (before > d.palyTime) StopClipByKey(d.key, i);
            else i++;
        }
    }
}
