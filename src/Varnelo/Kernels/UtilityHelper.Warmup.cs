using System.Reflection;
using System.Runtime.CompilerServices;

namespace Varnelo;

public static unsafe partial class UtilityHelper
{
    /// <summary>
    /// Compiles, while the realm comes up, the kernels first used well into play (the first strike, the
    /// first falling pixels and coins). Their loops run long enough that the runtime would recompile them
    /// in the middle of the loop, on the step's own thread: 3-12 ms of a first night's step. They are
    /// marked for full optimisation, so this compiles their final code, once a process.
    /// </summary>
    public static void Warm()
    {
        if (_warm) return;
        _warm = true;
        Prepare(nameof(ApplyMarkedHits));
        Prepare(nameof(LooseInPlace), typeof(CoinKind));
        Prepare(nameof(LooseInPlace), typeof(FallingKind));
    }

    private static bool _warm;

    private static void Prepare(string name, Type typeArgument = null)
    {
        var m = typeof(UtilityHelper).GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        if (typeArgument != null) m = m.MakeGenericMethod(typeArgument);
        RuntimeHelpers.PrepareMethod(m.MethodHandle);
    }
}
