/*
 * Checks what gets drawn and in which order, what a texture reports about its pixels, and how
 * sounds play, pause and share voices. The drawing tests fill a scene, collect it into a list and
 * compare the names in list order. The audio tests advance a game loop on a backend without a
 * device, or put a recording device in its place to count the starts. The voice pool is tested
 * alone, with plain integers as voices.
 */
using System.Numerics;
using Varnelo.Engine;
using Varnelo.Engine.Assets;
using Varnelo.Engine.Audio;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo.Tests.Engine;

public sealed class DrawListTests : IDisposable
{
    private readonly Scene _scene = new("draw");
    private readonly Varnelo.Engine.Graphics.Sprite _sprite = Varnelo.Engine.Graphics.Sprite.FromTexture(Texture2D.White);
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Adds an object whose drawer has the shared sprite; z is local, so under a parent the depth
    /// that counts is the sum of both.
    /// </summary>
    private SceneObject Sprite(string name, int order, float z, SceneObject parent = null)
    {
        var o = _scene.CreateObject(name, parent);
        o.localPosition = new Vector3(0, 0, z);
        var d = o.AddSpriteDrawer();
        d.sprite = _sprite;
        d.sortingOrder = order;
        return o;
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_farther_first_then_scene_order()
    {
        Sprite("front", 5, 0);
        var group = Sprite("far", 0, 10);
        Sprite("inherits-far", 0, 0, group); // z adds up: 10
        Sprite("near", 0, -1);
        Sprite("tie-a", 0, 2);
        Sprite("tie-b", 0, 2);
        // Order 9 would put this one last, but an inactive object is not collected, and neither is
        // the drawer below that has no sprite.
        Sprite("hidden", 9, 0).SetActive(false);
        _scene.CreateObject("no-sprite").AddSpriteDrawer();
        var list = new SpriteBatchList();
        list.Collect(_scene);
        // Sorting order decides first, so "front" with 5 comes last. Among the zeros the depths
        // run 10, 10, 2, 2, -1, and equal depths keep the order in which the objects were created.
        var names = Enumerable.Range(0, list.count).Select(i => list.items[i].drawer.sceneObject.name);
        Assert.Equal(new[] { "far", "inherits-far", "tie-a", "tie-b", "near", "front" }, names);
    }

    [Fact]
    public void UI_elements_split_by_layer_in_sorting_then_scene_order()
    {
        _scene.CreateObject("sky").AddUI(new UIImage { layer = UILayer.Background });
        // Made before hud-1 and hud-2 but expected after them, since sorting order 2 outranks
        // creation order. None of the hud elements sets a layer, so the test also holds the
        // default to be Overlay.
        _scene.CreateObject("hud-top").AddUI(new UILabel { sortingOrder = 2 });
        _scene.CreateObject("hud-1").AddUI(new UIButton());
        _scene.CreateObject("hud-2").AddUI(new UIRect());
        var off = _scene.CreateObject("off").AddUI(new UIRect());
        off.enabled = false;
        var back = new UIList();
        var front = new UIList();
        back.Collect(_scene, UILayer.Background);
        front.Collect(_scene, UILayer.Overlay);
        Assert.Equal(new[] { "sky" }, Enumerable.Range(0, back.count).Select(i => back.items[i].element.sceneObject.name));
        Assert.Equal(new[] { "hud-1", "hud-2", "hud-top" }, Enumerable.Range(0, front.count).Select(i => front.items[i].element.sceneObject.name));
    }

    [Fact]
    public void Screen_rects_place_the_pivot_at_anchor_plus_offset()
    {
        Screen.width = 1280;
        Screen.height = 720;
        var e = _scene.CreateObject("e").AddUI(new UIRect
        {
            anchor = new Vector2(1, 1), pivot = new Vector2(1, 1), anchoredPosition = new Vector2(-12, -12), size = new Vector2(110, 40),
        });
        // The anchor (1, 1) is the corner (1280, 720), and the offset moves the pivot to (1268,
        // 708). The pivot is the rect's own far corner, so its origin is 1268 - 110 = 1158 and 708
        // - 40 = 668.
        Assert.Equal(new Vector4(1158, 668, 110, 40), e.screenRect);
        Assert.True(e.Contains(new Vector2(1200, 700)));
        Assert.False(e.Contains(new Vector2(1200, 600)));
    }
}

public sealed class TextureCoverageTests
{
    [Theory]
    [InlineData(new uint[] { 0, 0, 0, 0xFF000000, 0, 0, 0x01000000, 0, 0, 0, 0, 0 }, 1, 3, false)] // empty rows above and below
    [InlineData(new uint[] { 0, 0, 0, 0, 0, 0 }, 0, 0, false)]                                        // nothing at all
    [InlineData(new uint[] { 0xFF102030, 0xFFFFFFFF, 0xFF000000, 0xFF0000FF }, 0, 2, true)]            // opaque throughout
    public void A_picture_knows_its_rows_with_content_and_whether_it_is_opaque(uint[] rgba, int top, int bottom, bool opaque)
    {
        // Four pixels make a 2 by 2 picture; the longer arrays are three wide, so twelve pixels
        // give four rows and six give two.
        int w = rgba.Length == 4 ? 2 : 3;
        // The clone keeps the later fill away from the array the theory passed in.
        var tex = new Texture2D(new Picture(w, rgba.Length / w, (uint[])rgba.Clone()));
        tex.ContentRows(out int t, out int b);
        // Bottom is exclusive: content in rows 1 and 2 gives (1, 3), and an empty picture gives
        // (0, 0). An alpha of 1, as in 0x01000000, already counts as content.
        Assert.Equal((top, bottom, opaque), (t, b, tex.opaque));
        // A changed picture is looked at again.
        Array.Fill(tex.picture.Rgba, 0xFF000000u);
        // The fill writes straight into the pixel array, so the texture has to be told before it
        // is asked for rows and opacity again.
        tex.MarkChanged();
        tex.ContentRows(out t, out b);
        Assert.Equal((0, rgba.Length / w, true), (t, b, tex.opaque));
    }
}

public sealed class AudioTests : IDisposable
{
    private readonly Scene _scene = new("audio");
    private readonly GameLoop _loop;
    public AudioTests() => _loop = new GameLoop(new NullBackend(), _scene);
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// A silent mono clip at 8000 samples a second, so 0.1 seconds is 800 samples; only its length
    /// matters here.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("c", new short[(int)(8000 * seconds)], 1, 8000);

