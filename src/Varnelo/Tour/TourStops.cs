/*
 * Stages the pictures of a tour by driving the TourRealm it is given. Each entry of All pairs a
 * key and a caption with a private method that finds, changes or spawns records, aims with Look,
 * and advances the simulation with Steps or StepsUntil so that the scene forms in the running
 * game. The records come as raw pointers from Find and may be null, so the methods either return
 * early or fall back to a fixed position. The table and fruit scenes share one input script and
 * poll NPCContainer and PixelContainer through the helpers at the end.
 */
using System.Numerics;
using Varnelo.Engine.Input;

namespace Varnelo;

/// <summary>The tour's stops, in the order their pictures are numbered; each stages its feature in a new realm.</summary>
public static unsafe class TourStops
{
    /// <summary>
    /// Array order gives the picture numbers, so inserting or moving an entry renumbers the ones
    /// after it.
    /// </summary>
    public static readonly Tour.Stop[] All =
    {
        new("gun-stand-ring",
            "Gun show stand, W pressed: the ring of all 7 unlocked weapons; the chosen one (the 4th, the sniper rifle) rests on top and shows over the stand",
            GunStandRing),
        new("tool-stand",
            "Tool show stand, W pressed: the chosen tool (the sickle) over the stand, and the ring of the three tools with it on top",
            ToolStand),
        new("crops",
            "Field plots: rice in its four stages, sprout to ripe (left), corn in its last three (right), standing on the soil (joystick hidden)",
            Crops),
        new("rain",
            "Rain from the goddess chest: its drops, one per path, and the veil of streaks that falls behind the world while it lasts",
            Rain),
        new("day-counter",
            "Daybreak of day 14: the day counter writes XIV above the camera (X, IV at offsets -16 and 13)",
            DayCounter),
        new("sun-bright",
            "The sun over the sun-god statue after a weather change: its bright look, turning",
            Sun),
        new("statue-offer",
            "Sun-god statue, S pressed once: it offers the laser rifle, locked, for 3000 coins",
            StatueOffer),
        new("table-service",
            "Tavern: visitors seated at their tables (the seat's figure), served by the bunny girl",
            TableService),
        new("fruit-display",
            "A fruit stand: harvested produce on display, waiting for a visitor to buy it at double price",
            FruitDisplay),
        new("night-raid",
            "Night at the wall: the raid from the graveyard is knocked apart pixel by pixel by the wall's defenders",
            NightRaid),
        new("goddess-chest",
            "The goddess chest by the flag: the reward it offers (the speed-up) over it",
            GoddessChest),
        new("carriage",
            "A carriage from the stable brings visitors to the realm",
            Carriage),
    };

    private static void GunStandRing(TourRealm r)
    {
        var stand = r.Find(PixelType.BuildingGunShowStand);
        var behaviour = r.Behaviour<EntityBuildingGunShowStand>(PixelType.BuildingGunShowStand);
        // The stand is needed twice: the record for its position and the key press, the behaviour
        // for its gun list. Without either, nothing is staged.
        if (stand == null || behaviour == null) return;
        // Six weapons are added, so the caption's ring of 7 relies on the stand already listing
        // one.
        foreach (int t in new[] { 40003, 40004, 40005, 40101, 40102, 40103 })
            behaviour.gunData.weaponDataList.Add(new WeaponData(t, 1));
        // Zero-based: after one weapon already listed, index 3 is 40005, the fourth.
        behaviour.gunData.gunIndex = 3;
        behaviour.SetSpriteRenderer();
        r.Look(stand->pos.c0.X);
        // Two steps run between the move and the key press, so the realm has advanced at the new
        // position before Up arrives.
        r.Steps(2);
        r.Up(stand);
        r.Steps(80);
    }

    private static void ToolStand(TourRealm r)
    {
        var stand = r.Find(PixelType.ToolShowStand);
        if (stand == null) return;
        r.Look(stand->pos.c0.X);
        r.Steps(2);
        r.Down(stand);
        r.Up(stand);
        // Tied to the ring's own step count plus ten, so the wait follows any change to that
        // constant.
        r.Steps(StateToolShowStandFree.RingSteps + 10);
    }

