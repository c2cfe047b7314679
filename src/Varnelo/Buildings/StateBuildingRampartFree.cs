using System.Numerics;

namespace Varnelo;

/// <summary>The rampart's free state: a rampart born into the world sends out two guardian swords.</summary>
public unsafe class StateBuildingRampartFree : StateBuildingDefaultFree
{
    public StateBuildingRampartFree(FSMSystem fsm) : base(fsm)
    {
    }

    public override void DoBFEntering(IntPtr handle)
    {
        var p = (PackPixelData*)handle;
        var r = Request();
        r.type = PixelType.BulletFlyingSword;
        r.pixelType = PixelType.BulletFlyingSword;
        r.moveThod = MoveMethod.BulletFlyingSword;
        r.hp = p->level;
        r.depth = DefineValue.DepthRole;
        r.entityType = EntityType.bullet;
        r.collisionCheck = EntityType.CharacterCheck;
        r.parentID = p->ID;
        r.pos = new Vector3(p->pos.c0.X + 100, 0, 0);
        r.dir = p->dir;
        PixelContainer.Instance.AddRoleDic(r);
        r.pos = new Vector3(p->pos.c0.X - 100, 0, 0);
        r.dir = new Vector2(-p->dir.X, p->dir.Y);
        Spawn(r);
    }
}