    /// <summary>
    /// Turns seconds into frames of one fixed step, so 0.06 is three frames of 0.02. Rounding keeps
    /// a quotient just below a whole number from losing a frame.
    /// </summary>
    private void RunSeconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / Time.FixedStep); i++) _loop.Frame();
    }

    [Fact]
    public void Without_a_device_sounds_still_play_for_their_length_and_loops_keep_going()
    {
        Assert.False(AudioSystem.deviceAvailable);
        var o = _scene.CreateObject("speaker");
        var once = o.AddAudioSource();
        once.clip = Clip(0.1f);
        var loop = o.AddAudioSource();
        loop.clip = Clip(0.1f);
        loop.loop = true;
        once.Play();
        loop.Play();
        RunSeconds(0.06f);
        Assert.True(once.isPlaying);
        // Now 0.16 seconds in, past the 0.1 second clip: the single play has ended while the loop
        // has begun again.
        RunSeconds(0.1f);
        Assert.False(once.isPlaying);
        Assert.True(loop.isPlaying);
        RunSeconds(0.5f);
        Assert.True(loop.isPlaying);
        loop.Stop();
        Assert.False(loop.isPlaying);
    }

    [Fact]
    public void Master_and_effects_volumes_multiply_and_a_pause_holds_the_device_and_its_loops()
    {
        var device = new Varnelo.Tests.Sound.RecordingAudio();
        // The device, the volumes and the pause flag are static, so the finally block has to put
        // them back for the tests that follow.
        AudioSystem.UseDevice(device);
        var o = _scene.CreateObject("speaker");
        var loop = o.AddAudioSource();
        loop.clip = Clip(0.1f);
        loop.loop = true;
        try
        {
            (AudioSystem.masterVolume, AudioSystem.effectsVolume) = (0.5f, 0.4f);
            o.AddAudioSource().PlayOneShot(Clip(0.1f), 0.5f);
            // The three volumes multiply: 0.5 master, 0.4 effects and 0.5 for this shot give 0.1.
            Assert.Equal(0.1f, device.Started[^1].volume, 5);

            loop.Play();
            Time.paused = true;
            RunSeconds(0.1f);
            Assert.True(device.Paused);
            device.Stop(loop.clip); // a held voice is not playing; the loop must not restart it
            RunSeconds(0.1f);
            // The one-shot and the loop's first start make two. The loop adds a third only once
            // the pause is lifted and it finds its voice gone.
            Assert.Equal(2, device.Started.Count);
            Time.paused = false;
            RunSeconds(0.04f);
            Assert.False(device.Paused);
            Assert.Equal(3, device.Started.Count);
        }
        finally
        {
            Time.paused = false;
            AudioSystem.Reset();
        }
    }

    [Fact]
    public void Copies_share_samples_and_a_source_without_a_clip_does_nothing()
    {
        var clip = Clip(0.2f);
        var copy = clip.Copy();
        Assert.Same(clip.samples, copy.samples);
        Assert.NotSame(clip, copy);
        var s = _scene.CreateObject("s").AddAudioSource();
        // Neither a source without a clip nor a null one-shot may throw or leave the source marked
        // as playing.
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.isPlaying);
    }
}

