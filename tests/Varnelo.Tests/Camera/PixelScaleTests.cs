/*
 * Checks the zoom that keeps art pixels whole on screen, first as plain arithmetic and then in a
 * running world whose window changes size.
 */
using Varnelo.Engine.Graphics;
using Varnelo.Tests.Play;

namespace Varnelo.Tests.Cam;

public sealed class PixelScaleTests
{
    [Theory]
    [InlineData(720, 4, 180f)]
    [InlineData(1080, 6, 180f)]
    [InlineData(900, 5, 180f)]
    [InlineData(800, 4, 200f)]
    [InlineData(1000, 6, 166.6667f)]
    [InlineData(1440, 8, 180f)]
    [InlineData(200, 1, 200f)]   // a tiny window still shows every art pixel as one screen pixel
    public void Every_art_pixel_covers_a_whole_number_of_screen_pixels_near_the_scenes_zoom(int height, int pixels, float size)
    {
        // At height 800 the wished size of 180 would give 4.44 screen pixels per art pixel. That
        // rounds to 4, and the size grows to 200 to fit; at 1000, 5.56 rounds up to 6 and the size
        // shrinks.
        Assert.Equal(pixels, PixelScale.ScreenPixelsPerArtPixel(height, 180f));
        Assert.Equal(size, PixelScale.SizeFor(height, 180f), 3);
        Assert.Equal(pixels, height * PixelScale.ArtPixel / (2f * PixelScale.SizeFor(height, 180f)), 3);
    }

    [Fact]
    public void A_resized_window_rezooms_the_camera_and_refits_the_ground_strip()
    {
        using var w = new PlayWorld();
        w.Start();
        w.Run(2);
        var cam = w.scene.mainCamera;
        var ground = w.scene.Find("Ground").ui;
        Assert.Equal((180f, 1280f), (cam.orthographicSize, ground.size.X));

        // Only the back end's size changes; the next run has to notice it without being told.
        w.Backend.width = 1000;
        w.Backend.height = 800;
        w.Run(1);

        Assert.Equal(200f, cam.orthographicSize, 3);
        Assert.Equal(1000f, ground.size.X);
        // The strip reaches from the screen's foot to the ground line.
        Assert.Equal(800 / 2f - cam.sceneObject.position.Y * 800 / (2 * 200f), ground.size.Y, 2);
    }
}
