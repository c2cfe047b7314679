namespace Varnelo;

/// <summary>Kinds of carried scene item.</summary>
public enum ItemType
{
    Ignore = 0,
    Male = 1,
    Female = 2,
    Fruits = 3,
    Wine = 4,
    AristocracyLeave = 5,
}

/// <summary>A loan: which holder has which item of a type's list, and whether it is shown.</summary>
public sealed class ItemTemp : IRecover
{
    /// <summary>The holder's entity ID.</summary>
    public uint ID;
    /// <summary>The item is shown.</summary>
    public bool active;
    public ItemType type;
    /// <summary>Position of the item in its type's list.</summary>
    public int index;

    public void Recover()
    {
        ID = 0;
        type = 0;
        index = 0;
    }
}