public sealed class VoicePoolTests
{
    [Fact]
    public void Copies_reuse_idle_voices_of_their_source_so_one_shots_do_not_pile_up()
    {
        var busy = new HashSet<int>();
        int made = 0;
        // Voices are numbered as made; negative ones own their samples.
        var pool = new VoicePool<int>((src, first, shared) => shared ? ++made : -++made, v => busy.Contains(v));
        var source = new AudioClip("shot", new short[10], 1, 8000);
        var other = new AudioClip("other", new short[10], 1, 8000);

        int v1 = pool.Acquire(source.Copy());
        Assert.Equal(-1, v1); // the first voice of a source owns the samples
        for (int i = 0; i < 50; i++) pool.Acquire(source.Copy()); // each finished before the next
        Assert.Equal(1, pool.count);

        busy.Add(v1);
        var second = source.Copy();
        int v2 = pool.Acquire(second); // the first is still sounding: a shared voice is made
        Assert.Equal(2, v2);
        // Third voice made and the first for its source, hence -3: it owns its samples although
        // the pool already has voices.
        Assert.Equal(-3, pool.Acquire(other)); // another source never borrows these
        Assert.Equal(3, pool.count);

        busy.Clear();
        var third = source.Copy();
        Assert.Equal(v1, pool.Acquire(third));
        Assert.True(pool.TryGet(third, out _));
        // Lending v1 to the third copy takes nothing from the second, which keeps its voice,
        // though idle, until another player needs it.
        Assert.True(pool.TryGet(second, out int still) && still == v2);
        busy.Add(v1); // the third copy is playing now
        Assert.Equal(v2, pool.Acquire(source)); // the idle voice is lent to the next player
        Assert.False(pool.TryGet(second, out _), "a clip whose voice was lent on holds none");
        // The shared voice comes out ahead of the two owners, so a voice that borrows samples can
        // be released before the one that owns them.
        Assert.Equal(new[] { true, false, false }, pool.AllForRelease().Select(x => x.shared));
    }
}
