using System.Numerics;

namespace Varnelo;

// The focus (the interactable nearest the camera) and the price of its next level.
public unsafe partial class CamControl
{
    /// <summary>Focus range in world units (strictly closer than this).</summary>
    public const float checkDistance = 50f;

    public IntPtr focudPtr;
    public PackPixelData* curPtr, lastPtr;
    /// <summary>True while the cursor is shown.</summary>
    public bool hide;
    /// <summary>Displayed price of the focus and its currency.</summary>
    public int coin, type;
    /// <summary>Where the cursor stood when the price or badge was last placed.</summary>
    public Vector3 pos;

    private uint _lastID;

    /// <summary>
    /// Focus: the interactable in the camera's grid cell nearest to <paramref name="x"/>, strictly
    /// within 50 units; ties keep the one listed first.
    /// </summary>
    public virtual void CheckCurFocus(float x)
    {
        curPtr = null;
        float best = checkDistance;
        var grids = GridListContainer.Instance;
        // Every category's grid has the same cells: the camera's cell is one number for all of them.
        int n = GridListContainer.CheckInGrid(new Vector3(x, 0, 0), grids.GetMin, extend == 0 ? GridListContainer.extend : extend);
        for (int i = 0; n >= 0 && i < GridListContainer.GridCategoryCount; i++)
        {
            int layer = 1 << i;
            if ((layer & EntityType.Interoperable) == 0) continue;
            Grid* grid = grids.GetGridPtr(layer);
            if (grid == null) continue;
            Grid* cell = grid + n;
            int count = GridListContainer.CellCount(cell);
            for (int j = 0; j < count; j++)
            {
                var r = (PackPixelData*)cell->ptrs.Ptr[j];
                if (r == null || r->entityState == EntityState.Dead) continue;
                float d = MathF.Abs(r->pos.c0.X - x);
                if (d < best)
                {
                    best = d;
                    curPtr = r;
                    focudPtr = (IntPtr)r;
                }
            }
        }

        if (curPtr != null)
        {
            // A record's memory serves the next entity once it dies: the same address with another ID is a new focus.
            if (curPtr == lastPtr && curPtr->ID == _lastID) return;
            // A hold belongs to what was in focus when it began: another entity walking into the focus
            // ends it without a press, or letting go would press the newcomer with the old one's time.
            if (showing) CancelPress();
            ShowCursor(curPtr->pos.c0.X, MarkerHeight(curPtr->pixelType), curPtr->pos.c0.Z);
            hide = true;
            lastPtr = curPtr;
            _lastID = curPtr->ID;
        }
        else if (hide)
        {
            HideCursor();
            lastPtr = null;
            _lastID = 0;
            hide = false;
        }
    }

    /// <summary>A level change of the focus redraws its badge and price.</summary>
    public void ReShowRank(IntPtr ptr)
    {
        if (ptr == IntPtr.Zero || (PackPixelData*)ptr != curPtr) return;
        ShowRank();
        coin = ShowLevelUpCoinCost(ptr);
    }

    /// <summary>Draws the price beside the cursor (icon, then digits) and returns the amount.</summary>
    public int ShowLevelUpCoinCost(IntPtr ptr)
    {
        pos = cursorPtr != null ? cursorPtr->pos.c0 : Vector3.Zero;
        (int kind, int amount) = GetLevelUpCoinCost(ptr);
        type = kind;
        price?.Show(pos, kind, amount);
        return amount;
    }

    /// <summary>(currency, amount) of the next level of an entity; the statue prices the weapon it offers.</summary>
    public (int kind, int amount) GetLevelUpCoinCost(IntPtr ptr)
    {
        var p = (PackPixelData*)ptr;
        if (p == null) return (Currency.Coin, 0);
        if (p->pixelType == PixelType.BuildingSunGod)
        {
            return PixelContainer.Instance.GetEntityByKey(PixelType.BuildingSunGod) is EntityBuildingSunGod statue
                ? statue.CurWeaponDataCost
                : (Currency.Crystal, 0);
        }
        return UpgradePrice.Of(p->pixelType, p->level);
    }
}
