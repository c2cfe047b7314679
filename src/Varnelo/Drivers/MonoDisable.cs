using Varnelo.Engine.Collections;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// Owner of the disable group, where the pixels of entities out of view are parked. Nothing in it is
/// drawn: its visible count stays 0 and its used length is the container's disable counter.
/// </summary>
public class MonoDisable : SceneComponent
{
    public List<Bullet> bullets = new();
    public BRGRenderContainerAnim instanceAnim;
    public NativeList<int> indexs;
    public NativeList<int> bulletTypes;
    public int visableLen;

    protected override void Awake()
    {
        indexs = new NativeList<int>(2);
        bulletTypes = new NativeList<int>(2);
        instanceAnim = BRGRenderContainerAnim.InstanceAnim;
        BRGRenderContainerAnim.ChangeMeshScale(instanceAnim, bullets, ref indexs, ref bulletTypes);
        if (indexs.Length > 0) instanceAnim.DisableIndex = indexs[0];
    }

    protected override void Update() => instanceAnim.RefreshData(indexs);

    protected override void OnDisable()
    {
        indexs.Dispose();
        bulletTypes.Dispose();
    }
}
