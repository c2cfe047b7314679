/*
 * Starts a whole play world for each test, runs it briefly so that the statue exists, and then
 * drives the statue only by broadcasting pooled events. One test announces several weathers in a
 * row. The other moves through the offered weapons with FocusEntityDown, buys one with
 * FocusEntityUp, and reads the showcase's picture and lock objects as it goes.
 */
using Varnelo.Tests.Play;

namespace Varnelo.Tests.Buildings;

/// <summary>The statue's offered weapon over it: the right picture object, and the lock on what is not bought.</summary>
public sealed unsafe class WeaponShowcaseTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_statue_takes_the_first_weather_announced_and_no_later_one()
    {
        _w.Start("");
        _w.Run(2);
        var statue = (EntityBuildingSunGod)PixelContainer.Instance.GetEntityByKey(PixelType.BuildingSunGod);
        // The 0 in the middle is the telling case: the statue must still hold the 1 it took from
        // the first broadcast.
        foreach (int index in new[] { 1, 0, 1 })
        {
            var change = ObjectPool.Instance.PopObjectByType<ChangeWeather>();
            change.index = index;
            EventManager.Broadcast(change);
            Assert.Equal(1, statue.weatherIndex);
        }
    }

    [Fact]
    public void The_statue_shows_each_offered_weapon_with_the_lock_until_it_is_bought()
    {
        _w.Start("");
        _w.Run(2);
        var statue = (EntityBuildingSunGod)PixelContainer.Instance.GetEntityByKey(PixelType.BuildingSunGod);
        var record = _w.Find(PixelType.BuildingSunGod);
        var s = statue.showcase;
        Assert.NotNull(s);

        var seen = new List<(int type, bool gun, bool blade, bool locked)>();
        // Each pass ends by moving the offer on one entry, so a full round returns to the first
        // weapon and the extra broadcast after the loop lands on the second.
        for (int i = 0; i < statue.gunData.weaponDataList.Count; i++)
        {
            var w = statue.weaponData;
            seen.Add((w.pixelType, s.Gun.activeSelf, s.Blade.activeSelf, s.Lock.activeSelf));
            // Pixel types below 40101 are drawn by Gun and the rest by Blade, so the sprite is
            // read from the object that ought to be showing.
            var shown = (w.pixelType < 40101 ? s.Gun : s.Blade).GetSpriteDrawerInChildren().sprite;
            Assert.NotNull(shown);
            Assert.Equal(record->pos.c0.X, (w.pixelType < 40101 ? s.Gun : s.Blade).position.X);
            // The lock sits over the picture's middle, wherever the picture's pivot is.
            Assert.Equal(record->pos.c0.X + (0.5f - shown.pivotX) * shown.worldWidth * WeaponShowcase.Scale, s.Lock.position.X, 3);

            var down = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
            down.intPtr = (IntPtr)record;
            EventManager.Broadcast(down);
        }
        Assert.Equal((PixelType.WeaponShotGun, true, false, false), seen[0]);       // the starting gun is owned
        Assert.All(seen.Skip(1), e => Assert.True(e.locked, $"{e.type} shows no lock"));
        Assert.All(seen, e => Assert.True(e.gun != e.blade, $"{e.type}: exactly one picture object"));
        Assert.Contains(seen, e => e.blade);                                        // the 40101+ entries use their own pictures

        // Buying the locked entry on offer lifts its lock at once.
        var up = ObjectPool.Instance.PopObjectByType<FocusEntityDown>();
        up.intPtr = (IntPtr)record;
        EventManager.Broadcast(up);                                                 // 40003, locked
        // Checked before the purchase, so that the later False can only come from buying and not
        // from moving to another entry.
        Assert.True(s.Lock.activeSelf);
        var buy = ObjectPool.Instance.PopObjectByType<FocusEntityUp>();
        buy.intPtr = (IntPtr)record;
        buy.type = 1;
        buy.coinCost = 0;
        EventManager.Broadcast(buy);
        Assert.False(s.Lock.activeSelf);
    }
}
