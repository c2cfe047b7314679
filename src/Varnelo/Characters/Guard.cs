using System.Numerics;

namespace Varnelo;

/// <summary>What the guardian forms share: the search ahead from their look's probe and their walk.</summary>
public static unsafe class Guard
{
    public const float PostSpacing = 32;
    public const float FirstPost = -950;
    public const float BackOff = 400;
    public const float TooClose = 200;

    /// <summary>
    /// A guardian at its night post keeps the post's x in <c>shotTime</c> (a projectile's field that
    /// guardians do not otherwise use), so that after backing off in a fight it can walk back to where it fights from.
    /// 0 means no post; posts are never at x = 0.
    /// </summary>
    public static int KeepPost(float x) => (int)MathF.Round(x);

    /// <summary>One step of a night-post guardian back toward its post; false once it stands there (or has none).</summary>
    public static bool WalkToPost(PackPixelData* p, float speed)
    {
        int post = p->shotTime;
        float d = post - p->pos.c0.X;
        if (post == 0 || MathF.Abs(d) <= 5)
        {
            p->dir.X = -1;
            return false;
        }
        p->dir.X = d > 0 ? 1 : -1;
        p->pos.c0.X += p->dir.X * MathF.Min(speed, MathF.Abs(d));
        return true;
    }

    /// <summary>The guardians' probe: <c>checkPosBegin</c> cells ahead and up, <c>checkLen.y</c> cells long.</summary>
    public static bool Sees(FSMState state, IntPtr handle, int extend)
    {
        var p = (PackPixelData*)handle;
        var m = PixelContainer.Instance.GetMovementDataByType(p->pixelType);
        if (m == null) return false;
        var probe = new Vector3(p->pos.c0.X + p->dir.X * m.checkPosBegin.x * extend, p->pos.c0.Y + m.checkPosBegin.y * extend, p->pos.c0.Z);
        return state.FindEnemy(handle, m.checkLen.y, probe);
    }

    /// <summary>Changes the record's behaviour without a change of look; true when it left the list.</summary>
    public static bool Retype(NativeListView list, int i, IntPtr handle, int to)
    {
        PixelContainer.Instance.ChangeRoleToAnotherType(handle, to, false, default);
        return list.Moved(i, handle);
    }

    /// <summary>Steps toward the target at <paramref name="speed"/> until within 5.</summary>
    public static void Walk(PackPixelData* p, float speed)
    {
        p->curTime++;
        if (MathF.Abs(p->pos.c0.X - p->pos.c1.X) > 5) p->pos.c0.X += p->dir.X * speed;
    }

    public static bool Arrived(PackPixelData* p) => MathF.Abs(p->pos.c0.X - p->pos.c1.X) <= 5;

    /// <summary>A state list as seen during a loop, to tell whether a record left it.</summary>
    public readonly struct NativeListView
    {
        private readonly Varnelo.Engine.Collections.NativeList<IntPtr>* list;

        public NativeListView(Varnelo.Engine.Collections.NativeList<IntPtr>* list) => this.list = list;

        public bool Moved(int i, IntPtr handle) => i >= list->Length || list->Ptr[i] != handle;
    }
}
