/*
 * Plays both stands through scripted keys in a full PlayWorld. Script lays out the key presses on
 * a fixed timeline, and the step counts given to Run are chosen to land between them, so a change
 * to one has to be matched in the other. The tests reach into the stand's state for its ring and
 * compare pictures and positions with the showcase's own. The last test saves and starts the world
 * again instead of walking.
 */
using System.Numerics;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;
using Varnelo.Tests.Play;

namespace Varnelo.Tests.Buildings;

/// <summary>
/// The two show stands in play: the player walks to one and holds W on it, the stand opens its ring of
/// choices (and starts no level-up), the ring comes to rest with the chosen one on top, and walking off
/// closes it.
/// </summary>
public sealed unsafe class ShowStandTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Runs from x = 0 to about <paramref name="x"/> (6 units a step), holds W, lets go, holds S when asked, then walks away.</summary>
    private static string Script(float x, bool down = false)
    {
        // For -625 this is 104 steps. For 1215 the quotient is 202.5, which MathF.Round takes to
        // the even neighbour, 202.
        int run = (int)MathF.Round(MathF.Abs(x) / 6f);
        string key = x < 0 ? "A" : "D";
        // The walk starts at step 10, so each later time counts from its end: W is held from 10 to
        // 50 after it, S from 300 to 340, and the player leaves at 600. For -625 the walk ends at
        // step 114.
        int end = 10 + run;
        var s = $"10 key LeftShift down\n10 key {key} down\n{end} key {key} up\n{end} key LeftShift up\n" +
                $"{end + 10} key W down\n{end + 50} key W up\n";
        if (down) s += $"{end + 300} key S down\n{end + 340} key S up\n";
        // Leaving goes on in the same direction as the walk, which takes the player further out
        // and off the stand.
        return s + $"{end + 600} key LeftShift down\n{end + 600} key {key} down\n{end + 640} key {key} up\n";
    }

    /// <summary>
    /// The place of the chosen item at rest: 90 degrees on the ring around the stand.
    /// </summary>
    private static Vector3 Top(PackPixelData* stand) => ShowcaseRing.Position(stand->pos.c0, 90);

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"at {actual}, expected {expected}");

    [Fact]
    public void The_gun_stands_up_press_opens_a_ring_of_every_unlocked_weapon_with_the_chosen_one_on_top()
    {
        _w.Start(Script(-625));
        _w.Run(5);
        var stand = _w.Find(PixelType.BuildingGunShowStand);
        var behaviour = (EntityBuildingGunShowStand)PixelContainer.Instance.GetEntityByKey(PixelType.BuildingGunShowStand);
        var state = (StateBuildingGunShowStandFree)behaviour.fsm.FirstState;
        // Seven weapons, and choices made past a full round: 360 is no multiple of 7.
        var data = behaviour.gunData;
        // Six weapons join the one a new game starts with. The index is then 17, and 17 % 7 = 3,
        // so the fourth weapon in the list is the chosen one.
        foreach (int t in new[] { 40003, 40004, 40005, 40101, 40102, 40103 }) data.weaponDataList.Add(new WeaponData(t, 1));
        data.gunIndex = 2 * 7 + 3;
        int coins = _w.Progress.coin;

        // With the five steps above this reaches step 174, ten after W is let go at 164.
        _w.Run(10 + 104 + 50 + 5);                       // walked there, held W, let go
        Assert.Equal("BuildingGunShowStand", _w.Summary()["focus"]);
        Assert.Equal("1", _w.Summary()["focusUp"]);
        var ring = state.ring;
        Assert.NotNull(ring);
        Assert.True(ring.Shown);
        Assert.Equal(7, ring.Objects.Count);
        for (int i = 0; i < 7; i++)
        {
            // Ring objects follow the order of the weapon list, so object i must carry the picture
            // of weapon i.
            var sprite = ring.Objects[i].GetSpriteDrawerInChildren().sprite;
            Assert.True(ring.Objects[i].activeSelf);
            Assert.Equal(WeaponShowcase.PictureOf(data.weaponDataList[i].pixelType, behaviour.showcase.Atlas), sprite);
        }
        // No level-up: the stand has nothing to buy, so no maid is sent and nothing is paid.
        Assert.Equal(0, stand->attacking);
        Assert.Equal(coins, _w.Progress.coin);

        // Gives the ring time to come to rest before positions are compared.
        _w.Run(60);
        AssertAt(Top(stand), ring.Middle(3));
        // The other six must be clearly away from the top, or a ring with its items piled on one
        // spot would pass the check above.
        Assert.All(Enumerable.Range(0, 7).Where(i => i != 3), i => Assert.True(Vector3.Distance(Top(stand), ring.Middle(i)) > 40));

        // Ends at step 834, after the walk away between 714 and 754.
        _w.Run(600);                                      // walked off to the shop: the focus left the stand
        Assert.NotEqual("BuildingGunShowStand", _w.Summary()["focus"]);
        Assert.False(ring.Shown);
        Assert.All(ring.Objects, o => Assert.False(o.activeSelf));
    }

    [Fact]
    public void The_tool_stand_shows_the_chosen_tool_and_its_up_press_opens_a_ring_of_three()
    {
        _w.Start(Script(1215, down: true));
        _w.Run(5);
        var stand = _w.Find(PixelType.ToolShowStand);
        var behaviour = (EntityToolShowStand)PixelContainer.Instance.GetEntityByKey(PixelType.ToolShowStand);
        var state = (StateToolShowStandFree)behaviour.fsm.FirstState;
        var atlas = Varnelo.Engine.Assets.Resources.LoadAtlas(WeaponShowcase.AtlasPath);
        // Pictures are looked up by type through the container's path, so the test compares
        // sprites and not their names.
        Sprite Tool(int type) => atlas.GetSprite(PixelContainer.Instance.GetPath(type));

        Assert.NotNull(behaviour.display);
        Assert.True(behaviour.display.activeSelf);
        AssertAt(new Vector3(stand->pos.c0.X, 65, 0), behaviour.display.position);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), behaviour.display.localScale);
        Assert.Equal(Tool(PixelType.ToolHoe), behaviour.display.GetSpriteDrawerInChildren().sprite);

        // Reaches step 273; the walk ended at 212 and W was let go at 262.
        _w.Run(10 + 203 + 50 + 5);
        Assert.Equal("ToolShowStand", _w.Summary()["focus"]);
        var ring = state.ring;
        Assert.True(ring.Shown);
        Assert.Equal(new[] { Tool(PixelType.ToolHoe), Tool(PixelType.BunnyGirlEar), Tool(PixelType.ToolHuntBow) },
            ring.Objects.Select(o => o.GetSpriteDrawerInChildren().sprite));
        // As with the gun stand, holding W here must not start a level-up.
        Assert.Equal(0, stand->attacking);
        _w.Run(5);
        AssertAt(Top(stand), ring.Middle(0));

        // Now at step 578, with S pressed at 512 and released at 552. The new choice already shows
        // over the stand, but the ring is still turning, so the sickle is not yet on top.
        _w.Run(300);                                      // S: the sickle is chosen; display and ring follow
        Assert.Equal(1, _w.Progress.toolIndex);
        Assert.Equal(Tool(PixelType.BunnyGirlEar), behaviour.display.GetSpriteDrawerInChildren().sprite);
        Assert.NotEqual(Top(stand), ring.Middle(1));
        // A full turn's worth of steps is enough to finish it, whenever within the hold it began.
        _w.Run(StateToolShowStandFree.RingSteps);
        AssertAt(Top(stand), ring.Middle(1));

        _w.Run(400);
        Assert.False(ring.Shown);
    }

    [Fact]
    public void After_a_reload_the_stands_show_the_choices_that_were_saved()
    {
        _w.Start("");
        _w.Run(5);
        var gun = (EntityBuildingGunShowStand)PixelContainer.Instance.GetEntityByKey(PixelType.BuildingGunShowStand);
        // Neither choice is the default one, so a stand that ignored the save would show something
        // else.
        gun.gunData.weaponDataList.Add(new WeaponData(PixelType.WeaponFireSword, 1));
        gun.gunData.gunIndex = 1;
        _w.Progress.toolIndex = 2;
        // The broadcast writes the choices out; the second Start then has to read them back.
        EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<SaveDataEventData>());

        _w.Start("");
        _w.Run(2);
        var atlas = Varnelo.Engine.Assets.Resources.LoadAtlas(WeaponShowcase.AtlasPath);
        var tool = (EntityToolShowStand)PixelContainer.Instance.GetEntityByKey(PixelType.ToolShowStand);
        Assert.Equal(atlas.GetSprite(PixelContainer.Instance.GetPath(PixelType.ToolHuntBow)), tool.display.GetSpriteDrawerInChildren().sprite);
        // Fetched again after the restart, so that the checks look at the stand of the loaded
        // world.
        gun = (EntityBuildingGunShowStand)PixelContainer.Instance.GetEntityByKey(PixelType.BuildingGunShowStand);
        Assert.True(gun.showcase.Blade.activeSelf, "the fire sword, chosen before the save, should show over the stand");
        var state = (StateBuildingGunShowStandFree)gun.fsm.FirstState;
        Assert.Equal(2, state.ring.Objects.Count);
    }
}
