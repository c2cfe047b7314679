/*
 * Rests soldiers by day and lets them stroll, while the Dusk and Daybreak events switch one flag
 * shared by the whole list. While the flag is set, Reason gives each soldier in the list a post in
 * c1 and sends it marching.
 */
using Varnelo.Engine;

namespace Varnelo;

/// <summary>A soldier by day; at dusk each one is given the next post at the left edge of the realm.</summary>
public class StateSoldierFree : StateCharacterFree
{
    public const float PostSpacing = 15;
    public const float FirstPost = -925;

    public bool onDusk;
    /// <summary>
    /// Number of the next post to hand out; it restarts at each Dusk and runs on through the night,
    /// so soldiers entering later get further posts.
    /// </summary>
    public int posIndex;

    public StateSoldierFree(FSMSystem fsm) : base(fsm)
    {
        EventManager.AddListener<Dusk>(OnDusk);
        EventManager.AddListener<Daybreak>(OnDaybreak);
    }

    private void OnDusk(Dusk e)
    {
        onDusk = true;
        posIndex = 0;
    }

    private void OnDaybreak(Daybreak e) => onDusk = false;

    public override void DoBFEntering(PackFSMData lists, IntPtr handle)
    {
        base.DoBFEntering(lists, handle);
        ref var p = ref Records.Of(handle);
        p.showTime = _random.NextInt(150, 300);
        p.animTimeOffset = Time.time;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            Transition next;
            if (onDusk)
            {
                // Posts run rightward in list order: index 0 gives -925, 1 gives -910, 2 gives
                // -895.
                p.pos.c1.X = posIndex++ * PostSpacing + FirstPost;
                next = Transition.MoveToTarget;
            }
            else if (p.curTime > p.showTime) next = Transition.Wander;
            else continue;
            fsm.PerformTransition(this, next, lists, i);
            i--;
        }
    }

    public override void DoAct(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        // Counting by two halves the rest: from 0, a showTime of 200 is passed at 202, after 101
        // steps.
        for (int i = 0; i < list.Length; i++) Records.Of(list[i]).curTime += 2;
    }

    public override void Dispose()
    {
        EventManager.RemoveListener<Dusk>(OnDusk);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
