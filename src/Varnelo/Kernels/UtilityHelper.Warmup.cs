using System.Reflection;
using System.Runtime.CompilerServices;

namespace Varnelo;

public static unsafe partial class UtilityHelper
{
    /// <summary>
    /// Compiles, while the realm comes up, the loops first run well into play (the first strike, the
    /// first falling pixels and coins, a loaded night's first hit tests). Their loops run long enough that
    /// the runtime would recompile them in the middle of the loop, on the step's own thread: 3-12 ms of a
    /// first night's step. Those marked for full optimisation get their final code here, once a process.
    /// </summary>
    public static void Warm()
    {
        if (_warm) return;
        _warm = true;
        Prepare(typeof(UtilityHelper), nameof(ApplyMarkedHits));
        Prepare(typeof(UtilityHelper), nameof(LooseInPlace), typeof(CoinKind));
        Prepare(typeof(UtilityHelper), nameof(LooseInPlace), typeof(FallingKind));
        Prepare(typeof(MonoCharacter), nameof(MonoCharacter.CheckHitStep1));
        Prepare(typeof(BezierCurve), nameof(BezierCurve.BezierCurveTangent));
    }

    private static bool _warm;

    private static void Prepare(Type owner, string name, Type typeArgument = null)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var m in owner.GetMethods(All))
        {
            if (m.Name != name || m.IsGenericMethodDefinition != (typeArgument != null)) continue;
            RuntimeHelpers.PrepareMethod((typeArgument != null ? m.MakeGenericMethod(typeArgument) : m).MethodHandle);
        }
    }
}
