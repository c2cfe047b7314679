using System.Numerics;
using Varnelo.Engine.Collections;
using Varnelo.Engine.Jobs;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The coin purse. Deaths of coin-bearing categories release coins as instances of one render group
/// (no entity records); each coin rests, then flies to the imperial flag at x = 0 and adds 1 to the
/// purse there.
/// </summary>
public unsafe class Coin : SceneComponent
{
    public List<Bullet> bullets = new();
    public BRGRenderContainerAnim instanceAnim;
    public NativeList<int> indexs;
    public NativeList<int> bulletTypes;

    private Action<DieEventData> _onDie;
    private Action<AddCoin> _onAddCoin;

    public int CoinGroup => indexs.Length > 0 ? indexs[0] : -1;

    /// <summary>Coins on the ground or in flight.</summary>
    public int CoinsFlying => CoinGroup < 0 ? 0 : instanceAnim.GetVisByIndex(CoinGroup);

    protected override void OnEnable()
    {
        indexs = new NativeList<int>(2);
        bulletTypes = new NativeList<int>(2);
        instanceAnim = BRGRenderContainerAnim.InstanceAnim;
        BRGRenderContainerAnim.ChangeMeshScale(instanceAnim, bullets, ref indexs, ref bulletTypes);
        PaintCoins();
        _onDie ??= OnDie;
        _onAddCoin ??= OnAddCoin;
        EventManager.AddListener(_onDie);
        EventManager.AddListener(_onAddCoin);
    }

    protected override void OnDisable()
    {
        EventManager.RemoveListener(_onDie);
        EventManager.RemoveListener(_onAddCoin);
        indexs.Dispose();
        bulletTypes.Dispose();
    }

    /// <summary>Gold of every coin instance.</summary>
    public static readonly Vector4 CoinColor = new(1f, 0.8f, 0.16f, 1f);

    // The coin kernels move coins from slot to slot without carrying a colour, so every slot of the
    // group is gold from the start.
    private void PaintCoins()
    {
        int group = CoinGroup;
        if (group < 0) return;
        var bundle = instanceAnim.ContainerData;
        int capacity = instanceAnim.GetMaxByIndex(group);
        for (int n = 0; n < capacity; n++) BRGRenderContainerAnim.SetColor(bundle, group, n, CoinColor);
    }

    private void OnDie(DieEventData data)
    {
        var r = (PackPixelData*)data.intPtr;
        if (r == null) return;
        if ((r->entityType & EntityType.FallingCoin) == 0 || r->fallingCoin <= 0) return;
        BornCoin(r->fallingCoin * DataManager.Instance.BuildingData.incomeRate, r->pos.c0.X);
    }

    private void OnAddCoin(AddCoin data) => BornCoin(data.coinCount, data.posX);

    /// <summary>Releases <paramref name="bornCount"/> coins scattered around x = <paramref name="posX"/>.</summary>
    public void BornCoin(int bornCount, float posX)
    {
        int group = CoinGroup;
        if (bornCount <= 0 || group < 0) return;
        var job = new BornCoin
        {
            vis = instanceAnim.GetVisByIndex(group),
            containerData = instanceAnim.ContainerData,
            distance = 3f * bornCount,
            typeIndex = group,
            posX = posX,
        };
        // One draw a coin, claimed on the main thread: a coin's place must not depend on thread order.
        job.claimedDraws = UtilityHelper.ClaimDraws(job.containerData, bornCount);
        JobSystem.ParallelForBatch(ref job, bornCount, BatchSize(bornCount));
    }

    protected override void Update() => instanceAnim.RefreshData(indexs);

    protected override void FixedUpdate()
    {
        int group = CoinGroup;
        if (group < 0) return;
        int count = instanceAnim.GetVisByIndex(group);
        if (count <= 0) return;
        // The purse lives in a managed record: pinned while the step adds to it.
        fixed (int* purse = &DataManager.Instance.BuildingData.coin)
        {
            if (count < JobBatch.LooseMinItems)
            {
                // All on this thread: step the group where it lies instead of copying it out and back.
                instanceAnim.ResetVisableList(indexs);
                var bundle = instanceAnim.ContainerData;
                UtilityHelper.MoveCoinsInPlace(ref bundle, group, count, purse);
                return;
            }
            instanceAnim.GetAllCollectionList(indexs);
            instanceAnim.ResetVisableList(indexs);
            var grids = GridListContainer.Instance;
            var job = new UpdateMotionCoin
            {
                containerData = instanceAnim.ContainerData,
                typeIndex = group,
                coinPtr = purse,
                gridPtr = grids.GetGridPtr(EntityType.Character),
                vMid = grids.GetMin,
            };
            // Per batch, like falling pixels: one counter reservation per chunk of re-added coins.
            JobSystem.ParallelForBatch(ref job, count, JobBatch.LooseSize(count, instanceAnim.GetThreadCount()));
        }
    }

    private int BatchSize(int count) => JobBatch.Size(count, instanceAnim.GetThreadCount());
}
