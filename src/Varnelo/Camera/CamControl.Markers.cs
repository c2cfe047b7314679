using System.Numerics;
using Varnelo.Engine.App;

namespace Varnelo;

// The focus markers: cursor, level badge and hold-progress marker are store records of the weapon
// category, made for a new world and taken back from their birth announcements after a load.
public unsafe partial class CamControl
{
    /// <summary>Highest level the badges show.</summary>
    public const int MaxRank = 30;

    public IntPtr cursorIntPtr, finishIntPtr, levelIntPtr;
    public PackEntityData cursorData, finishData, levelData;
    public PackPixelData* cursorPtr, levelPtr, finishPtr;

    /// <summary>The look of the level badge for <paramref name="level"/>.</summary>
    private static int RankLook(int level) => PixelType.Cursor + 9 + level;

    /// <summary>Creates the cursor, level badge and progress marker for a new world.</summary>
    public void InitData()
    {
        var store = PixelContainer.Instance;
        var request = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        cursorData = levelData = finishData = request;
        request.type = PixelType.Cursor;
        request.pixelType = PixelType.Cursor;
        request.moveThod = MoveMethod.Role;
        request.depth = 0;
        request.entityType = EntityType.Weapon;
        request.dir = new Vector2(1, 0);
        cursorIntPtr = store.AddRoleDic(request);
        cursorPtr = (PackPixelData*)cursorIntPtr;

        request.moveThod = MoveMethod.Rank;
        request.pixelType = PixelType.BuildingDefenceLevel1;
        levelIntPtr = store.AddRoleDic(request);
        levelPtr = (PackPixelData*)levelIntPtr;

        request.moveThod = MoveMethod.Finish;
        request.pixelType = PixelType.BuildingFinish;
        finishIntPtr = store.AddRoleDic(request);
        finishPtr = (PackPixelData*)finishIntPtr;

        HideCursor();
        if (finishPtr != null) finishPtr->moveMethod = MoveMethod.Hide;
    }

    /// <summary>A world whose save lacked the markers still gets them once the game has started.</summary>
    private void EnsureMarkers()
    {
        if (cursorPtr != null && levelPtr != null && finishPtr != null) return;
        Log.Warning("CamControl: the realm had no focus markers; making new ones");
        InitData();
    }

    /// <summary>Takes the marker pointers from their birth announcements (a loaded world brings them back).</summary>
    public void BornBullets(BornEventData e)
    {
        if (e.entityType != EntityType.Weapon) return;
        if (cursorPtr != null && levelPtr != null && finishPtr != null) SubscribeBorn(false);
        var p = (PackPixelData*)e.packPixelDataIntPtr;
        if (p == null) return;
        int t = p->pixelType;
        if (t == PixelType.BuildingFinish)
        {
            finishPtr = p;
            finishIntPtr = (IntPtr)p;
        }
        else if (t == PixelType.Cursor)
        {
            cursorPtr = p;
            cursorIntPtr = (IntPtr)p;
        }
        else if (t > RankLook(0) && t <= RankLook(MaxRank))
        {
            levelPtr = p;
            levelIntPtr = (IntPtr)p;
        }
        else return;
        // A saved marker comes back as it was saved (perhaps mid-press); the focus shows it again when due.
        p->moveMethod = MoveMethod.Hide;
    }

    /// <summary>Height of the markers over an entity: the top of its pixel map.</summary>
    public static float MarkerHeight(int pixelType)
    {
        var pm = PixelContainer.Instance.GetRolePixelDataByType(pixelType);
        return pm.size == 0 ? pm.height : 2f * pm.size * pm.height;
    }

    public void ShowCursor(float x, float y, float z)
    {
        if (cursorPtr != null)
        {
            cursorPtr->curTime = 0;
            cursorPtr->pos.c0 = new Vector3(x, y, z);
            cursorPtr->moveMethod = MoveMethod.Role;
        }
        coin = ShowLevelUpCoinCost((IntPtr)curPtr);
        int level = curPtr == null ? 0 : curPtr->level;
        if (level <= 0) HideRank();
        else if (level > MaxRank) Log.Error("Out of Rank");
        else ShowRank();
    }

    public void ShowRank()
    {
        if (curPtr == null || levelPtr == null || cursorPtr == null) return;
        int level = curPtr->level;
        if (level < 1 || level > MaxRank) return;
        pos = cursorPtr->pos.c0;
        levelPtr->pixelType = RankLook(level);
        levelPtr->curTime = 0;
        // Below and left of the cursor; a focus lower than that (a field plot) has it on its top, not under the ground.
        levelPtr->pos.c0 = new Vector3(pos.X - 30, pos.Y >= 40 ? pos.Y - 40 : pos.Y, pos.Z);
        levelPtr->moveMethod = MoveMethod.Rank;
    }

    public void HideRank()
    {
        var leave = ObjectPool.Instance.PopObjectByType<FocusEntityLeave>();
        leave.ptr = (IntPtr)lastPtr;
        EventManager.Broadcast(leave);
        if (levelPtr != null) levelPtr->moveMethod = MoveMethod.Hide;
    }

    public void HideCursor()
    {
        if (cursorPtr != null) cursorPtr->moveMethod = MoveMethod.Hide;
        price?.Hide();
        HideRank();
    }
}
