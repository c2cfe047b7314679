/*
 * Plays clips through Raylib sounds kept in a voice pool, which calls Create when it needs a new
 * one. Start acquires a voice for the clip; the other per-clip calls only look one up, and do
 * nothing or report false when there is none. Sounds stay loaded until Dispose.
 */
using Raylib_cs;
using Varnelo.Engine.Audio;

namespace Varnelo.Engine.Backends;

/// <summary>Sound through Raylib: one Raylib sound per clip, aliases for copies.</summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly VoicePool<Sound> _voices = new(Create, s => Raylib.IsSoundPlaying(s));

    public bool available => true;

    private static Sound Create(AudioClip source, Sound first, bool shared)
    {
        // An alias plays the first sound's sample data with its own playback state, so Dispose
        // must unload it differently.
        if (shared) return Raylib.LoadSoundAlias(first);
        // Raylib copies the samples while loading, so the pin need only last for this call.
        fixed (short* data = source.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(source.samples.Length / source.channels), // frames, despite the name
                SampleRate = (uint)source.sampleRate,
                SampleSize = 16,
                Channels = (uint)source.channels,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Start(AudioClip clip, float volume)
    {
        if (clip.samples.Length == 0) return;
        var s = _voices.Acquire(clip);
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
    }

    public void Stop(AudioClip clip)
    {
        if (_voices.TryGet(clip, out var s)) Raylib.StopSound(s);
    }

    public void SetVolume(AudioClip clip, float volume)
    {
        if (_voices.TryGet(clip, out var s)) Raylib.SetSoundVolume(s, volume);
    }

    public bool IsPlaying(AudioClip clip) => _voices.TryGet(clip, out var s) && Raylib.IsSoundPlaying(s);

    /// <summary>
    /// Only silences the clip; its sound is unloaded in Dispose.
    /// </summary>
    public void Release(AudioClip clip) => Stop(clip);

    private readonly List<Sound> _held = new();

    public void SetPaused(bool paused)
    {
        if (!paused)
        {
            foreach (var s in _held) Raylib.ResumeSound(s);
            _held.Clear();
            return;
        }
        foreach (var (s, _) in _voices.AllForRelease())
        {
            // Only sounds heard at this moment are held, so resuming touches no others; a paused
            // sound counts as not playing, so pausing twice adds none again.
            if (!Raylib.IsSoundPlaying(s)) continue;
            Raylib.PauseSound(s);
            _held.Add(s);
        }
    }

    public void Dispose()
    {
        foreach (var (s, shared) in _voices.AllForRelease())
        {
            if (shared) Raylib.UnloadSoundAlias(s);
            else Raylib.UnloadSound(s);
        }
        _voices.Clear();
    }
}
