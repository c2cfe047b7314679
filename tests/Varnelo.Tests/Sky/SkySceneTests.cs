/*
 * Checks the sky as part of the complete game scene rather than in a small test world.
 * SkySceneTests builds the scene on a NullBackend of a given size, runs three steps and works out
 * from the camera where the layers and the ground must lie on the screen. RainVeilTests adds a
 * rain to a running game, ages it by hand and watches the veil's alpha and offset.
 */
using Varnelo.Engine;
using Varnelo.Engine.App;
using Varnelo.Engine.Backends;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo.Tests.Sky;

public sealed class SkySceneTests : TestWorld
{
    public SkySceneTests() : base("skyscene") { }

    /// <summary>
    /// The three sizes differ in height and in aspect, so a layout that only fits 1280 by 720
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)] // full screen
    [InlineData(800, 720)]
    public void The_game_scene_greets_a_new_realm_with_daybreak_and_stands_the_layers_on_the_ground_line(int width, int height)
    {
        using var backend = new NullBackend(width, height);
        var scene = new Scene("Game");
        var days = new List<int>();
        try
        {
            GameScene.Build(scene);
            // The listener goes in after Build and before the first step, since the first daybreak
            // comes on that step; three steps must raise it just once.
            EventManager.AddListener<Daybreak>(e => days.Add(e.day));
            new GameLoop(backend, scene).RunSteps(3);

            var clock = scene.Find("BackGround").GetComponent<BackGround>();
            Assert.Equal(new[] { 1 }, days);
            Assert.Equal(1, DataManager.Instance.BuildingData.day);
            Assert.Equal(DayClock.PhaseDaybreak, clock.Phase);
            Assert.Same(scene.mainLight, clock.directionLight);
            Assert.Equal(clock.resultColor, scene.mainLight.color);
            Assert.True(scene.bloom.active);

            // The ground line's height on the screen: the camera's view below world height 0.
            var cam = scene.mainCamera;
            // orthographicSize is half the height of the view, so the screen height spans twice
            // that many world units.
            float pxPerUnit = Screen.height / (2f * cam.orthographicSize);
            // The lower edge of the view is at the camera's height minus orthographicSize, so
            // world height 0 lies orthographicSize minus that height above it.
            float groundLine = pxPerUnit * (cam.orthographicSize - cam.sceneObject.position.Y);
            var layers = new[] { clock.bg1, clock.bg2, clock.bg3, clock.bg4, clock.bg5, clock.bg6 };
            Assert.All(layers, l => Assert.NotNull(l));
            for (int k = 0; k < 6; k++)
            {
                var r = layers[k].screenRect;
                Assert.Equal(Screen.width, r.Z, 3); // one screen wide, the picture tiled across it
                // A layer with a top is measured down from the screen's upper edge, any other up
                // from the ground line. The factor 2 is there because one picture pixel covers two
                // world units.
                if (clock.layout[k].top is float top) Assert.Equal(Screen.height - top * 2 * pxPerUnit, r.Y + r.W, 3);
                else Assert.Equal(groundLine + clock.layout[k].bottom * 2 * pxPerUnit, r.Y, 3);
                var tex = layers[k].material.mainTexture;
                Assert.Equal(tex.height * 2 * pxPerUnit, r.W, 3); // picture pixels as large as the world's
            }
            var ground = clock.ground.screenRect;
            // The ground fills the strip from the bottom of the screen up to the line the layers
            // stand on.
            Assert.Equal(new System.Numerics.Vector4(0, 0, Screen.width, groundLine), ground);
        }
        finally
        {
            // Screen is shared by the tests, so even after a failed check a new GameLoop on a 1280
            // by 720 backend has to set it back.
            scene.Dispose();
            // Leave the usual screen behind for the tests that follow.
            using var usual = new NullBackend(1280, 720);
            var blank = new Scene("blank");
            _ = new GameLoop(usual, blank);
            blank.Dispose();
        }
    }
}

/// <summary>Rain in the whole game scene: the veil comes with a falling rain and goes with it.</summary>
public sealed unsafe class RainVeilTests : IDisposable
{
    private readonly Varnelo.Tests.Play.PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Follows one rain from start to end: no veil before it, full alpha and a moving texture while
    /// it falls, and alpha 0 and hidden once its time is over.
    /// </summary>
    [Fact]
    public void A_falling_rain_fades_the_veil_in_and_it_falls_until_the_rain_ends_and_fades_out()
    {
        _w.Start("");
        _w.Run(5);
        var sky = _w.scene.Find("BackGround").GetComponent<BackGround>();
        Assert.False(sky.rain.isVisible);

        // The pooled object only carries the settings; it goes back to the pool once AddRoleDic
        // has made the rain from it.
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = r.pixelType = PixelType.WeatherSpring;
        r.moveThod = MoveMethod.WeatherSpring;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.bullet;
        r.pos = new System.Numerics.Vector3(0, 350, 0);
        r.dir = new System.Numerics.Vector2(1, 0);
        var rain = (PackPixelData*)PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);

        // Long enough for the fade to finish, so the alpha can be compared with exactly 1.
        _w.Run(60);
        Assert.True(sky.rain.isVisible);
        Assert.Equal(1f, sky.rain.color.W);
        float y = sky.rain.material.GetVector("_Offset").Y;
        _w.Run(3);
        Assert.NotEqual(y, sky.rain.material.GetVector("_Offset").Y); // the streaks fall

        // Moving curTime past RainTime through the pointer ends the rain at once, without running
        // its full length.
        rain->curTime = DefineValue.RainTime + 1;
        _w.Run(60);
        Assert.False(sky.rain.isVisible);
        Assert.Equal(0f, sky.rain.color.W);
    }
}
