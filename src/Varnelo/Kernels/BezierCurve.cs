using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>Three columns of three floats: the control points of a quadratic curve.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Float3x3
{
    public Vector3 c0, c1, c2;

    public Float3x3(Vector3 c0, Vector3 c1, Vector3 c2)
    {
        this.c0 = c0;
        this.c1 = c1;
        this.c2 = c2;
    }
}

/// <summary>
/// Curve helpers for flights along paths. Pure functions, safe on worker threads; the tangent's
/// temporary list lives on the stack for the small curves we use.
/// </summary>
public static unsafe class BezierCurve
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 BezierFirstOrder(in Float3x2 points, float t) => (1f - t) * points.c0 + t * points.c1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 BezierSecondOrder(in Float3x3 points, float t)
    {
        float u = 1f - t;
        return u * u * points.c0 + 2f * t * u * points.c1 + t * t * points.c2;
    }

    public static Vector3 BezierNCurve(in NativeList<Vector3> points, float t)
        => BezierNCurve(points.Ptr, points.Ptr == null ? 0 : points.Length, t);

    public static Vector3 BezierNCurve(Vector3* points, int n, float t)
    {
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < n; i++) sum += CalculateBernsteinPolynomial(n - 1, i, t) * points[i];
        return sum;
    }

    public static Vector3 BezierCurveTangent(in NativeList<Vector3> points, float t)
    {
        int n = points.Ptr == null ? 0 : points.Length;
        if (n <= 1) return Vector3.Zero;
        int m = n - 1;
        // Curves hold at most a handful of points; only an unusually long one leaves the stack.
        Vector3* local = stackalloc Vector3[32];
        Vector3* d = m <= 32 ? local : (Vector3*)NativeMemory.Alloc((nuint)m, (nuint)sizeof(Vector3));
        for (int i = 0; i < m; i++) d[i] = (points.Ptr[i + 1] - points.Ptr[i]) * m;
        Vector3 r = BezierNCurve(d, m, t);
        if (m > 32) NativeMemory.Free(d);
        return r;
    }

    public static float CalculateBernsteinPolynomial(int m, int i, float t)
        => (float)(CalculateBinomialCoefficient(m, i) * Math.Pow(t, i) * Math.Pow(1.0 - t, m - i));

    public static int CalculateBinomialCoefficient(int m, int i)
    {
        if (i == 0 || i == m) return 1;
        int num = 1, den = 1;
        for (int k = 0; k < i; k++)
        {
            num *= m - k;
            den *= k + 1;
        }
        return num / den;
    }
}
