using System.Numerics;

namespace Varnelo;

/// <summary>Which kind of worker takes an order.</summary>
public enum QuestType
{
    Maid = 0,
    BunnyGirl = 1,
    GetTool = 2,
    GetWeapon = 3,
    GetItem = 4,
    AristocracyLeave = 5,
    Crystal = 6,
}

/// <summary>
/// A work order on the board. Pooled: take it with <c>ObjectPool.Instance.PopObjectByType&lt;QuestData&gt;()</c>
/// and set every field you rely on, because <see cref="Recover"/> keeps the worker-side fields
/// (type, worker type, animation rows, duration) of the object's previous use.
/// </summary>
public sealed class QuestData : IRecover
{
    public QuestType questType;
    /// <summary>One of the six priority bits 1 … 32; lower bits are served first.</summary>
    public int priority;
    /// <summary>ID of the entity the order is about.</summary>
    public uint focursID;
    /// <summary>Behaviour type of the worker meant to do it.</summary>
    public int toType;
    public int animIndexMoveToTarget;
    public int animIndexAct;
    /// <summary>Work duration in fixed steps.</summary>
    public int showTime;
    /// <summary>Where to work; only x is used for choosing.</summary>
    public Vector3 pos;
    /// <summary>Behaviour type code whose behaviour carries the action.</summary>
    public int type;
    /// <summary>Class name of the behaviour that declares the action (saved).</summary>
    public string typeName;
    /// <summary>Name of the action (saved).</summary>
    public string methodName;
    /// <summary>The action, called with the worker's handle; not saved, re-bound by name on load.</summary>
    public Func<IntPtr, bool> action;

    public void Recover()
    {
        priority = 0;
        focursID = 0;
        typeName = null;
        pos = default;
        type = 0;
        methodName = null;
        action = null;
    }

    /// <summary>The action named by <see cref="typeName"/> and <see cref="methodName"/> on the behaviour of <see cref="type"/>, or null.</summary>
    public Func<IntPtr, bool> DeserializeFunc() => QuestActions.Resolve(typeName, methodName, type);
}
