/*
 * Sends idle guardians to a night post, to a weapon or on a stroll, in that order of preference.
 * The Dusk and Daybreak listeners set a flag shared by all records in this state, and Reason reads
 * it on each pass. The target is written before the MoveToTarget transition, since the walking
 * state works from it.
 */
using Varnelo.Engine;

namespace Varnelo;

/// <summary>
/// A hired guardian by day: it idles, fetches weapons from the gun shop as the flag's level allows,
/// and at dusk heads for its post.
/// </summary>
public class StateAstarteDaybreakFree : StateCharacterFree
{
    public bool onDusk;
    /// <summary>
    /// Next free post in the row; it restarts at 0 each dusk and grows by one per guardian sent
    /// off.
    /// </summary>
    public int posIndex;

    public StateAstarteDaybreakFree(FSMSystem fsm) : base(fsm)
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
        Records.Of(handle).animTimeOffset = Time.time;
    }

    public override void Reason(PackFSMData lists)
    {
        ref var list = ref lists.List(stateID);
        var board = QuestManager.Instance;
        // Integer division: city level 25 allows 2, so only guardians with weaponPoint 0 or 1 ask
        // the board for another weapon.
        int allowance = DataManager.Instance.BuildingData.MajorCityLevel / 10;
        for (int i = 0; i < list.Length; i++)
        {
            ref var p = ref Records.Of(list[i]);
            QuestData order;
            if (onDusk)
            {
                // The first guardian gets x = -950, the next -918, then -886.
                p.pos.c1.X = posIndex++ * Guard.PostSpacing + Guard.FirstPost;
            }
            else if (p.weaponPoint < allowance && (order = board.GetQuestData(p.pos.c0, QuestType.GetWeapon, p.ID)) != null)
            {
                p.pos.c1 = order.pos;
                // The walking state looks the weapon up by this ID on arrival.
                p.focusID = Records.IdOf(PixelContainer.Instance.GetIntPtrByKey(order.focursID));
                p.dir.X = order.pos.X > p.pos.c0.X ? 1 : -1;
            }
            else
            {
                if (p.curTime <= p.showTime) continue;
                fsm.PerformTransition(this, Transition.Wander, lists, i);
                i--;
                continue;
            }
            fsm.PerformTransition(this, Transition.MoveToTarget, lists, i);
            i--;
        }
    }

    public override void Dispose()
    {
        // Undoes the constructor's subscriptions; otherwise the event manager would keep calling
        // this state.
        EventManager.RemoveListener<Dusk>(OnDusk);
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
    }
}
