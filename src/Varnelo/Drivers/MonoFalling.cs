using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// Owner of the falling group: knocked-off pixels and the pixels of the dead drop to the ground, fade,
/// or are gathered when the camera passes over them.
/// </summary>
public unsafe class MonoFalling : SceneComponent
{
    public List<Bullet> bullets = new();
    public BRGRenderContainerAnim instanceAnim;
    public NativeList<int> indexs;
    public NativeList<int> bulletTypes;

    public int FallingGroup => indexs.Length > 0 ? indexs[0] : -1;

    protected override void Awake()
    {
        indexs = new NativeList<int>(2);
        bulletTypes = new NativeList<int>(2);
        instanceAnim = BRGRenderContainerAnim.InstanceAnim;
        BRGRenderContainerAnim.ChangeMeshScale(instanceAnim, bullets, ref indexs, ref bulletTypes);
        if (indexs.Length > 0) instanceAnim.FallingIndex = indexs[0];
    }

    protected override void Update() => instanceAnim.RefreshData(indexs);

    protected override void FixedUpdate()
    {
        int group = FallingGroup;
        if (group < 0) return;
        int count = instanceAnim.GetVisByIndex(group);
        if (count <= 0) return;
        // The counter lives in a managed record: pinned while the step adds to it.
        fixed (int* collected = &DataManager.Instance.BuildingData.collectPixels)
        {
            if (count < JobBatch.LooseMinItems)
            {
                // All on this thread: step the group where it lies instead of copying it out and back.
                instanceAnim.ResetVisableList(indexs);
                var bundle = instanceAnim.ContainerData;
                UtilityHelper.FallingInPlace(ref bundle, group, count, collected);
                return;
            }
            instanceAnim.GetAllCollectionList(indexs);
            instanceAnim.ResetVisableList(indexs);
            var job = new Falling
            {
                typeIndex = group,
                collectPixels = collected,
                containerData = instanceAnim.ContainerData,
            };
            // Per batch: survivors take their instances one reservation per chunk, not one atomic
            // each (per item, the shared counter made two or more threads slower than one); only
            // large falls are worth the workers.
            JobSystem.ParallelForBatch(ref job, count, JobBatch.LooseSize(count, instanceAnim.GetThreadCount()));
        }
    }

    protected override void OnDisable()
    {
        indexs.Dispose();
        bulletTypes.Dispose();
    }
}
