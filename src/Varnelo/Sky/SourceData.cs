using Varnelo.Engine.Audio;

namespace Varnelo;

/// <summary>One looping sound in play: the source it holds and how long it may hold it, in fixed steps.</summary>
public sealed class SourceData : IRecover
{
    public int key;
    /// <summary>The entity that plays it, or zero.</summary>
    public IntPtr intPtr;
    /// <summary>The entity's ID when the sound started: a freed record may serve a newer entity, which must not revive the sound.</summary>
    public uint id;
    public float curTime;
    public float palyTime;
    public AudioClip clip;
    public AudioSource source;

    public void Recover()
    {
        key = 0;
        intPtr = IntPtr.Zero;
        id = 0;
        curTime = 0;
        palyTime = 0;
        clip = null;
        source = null;
    }
}
