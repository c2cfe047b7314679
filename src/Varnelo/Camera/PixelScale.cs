using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Engine.UI;

namespace Varnelo;

/// <summary>
/// Keeps the pixel art crisp at any window size: the camera's zoom is chosen so that one art pixel
/// (two world units) covers a whole number of screen pixels, the number nearest to what the scene's
/// own zoom would give. The view's height therefore stays within a few percent of the scene's.
/// </summary>
public sealed class PixelScale : SceneComponent
{
    /// <summary>World units per art pixel.</summary>
    public const float ArtPixel = 2f;

    public Camera cam;
    /// <summary>The scene's zoom (half the view's height in world units).</summary>
    public float baseSize = 180f;
    /// <summary>The ground strip, fitted again when the zoom or the screen changes.</summary>
    public UIImage ground;

    private int _width, _height;

    /// <summary>Screen pixels per art pixel for a screen height and a scene zoom.</summary>
    public static int ScreenPixelsPerArtPixel(int screenHeight, float baseSize) =>
        Math.Max(1, (int)MathF.Round(screenHeight * ArtPixel / (2f * baseSize)));

    /// <summary>The zoom that gives whole screen pixels per art pixel.</summary>
    public static float SizeFor(int screenHeight, float baseSize) =>
        screenHeight * ArtPixel / (2f * ScreenPixelsPerArtPixel(screenHeight, baseSize));

    protected override void Awake()
    {
        if (cam != null) baseSize = cam.orthographicSize;
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (cam == null || (Screen.width == _width && Screen.height == _height)) return;
        _width = Screen.width;
        _height = Screen.height;
        cam.orthographicSize = SizeFor(_height, baseSize);
        CameraScene.FitGround(ground, cam);
    }
}
