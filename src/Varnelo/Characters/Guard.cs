using System.Numerics;
using Varnelo.Engine.Collections;

namespace Varnelo;

/// <summary>What the guardian forms share: the search ahead from their look's probe and their walk.</summary>
public static class Guard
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
    public static bool WalkToPost(ref PackPixelData p, float speed)
    {
        int post = p.shotTime;
        float d = post - p.pos.c0.X;
        if (post == 0 || MathF.Abs(d) <= 5)
        {
            p.dir.X = -1;
            return false;
        }
        p.dir.X = d > 0 ? 1 : -1;
        p.pos.c0.X += p.dir.X * MathF.Min(speed, MathF.Abs(d));
        return true;
    }

    /// <summary>A guardian in its day form, as a hire or a drop pot lets one out.</summary>
    public static void Spawn(int look, int fightingForm, Vector2 dir, Vector3 at)
    {
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.AstarteDaybreak;
        r.pixelType = look;
        r.toType = fightingForm;
        r.hp = 100;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.Character;
        r.moveThod = MoveMethod.Role;
        r.dir = dir;
        r.pos = at;
        r.collisionCheck = -EntityType.CharacterCheck;
        r.isPixelMap = 1;
        PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
    }

    /// <summary>How far a night-post guardian stands behind its post, away from the enemy it faces (0 or less: at or past it, or no post).</summary>
    public static float BehindPost(in PackPixelData p) => p.shotTime == 0 ? 0 : (p.shotTime - p.pos.c0.X) * p.dir.X;

    /// <summary>The guardians' search: their probe starts <c>checkPosBegin.y</c> steps above them.</summary>
    public static bool Sees(FSMState state, IntPtr handle)
    {
        ref var p = ref Records.Of(handle);
        var m = PixelContainer.Instance.GetMovementDataByType(p.pixelType);
        if (m == null) return false;
        return state.SearchAhead(handle, m, raised: true);
    }

    /// <summary>Changes the record's form without a change of look, stepping the walk's index back when it left the list.</summary>
    public static void Retype(ref NativeList<IntPtr> list, ref int i, IntPtr handle, int to) =>
        FSMState.ChangeType(ref list, ref i, handle, to);

    /// <summary>Steps toward the target at <paramref name="speed"/> until within 5.</summary>
    public static void Walk(ref PackPixelData p, float speed)
    {
        p.curTime++;
        if (MathF.Abs(p.pos.c0.X - p.pos.c1.X) > 5) Step(ref p, speed);
    }

    /// <summary>
    /// One step toward the target, facing it. The shared walk's start may face a walker toward a portal
    /// entrance when the detour is shorter, but the night guard never steps through portals: kept facing
    /// the entrance it would pass it and walk on for ever (guardians hired right of it were lost so,
    /// a million units out).
    /// </summary>
    public static void Step(ref PackPixelData p, float speed)
    {
        p.dir.X = p.pos.c1.X > p.pos.c0.X ? 1 : -1;
        p.pos.c0.X += p.dir.X * speed;
    }

    public static bool Arrived(in PackPixelData p) => MathF.Abs(p.pos.c0.X - p.pos.c1.X) <= 5;

}
