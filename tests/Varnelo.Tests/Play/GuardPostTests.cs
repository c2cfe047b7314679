namespace Varnelo.Tests.Play;

/// <summary>
/// The night guard's walk to its posts from anywhere in the realm: right of the portal pair's exit a
/// walk to the posts is shorter through the portals, which the guard never takes.
/// </summary>
public sealed unsafe class GuardPostTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(PixelType.AstarteDaybreak, PixelType.Samurai, 700f)]
    [InlineData(PixelType.AstarteDaybreak, PixelType.Samurai, 950f)]
    [InlineData(PixelType.CharacterSoldier, PixelType.RoleWarrior, 700f)]
    [InlineData(PixelType.AstarteDaybreak, PixelType.Samurai, -300f)]
    public void At_dusk_it_walks_to_its_post_from_wherever_it_stands(int type, int look, float x)
    {
        _w.Start(seed: 7);
        _w.Run(3);
        // Nobody else on guard, so the new one takes the first post.
        foreach (var r in _w.Records())
            if (r.type is PixelType.AstarteDaybreak or PixelType.CharacterSoldier)
                ((PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(r.ID))->entityState = EntityState.Dead;
        _w.Run(2);
        uint id = (type == PixelType.AstarteDaybreak ? PlayWorld.SpawnSamurai(x) : PlayWorld.SpawnCharacter(type, look, x))->ID;
        _w.Progress.curColorIndex = DayClock.PhaseDusk;
        _w.Progress.dayTime = 0;
        _w.Run(1500);                                                  // 1,650 units at 1.5 a step at the slowest

        var p = (PackPixelData*)PixelContainer.Instance.GetIntPtrByKey(id);
        Assert.True(p != null && p->entityState != EntityState.Dead, "the walker is gone");
        float post = type == PixelType.CharacterSoldier ? -925 : Guard.FirstPost;
        // At its post, or short of it where the night's first zombies came into its view.
        Assert.True(p->pos.c0.X >= post - 6 && p->pos.c0.X < -600, $"at {p->pos.c0.X:0} after the walk, its post is at {post}");
    }
}
