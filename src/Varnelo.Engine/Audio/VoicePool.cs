namespace Varnelo.Engine.Audio;

/// <summary>
/// Playback voices per source clip. A clip (or any copy of it) borrows an idle voice of the same
/// source instead of getting a new one each time, so a game that copies a clip for every one-shot
/// keeps as many voices as ever played at once, not one per shot. The first voice of a source owns
/// its samples; the others share them.
/// </summary>
internal sealed class VoicePool<TVoice>
{
    private struct Entry
    {
        public TVoice voice;
        public AudioClip owner;
        public bool shared;
    }

    private readonly List<Entry> _entries = new() { default }; // 0 = no voice
    private readonly Dictionary<AudioClip, List<int>> _bySource = new(ReferenceEqualityComparer.Instance);
    private readonly Func<AudioClip, TVoice, bool, TVoice> _create;
    private readonly Func<TVoice, bool> _busy;

    /// <param name="create">Makes a voice for a source: (source, first voice of it, shares) → voice.</param>
    /// <param name="busy">Whether a voice is playing.</param>
    public VoicePool(Func<AudioClip, TVoice, bool, TVoice> create, Func<TVoice, bool> busy)
    {
        _create = create;
        _busy = busy;
    }

    public int count => _entries.Count - 1;

    /// <summary>The voice the clip holds now, or false when it holds none (it never played, or lent it on).</summary>
    public bool TryGet(AudioClip clip, out TVoice voice)
    {
        int i = clip.voice;
        if (i > 0 && i < _entries.Count && ReferenceEquals(_entries[i].owner, clip))
        {
            voice = _entries[i].voice;
            return true;
        }
        voice = default;
        return false;
    }

    /// <summary>A voice for the clip to play on: its own, an idle one of the same source, or a new one.</summary>
    public TVoice Acquire(AudioClip clip)
    {
        if (TryGet(clip, out var own)) return own;
        var source = clip.original ?? clip;
        if (!_bySource.TryGetValue(source, out var list)) _bySource[source] = list = new List<int>(2);
        foreach (int i in list)
        {
            var e = _entries[i];
            if (_busy(e.voice)) continue;
            if (e.owner != null && e.owner.voice == i) e.owner.voice = 0;
            e.owner = clip;
            _entries[i] = e;
            clip.voice = i;
            return e.voice;
        }
        bool shared = list.Count > 0;
        var v = _create(source, shared ? _entries[list[0]].voice : default, shared);
        _entries.Add(new Entry { voice = v, owner = clip, shared = shared });
        list.Add(_entries.Count - 1);
        clip.voice = _entries.Count - 1;
        return v;
    }

    /// <summary>Every voice, those that share samples first (they must go before the one that owns them).</summary>
    public IEnumerable<(TVoice voice, bool shared)> AllForRelease()
    {
        for (int i = 1; i < _entries.Count; i++) if (_entries[i].shared) yield return (_entries[i].voice, true);
        for (int i = 1; i < _entries.Count; i++) if (!_entries[i].shared) yield return (_entries[i].voice, false);
    }

    public void Clear()
    {
        for (int i = 1; i < _entries.Count; i++)
            if (_entries[i].owner != null && _entries[i].owner.voice == i) _entries[i].owner.voice = 0;
        _entries.RemoveRange(1, _entries.Count - 1);
        _bySource.Clear();
    }
}
