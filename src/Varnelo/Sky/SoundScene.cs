using System.Globalization;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The sound's part of the game scene: one object carrying the one-shot source and the pool of
/// looping sources, with every keyed clip in the sound folder.
/// </summary>
public static class SoundScene
{
    /// <summary>Looping sounds that can play at once; the one-shot source comes on top.</summary>
    public const int LoopingSources = 16;

    /// <summary>Copies of each clip: shots of one key that can sound at once before the oldest is cut off.</summary>
    public const int CopiesPerKey = 4;

    public static AudioContainer Build(Scene scene, int loopingSources = LoopingSources)
    {
        var o = scene.CreateObject("Audio");
        for (int i = 0; i <= loopingSources; i++) o.AddAudioSource();
        var clips = new List<ExtraAudioData>();
        foreach (int key in Content.ContentCatalog.SoundKeys)
        {
            var clip = Resources.LoadAudio(Content.ContentCatalog.SoundsFolder + key.ToString(CultureInfo.InvariantCulture));
            if (clip == null) continue;
            for (int c = 0; c < CopiesPerKey; c++) clips.Add(new ExtraAudioData { key = key, clip = c == 0 ? clip : clip.Copy() });
        }
        var container = o.AddComponent(new AudioContainer { List = clips, cam = scene.mainCamera });
        Summary.Add("soundsPlayed", () => AudioSoundManager.HasInstance ? AudioSoundManager.Instance.Played : 0);
        Summary.Add("soundKeysMissing", () => AudioSoundManager.HasInstance ? AudioSoundManager.Instance.MissingKeys.Count : 0);
        return container;
    }
}
