/*
 * Awake registers each listed data set with the animated container and keeps the returned numbers,
 * in list order, in one static native list that GetIndexs exposes until OnDisable disposes it.
 */
using Varnelo.Engine.Collections;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>Registers the render groups reserved for floating numbers.</summary>
public class FlowWord : SceneComponent
{
    public List<Data> flowWordList = new();
    public BRGRenderContainerAnim instanceAnim;
    private static NativeList<int> indexs;

    public static NativeList<int> GetIndexs() => indexs;

    protected override void Awake()
    {
        // Math.Max keeps the requested capacity at 1 when no data sets are listed.
        indexs = new NativeList<int>(Math.Max(1, flowWordList.Count));
        instanceAnim = BRGRenderContainerAnim.InstanceAnim;
        foreach (var data in flowWordList) indexs.Add(instanceAnim.RegisterAnim(data));
    }

    protected override void OnDisable() => indexs.Dispose();
}