    private static void Crops(TourRealm r)
    {
        var plot = r.Find(PixelType.EnvironmentFieldGrid);
        if (plot == null) return;
        // The first plot found anchors the row; slot n lies at x0 + 64 * n, so slot 8 is 512 to
        // its right.
        float x0 = plot->pos.c0.X;
        // Rice in its four stages on plots 0-3, corn's last three on plots 6-8; plot 4 is under the avatar
        // and plot 5 under the price.
        (int slot, int first, int stage)[] crops =
        {
            (0, PixelType.EnvironmentCropRice1, 0), (1, PixelType.EnvironmentCropRice1, 1), (2, PixelType.EnvironmentCropRice1, 2),
            (3, PixelType.EnvironmentCropRice1, 3), (6, PixelType.EnvironmentCorn1, 1), (7, PixelType.EnvironmentCorn1, 2),
            (8, PixelType.EnvironmentCorn1, 3),
        };
        foreach (var (slot, first, stage) in crops)
        {
            float x = x0 + 64 * slot;
            // Relies on the four stage constants of a crop being consecutive: corn with stage 1
            // gives EnvironmentCorn1 + 1, and the ripe look is first + 3.
            int look = first + stage;
            // The comparison is exact, so a plot counts only if it stands precisely on the 64-unit
            // spacing; otherwise one is spawned at this same x and looked up again.
            var own = r.Find(PixelType.EnvironmentFieldGrid, p => p.pos.c0.X == x);
            if (own == null)
            {
                StateBuildingWindmillTowerFree.SpawnPlot(x);
                own = r.Find(PixelType.EnvironmentFieldGrid, p => p.pos.c0.X == x);
            }
            // A slot that still has no plot is left out and the rest of the row goes on.
            if (own == null) continue;
            own->showTime = int.MaxValue; // the plot plants nothing of its own during the stop
            // The ID is copied out here so that the spawned crop links to its plot by value and
            // not through the pointer.
            uint plotId = own->ID;
            r.Spawn(q =>
            {
                q.type = PixelType.EnvironmentCropRice;
                q.pixelType = look;
                q.targetPixelType = first + 3;
                q.depth = DefineValue.DepthBuilding;
                q.entityType = EntityType.StaticEnvironment;
                q.moveThod = MoveMethod.Environment;
                q.parentID = plotId;
                q.pos = new Vector3(x, 0, 0);
            });
        }
        // Slots 4 and 5 get bare plots where missing, so the row runs unbroken from 0 to 8.
        for (int j = 4; j <= 5; j++)
            if (r.Find(PixelType.EnvironmentFieldGrid, p => p.pos.c0.X == x0 + 64 * j) == null) StateBuildingWindmillTowerFree.SpawnPlot(x0 + 64 * j);
        r.Look(x0 + 64 * 4);
        // The joystick would cover the first plot in this picture.
        r.scene.Find("Joystick")?.SetActive(false);
        r.Steps(150);
        // The stable's first carriage would be driving past the fields just now.
        var carriage = r.Find(PixelType.CarriageCome);
        if (carriage != null) carriage->entityState = EntityState.Dead;
        // The steps after marking the carriage Dead let the simulation act on that state before
        // the stop ends.
        r.Steps(2);
    }

    private static void Rain(TourRealm r)
    {
        // The weather record is spawned directly, so the stop needs neither the chest nor its
        // reward to start the rain.
        r.Spawn(q =>
        {
            q.type = q.pixelType = PixelType.WeatherSpring;
            q.moveThod = MoveMethod.WeatherSpring;
            q.depth = DefineValue.DepthRole;
            q.entityType = EntityType.bullet;
            q.pos = new Vector3(0, 350, 0);
            q.isPixelMap = 0;
        });
        r.Look(300);
        r.Steps(330);
    }

    private static void DayCounter(TourRealm r)
    {
        r.Look(-200);
        var e = ObjectPool.Instance.PopObjectByType<Daybreak>();
        // Day 14 travels only in the event; the realm's own progress is not changed here.
        e.day = 14;
        EventManager.Broadcast(e);
        r.Steps(40);
    }

    private static void Sun(TourRealm r)
    {
        var statue = r.Find(PixelType.BuildingSunGod);
        // Without a statue the view falls back to x 190 and the weather change is still staged.
        r.Look(statue != null ? statue->pos.c0.X - 60 : 190);
        var e = ObjectPool.Instance.PopObjectByType<ChangeWeather>();
        e.index = 1;
        EventManager.Broadcast(e);
        r.Steps(200);
    }

    private static void StatueOffer(TourRealm r)
    {
        var statue = r.Find(PixelType.BuildingSunGod);
        if (statue == null) return;
        r.Look(statue->pos.c0.X);
        r.Steps(2);
        r.Down(statue);
        r.Steps(30);
    }

    // The table-service script raises the flag and the tavern and hires a bunny girl; visitors come by carriage.
    private static void TableService(TourRealm r)
    {
        // The script must be in place before the waits below, since the loop plays it while they
        // step.
        r.loop.inputScript = InputScript.Parse(ScriptText("table-service.txt"), "table-service.txt", out _);
        bool seated = r.StepsUntil(() => Seated() != null, 30000);
        r.StepsUntil(Served, 20000);
        // Looked up again because the loan found by the first wait may have ended during the
        // second, which can last 20000 steps.
        var seat = Seated();
        // With no seat lent, the view falls back to x 700; the closing steps are skipped only if
        // the first wait never found one.
        r.Look(seat != null ? seat.majorItem.obj.position.X - 45 : 700);
        r.Steps(seated ? 20 : 0);
    }

    private static void FruitDisplay(TourRealm r)
    {
        r.loop.inputScript = InputScript.Parse(ScriptText("table-service.txt"), "table-service.txt", out _);
        // Filled by OnStand on each poll and set back to 0 when nothing is found, so 0 doubles as
        // "no fruit" when the view is aimed.
        float at = 0;
        r.StepsUntil(() => OnStand(out at), 40000);
        // Beside the avatar, which would stand in front of the stand.
        r.Look(at != 0 ? at - 45 : 1700);
        r.Steps(10);
    }

