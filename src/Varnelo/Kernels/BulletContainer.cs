using System.Numerics;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>Four columns of two floats: one detail of a bullet template.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Float2x4
{
    public Vector2 c0, c1, c2, c3;
}

public enum BULLETDETAILTYPE
{
    BASE = 0,
    BORN = 1,
    MOVE = 2,
    CHECK = 3,
}

/// <summary>One detail entry of a template asset.</summary>
public sealed class BulletDetailData
{
    public BULLETDETAILTYPE type;
    public string descripe;
    public Float2x4 bulletData;
}

/// <summary>A template asset: its skill and its detail entries (base, birth, movement, check).</summary>
public sealed class BulletComBineData
{
    public int skillID;
    public List<BulletDetailData> Datas = new();
}

/// <summary>A built template, read by the birth kernels on worker threads.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct BulletTemp
{
    public int skillID;
    public bool hasInit;
    public Float2x4 bulletBaseData;
    public Float2x4 bulletBorn;
    public Float2x4 bulletMove;
}

/// <summary>
/// The bullet templates, built once from the scene's template assets. The array lives in unmanaged
/// memory so the map can hand out stable template addresses to born jobs.
/// </summary>
public sealed unsafe class BulletContainer : IDisposable
{
    private static readonly WorldSingleton<BulletContainer> Single = new(() => new BulletContainer());
    private bool _disposed;

    private NativeList<BulletTemp> bulletsDataList;
    private NativeHashMap<int, IntPtr> bulletsMap;

    public static BulletContainer Instance => Single.Instance;

    /// <summary>
    /// Builds the templates. Detail entries are taken by position (0 base, 1 birth, 2 movement); the
    /// check entry is not kept. A second template with an already used skill is logged and ignored.
    /// </summary>
    public NativeList<BulletTemp> Init(IReadOnlyList<BulletComBineData> list)
    {
        System.Diagnostics.Debug.Assert(!_disposed, "templates for a disposed bullet container");
        if (_disposed) return default;
        FreeTemplates();
        int n = list?.Count ?? 0;
        bulletsDataList = new NativeList<BulletTemp>(Math.Max(1, n));
        bulletsMap = new NativeHashMap<int, IntPtr>(Math.Max(1, n));
        for (int e = 0; e < n; e++)
        {
            BulletComBineData src = list[e];
            if (src == null) continue;
            var t = new BulletTemp { skillID = src.skillID, hasInit = true };
            if (src.Datas != null)
            {
                if (src.Datas.Count > 0 && src.Datas[0] != null) t.bulletBaseData = src.Datas[0].bulletData;
                if (src.Datas.Count > 1 && src.Datas[1] != null) t.bulletBorn = src.Datas[1].bulletData;
                if (src.Datas.Count > 2 && src.Datas[2] != null) t.bulletMove = src.Datas[2].bulletData;
            }
            bulletsDataList.Add(t);
        }
        // Addresses are taken only after the array is complete: it never grows again.
        for (int e = 0; e < bulletsDataList.Length; e++)
        {
            int id = bulletsDataList.Ptr[e].skillID;
            if (!bulletsMap.TryAdd(id, (IntPtr)(bulletsDataList.Ptr + e)))
                Engine.App.Log.Warning("bullet template " + id + " defined twice; the first is used");
        }
        return bulletsDataList;
    }

    public NativeList<BulletTemp> GetBulletTemp => bulletsDataList;

    /// <summary>skillID → template address, for born jobs (read-only there).</summary>
    public NativeHashMap<int, IntPtr> GetBulleDatas => bulletsMap;

    /// <summary>The template of a skill, or null.</summary>
    public BulletTemp* Find(int skillID)
        => bulletsMap.IsCreated && bulletsMap.TryGetValue(skillID, out IntPtr p) ? (BulletTemp*)p : null;

    private void FreeTemplates()
    {
        bulletsMap.Dispose();
        bulletsDataList.Dispose();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        FreeTemplates();
        Single.Forget(this);
    }
}
