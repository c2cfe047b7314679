namespace Varnelo;

/// <summary>Base of every event. The bus calls <see cref="Recover"/> after delivery, then pools the record.</summary>
public abstract class EventData : IRecover
{
    /// <summary>The pool stack holding this record while it is idle; null while in use.</summary>
    internal object pooledIn;

    public virtual void Recover() { }

    /// <summary>Runs before the first listener: an event that frames a round of work (a save) opens it here.</summary>
    internal virtual void BeforeDelivery() { }

    /// <summary>Runs after the last listener, even when one threw: the round closes here.</summary>
    internal virtual void AfterDelivery() { }
}

/// <summary>Play may start: login and compliance passed.</summary>
public sealed class GameStartEventData : EventData { }

/// <summary>Every holder writes its save file; together the files form one generation of the realm.</summary>
public sealed class SaveDataEventData : EventData
{
    /// <summary>The files are written by the save worker and the outcome reported later (see <see cref="SaveFiles.SaveInBackground"/>).</summary>
    public bool background;
    /// <summary>Nothing is written (see <see cref="SaveFiles.Rehearse"/>).</summary>
    public bool rehearsal;
    public override void Recover() => background = rehearsal = false;
    internal override void BeforeDelivery() => SaveFiles.BeginSave(background, rehearsal);
    internal override void AfterDelivery() => SaveFiles.EndSave();
}

/// <summary>Every holder restores its save file, all from the one generation chosen for the round.</summary>
public sealed class LoadDataEventData : EventData
{
    internal override void BeforeDelivery() => SaveFiles.BeginLoad(announce: true);
    internal override void AfterDelivery() => SaveFiles.EndLoad();
}

/// <summary>A save has ended: <see cref="saved"/> when it reached the disk (<see cref="SaveFiles.LastSave"/> says more).</summary>
public sealed class SavedEventData : EventData
{
    public bool saved;
    public override void Recover() => saved = false;
}

/// <summary>Every holder deletes its save file.</summary>
public sealed class NewGameEventData : EventData { }

/// <summary>The world has been seeded or loaded.</summary>
public sealed class InitDataEventData : EventData { }

/// <summary>A rewarded video paid out.</summary>
public sealed class OnRewardVerifyEventData : EventData { }

/// <summary>Reply event: the dish behaviour fills parentIntPtr; read it right after the broadcast.</summary>
public sealed class GetCollectionDish : EventData
{
    public IntPtr cropIntPtr;
    public IntPtr parentIntPtr;
}

/// <summary>Reply event: the portal writes the nearest portal positions into the role's record.</summary>
public sealed class GetPortalData : EventData
{
    public IntPtr roleIntPtr;
}

public sealed class EntityAudioPlayEventData : EventData
{
    public bool loop;
    public IntPtr intPtr;
    public int key;
    public float playTime;

    public override void Recover()
    {
        loop = false;
        intPtr = IntPtr.Zero;
        key = 0;
        playTime = 0f;
    }
}

public sealed class EntityAudioStopEventData : EventData
{
    public bool loop;
    public IntPtr intPtr;
    public int key;
    public float playTime;

    public override void Recover()
    {
        loop = false;
        intPtr = IntPtr.Zero;
        key = 0;
        playTime = 0f;
    }
}

public sealed class DieAllMonoEntities : EventData { }

public sealed class Dusk : EventData
{
    public int day;
    /// <summary>Not a new dusk: a realm saved in the night was loaded, and the night's set-up is made again.</summary>
    public bool resumed;

    public override void Recover()
    {
        day = 0;
        resumed = false;
    }
}

public sealed class DieAllEnemy : EventData { }

/// <summary>The rampart fell.</summary>
public sealed class Fail : EventData { }

public sealed class Daybreak : EventData
{
    public int day;

    public override void Recover()
    {
        day = 0;
    }
}

public sealed class Morning : EventData { }

public sealed class DieAllEntities : EventData { }

public sealed class ChangeWeather : EventData
{
    public int index;

    public override void Recover()
    {
        index = 0;
    }
}

public sealed class FocusEntityDown : EventData
{
    public IntPtr intPtr;
    public float posX;

    public override void Recover()
    {
        intPtr = IntPtr.Zero;
        posX = 0f;
    }
}

public sealed class FocusEntityLeave : EventData
{
    public IntPtr ptr;

    public override void Recover()
    {
        ptr = IntPtr.Zero;
    }
}

/// <summary>An upgrade press the purse can pay: type is the currency (0 coins, 1 crystals).</summary>
public sealed class FocusEntityUp : EventData
{
    public IntPtr intPtr;
    public int type;
    public int coinCost;

    public override void Recover()
    {
        intPtr = IntPtr.Zero;
        type = 0;
        coinCost = 0;
    }
}

public sealed class DieEventData : EventData
{
    public IntPtr intPtr;
    public bool remove;
    public int fallingCoin;

    public override void Recover()
    {
        intPtr = IntPtr.Zero;
        remove = false;
        fallingCoin = 0;
    }
}

public sealed class AddCoin : EventData
{
    public float posX;
    public int coinCount;

    public override void Recover()
    {
        posX = 0f;
        coinCount = 0;
    }
}

/// <summary>changePixelType survives the broadcast: the store reads toEntityType afterwards.</summary>
public sealed class ChangeCloth : EventData
{
    public ChangePixelType changePixelType;
    public IntPtr intPtr;

    public override void Recover()
    {
        intPtr = IntPtr.Zero;
    }
}

public sealed class UnLockWeapon : EventData
{
    public WeaponData weaponData;

    public override void Recover()
    {
        weaponData = null;
    }
}

public class BornEventData : EventData
{
    public int entityType;
    public int isPixelMap;
    public int countneedToRender;
    public IntPtr packPixelDataIntPtr;

    public override void Recover()
    {
        entityType = 0;
        isPixelMap = 0;
        countneedToRender = 0;
        packPixelDataIntPtr = IntPtr.Zero;
    }
}

/// <summary>An entity came back into view.</summary>
public class AddEventData : BornEventData { }

public sealed class SpeedUpEventData : EventData { }

public sealed class ReShowRank : EventData
{
    public IntPtr ptr;

    public override void Recover()
    {
        ptr = IntPtr.Zero;
    }
}

public sealed class BrocastLevelData : EventData
{
    public IntPtr intPtr;

    public override void Recover()
    {
        intPtr = IntPtr.Zero;
    }
}

/// <summary>Derived from the birth event, but the bus dispatches by exact class: birth listeners never see it.</summary>
public class RemoveEventData : BornEventData
{
    public bool addToDisable;
    public bool addToFalling;

    public override void Recover()
    {
        base.Recover();
        addToDisable = false;
        addToFalling = false;
    }
}

public sealed class ShowGunData : EventData
{
    public GunData gunData;
}
