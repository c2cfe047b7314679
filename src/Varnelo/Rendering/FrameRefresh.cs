using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.App;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The frame refresher: owns the camera values every kernel reads through the containers' pointer
/// bundles (camera position and the view's half-size), and tears the renderer down when the game scene
/// goes away.
/// </summary>
public unsafe class BRGReFreshData : SceneComponent
{
    public BRGRendererContainer instance;
    public BRGRenderContainerAnim instanceAnim;
    public Camera cam;
    /// <summary>Half-width and half-height of the camera view, in persistent unmanaged memory.</summary>
    public float* m_FrustumPlanes;
    /// <summary>Camera x, y and 0; unmanaged so kernels on worker threads can read it through the bundles.</summary>
    public Vector3* camPos;

    protected override void Awake()
    {
        if (Application.isMobilePlatform) Application.targetFrameRate = 60;
        m_FrustumPlanes = (float*)NativeMemory.AllocZeroed(2, sizeof(float));
        camPos = (Vector3*)NativeMemory.AllocZeroed(1, (nuint)sizeof(Vector3));
        cam = scene?.mainCamera;
        ReadCamera();
        instance = BRGRendererContainer.Instance;
        instanceAnim = BRGRenderContainerAnim.InstanceAnim;
        PixelContainer.Instance.SetCam(cam);
        PointBundles();
    }

    protected override void FixedUpdate()
    {
        ReadCamera();
        PointBundles();
    }

    protected override void OnDisable()
    {
        instance?.Dispose();
        instanceAnim?.Dispose();
        if (m_FrustumPlanes != null) NativeMemory.Free(m_FrustumPlanes);
        if (camPos != null) NativeMemory.Free(camPos);
        m_FrustumPlanes = null;
        camPos = null;
        // The bullet templates and the store belong to the world: World.Reset disposes them, once.
    }

    private void ReadCamera()
    {
        cam ??= scene?.mainCamera;
        if (cam == null || camPos == null) return;
        var p = cam.sceneObject.position;
        *camPos = new Vector3(p.X, p.Y, 0f);
        float size = cam.orthographicSize;
        m_FrustumPlanes[0] = size * cam.pixelWidth / Math.Max(1, cam.pixelHeight);
        m_FrustumPlanes[1] = size;
    }

    private void PointBundles()
    {
        instance.SetCamera(m_FrustumPlanes, camPos);
        instanceAnim.SetCamera(m_FrustumPlanes, camPos);
    }
}