    private static void NightRaid(TourRealm r)
    {
        var d = r.Progress;
        // Moves the clock to the start of dusk so that night follows without playing through the
        // day.
        d.curColorIndex = DayClock.PhaseDusk;
        d.dayTime = 0;
        var wall = r.Find(PixelType.BuildingRampart);
        float x = wall != null ? wall->pos.c0.X : -1000;
        // The raid comes from the enemy city on the left; the picture is taken once the front of it is
        // on the screen with the wall, or wherever its front got to before daybreak.
        float front = float.MinValue;
        bool Near()
        {
            // Recomputed from nothing on each call, so a zombie that has died no longer counts as
            // the front. The raid moves right, hence the largest X.
            front = float.MinValue;
            foreach (var z in r.Store.SnapshotRecords())
                if (z.type == PixelType.Zombie && z.entityState != EntityState.Dead) front = Math.Max(front, z.pos.c0.X);
            return front > x - 260;
        }
        // Near is tested first, so front is also fresh on the poll where the phase limit ends the
        // wait.
        r.StepsUntil(() => Near() || r.Progress.curColorIndex > DayClock.PhaseDusk + 3, 8000);
        // With the wall at -1000, a front stuck at -1500 gives a view at -1300; a front past
        // -1260, or no living zombie, gives -1060.
        r.Look(front > float.MinValue && front < x - 260 ? front + 200 : x - 60);
        r.Steps(40);
    }

    private static void GoddessChest(TourRealm r)
    {
        var chest = r.Find(PixelType.GoddessChest);
        var goddess = r.Behaviour<EntityGoddessChest>(PixelType.GoddessChest);
        if (chest == null || goddess == null) return;
        // The offer the tap cycles to last: the speed-up.
        goddess.rewardIndex = 2;
        // Called after rewardIndex is set, so the renderer is set up with the new choice in place.
        goddess.SetSpriteRenderer();
        // Beside the avatar (which would stand in front of her), still in focus.
        r.Look(chest->pos.c0.X - 40);
        r.Steps(10);
    }

    private static void Carriage(TourRealm r)
    {
        PackPixelData* c = null;
        r.StepsUntil(() => (c = r.Find(PixelType.CarriageCome)) != null, 200);
        r.Steps(300);
        // Searched for afresh, since after 300 steps the earlier pointer may no longer stand for
        // an arriving carriage; one on its way back will do as well.
        c = r.Find(PixelType.CarriageCome);
        if (c == null) c = r.Find(PixelType.CarriageBack);
        if (c != null) r.Look(c->pos.c0.X);
        r.Steps(5);
    }

    /// <summary>
    /// A missing script file throws here and ends the stop.
    /// </summary>
    private static string ScriptText(string name) =>
        File.ReadAllText(Path.Combine(Varnelo.Engine.Assets.Resources.root, "Scripts", name));

    /// <summary>A seat lent to a visitor who is sitting on it, or null.</summary>
    private static ItemData Seated()
    {
        var items = NPCContainer.Instance;
        foreach (var loan in items.dic.Values)
        {
            if (loan.type != ItemType.Female || !loan.active) continue;
            // The uint casts reject both ends with one comparison: an index of -1 becomes
            // 4294967295 and fails. A loan that does not resolve is passed over for the next.
            if (items.dicList.TryGetValue(ItemType.Female, out var seats) && (uint)loan.index < (uint)seats.Count) return seats[loan.index];
        }
        return null;
    }

    // A dish set at a table belongs to a visitor and lies in its Wander state.
    private static bool Served()
    {
        var store = PixelContainer.Instance;
        foreach (var r in store.SnapshotRecords())
        {
            // A parentID of 0 means the dish has no owner, which is the case OnStand looks for
            // instead.
            if (r.type != PixelType.Item32 || r.stateID != StateID.Wander || r.parentID == 0) continue;
            var owner = (PackPixelData*)store.GetIntPtrByKey(r.parentID);
            // The owner may be gone, giving a null pointer, or be of another type; neither counts
            // as served.
            if (owner != null && owner->type == PixelType.Aristocracy) return true;
        }
        return false;
    }

    /// <summary>
    /// Finds produce on display: an Item32 record without a parent, within 0.5 of the X of a fruit
    /// stand's main item. It reports the first match, and leaves x at 0 when it returns false.
    /// </summary>
    private static bool OnStand(out float x)
    {
        x = 0;
        if (!NPCContainer.Instance.dicList.TryGetValue(ItemType.Fruits, out var stands)) return false;
        foreach (var r in PixelContainer.Instance.SnapshotRecords())
        {
            if (r.type != PixelType.Item32 || r.parentID != 0) continue;
            foreach (var s in stands)
                if (s.majorItem?.obj != null && MathF.Abs(s.majorItem.obj.position.X - r.pos.c0.X) < 0.5f)
                {
                    x = r.pos.c0.X;
                    return true;
                }
        }
        return false;
    }
}
