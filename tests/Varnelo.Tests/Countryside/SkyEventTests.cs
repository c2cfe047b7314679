/*
 * Drives the day counter, the rain and the sun through a FsmWorld and checks the records they
 * leave behind. xUnit builds the class anew for each test case, so a case starts from its own
 * world and Dispose releases it. Most tests broadcast an event or spawn an entity and then call
 * w.Store.Update() by hand, one call being one step. State is read through the raw record pointers
 * Spawn returns or through the store's entity for a key.
 */
using System.Numerics;
using Varnelo.Tests.Fsm;

namespace Varnelo.Tests.Countryside;

public sealed unsafe class SkyEventTests : IDisposable
{
    private readonly FsmWorld w = new();

    public SkyEventTests() => _ = w.Store;

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The second number of a pair is the sign's place in the row. 49 splits into 40 and 9, which
    /// are single signs, while 400 is four hundreds spaced 24 apart from -33 to 39.
    /// </summary>
    public static TheoryData<int, (int, int)[]> Numerals => new()
    {
        { 1, new[] { (PixelType.RomanNumerals1, 0) } },
        { 14, new[] { (PixelType.RomanNumerals10, -16), (PixelType.RomanNumerals4, 13) } },
        { 49, new[] { (PixelType.RomanNumerals40, -16), (PixelType.RomanNumerals9, 23) } },
        { 400, new[] { (PixelType.RomanNumerals100, -33), (PixelType.RomanNumerals100, -9), (PixelType.RomanNumerals100, 15), (PixelType.RomanNumerals100, 39) } },
    };

    [Theory]
    [MemberData(nameof(Numerals))]
    public void Days_are_written_in_roman_numerals_centred_in_one_row(int day, (int, int)[] signs) =>
        Assert.Equal(signs, EntityEnvironmentRomanNumerals.Layout(day).ToArray());

    [Fact]
    public void The_days_signs_follow_the_camera_and_crumble_after_100_steps()
    {
        var counter = w.Store.GetEntityByKey(PixelType.RomanNumerals);
        var day = ObjectPool.Instance.PopObjectByType<Daybreak>();
        day.day = 14;
        EventManager.Broadcast(day);
        Assert.Equal(2, counter.packFsmData.Count(StateID.Free));

        // Pins the exact step: both signs of 14 are still there after 100 updates and both are
        // gone after update 101.
        for (int i = 0; i < 100; i++) w.Store.Update();
        Assert.Equal(2, counter.packFsmData.Count(StateID.Free));
        w.Store.Update();
        Assert.Equal(0, counter.packFsmData.Count(StateID.Free));
    }

    [Fact]
    public void Rain_doubles_the_income_lays_400_drops_and_resets_the_income_to_1_when_it_ends()
    {
        var data = DataManager.Instance.BuildingData;
        data.incomeRate = 3;
        var rain = w.Spawn(PixelType.WeatherSpring, PixelType.WeatherSpring, r =>
        {
            r.entityType = EntityType.bullet;
            r.isPixelMap = 0;
            r.pos = new Vector3(0, 350, 0);
        });
        // The 3 has become 6 without an update, so the doubling belongs to the birth of the rain.
        Assert.Equal(6, data.incomeRate);

        for (int i = 0; i < 450; i++) w.Store.Update();
        Assert.Equal(StateWeatherSpringFree.MaxDrops, rain->parentPos.Length);

        // Moving the clock past RainTime spares the test the wait. The next update ends the rain
        // and sets the income to 1, not back to the 3 it had before.
        rain->curTime = DefineValue.RainTime + 1;
        w.Store.Update();
        Assert.Equal((1, EntityState.Dead), (data.incomeRate, rain->entityState));
    }

    [Fact]
    public void The_rain_look_has_a_drop_for_every_path_it_lays()
    {
        // Each pixel of the rain's look is drawn as the drop of the path with its ordinal: a look with
        // fewer pixels than paths leaves the other paths without a drop.
        var looks = RoleTemPlate.LoadFromResources();
        try
        {
            looks.Register(PixelContainer.Instance);
            Assert.True(PixelContainer.Instance.GetRolePixelDataByType(PixelType.WeatherSpring).pixelCount >= StateWeatherSpringFree.MaxDrops);
        }
        finally { looks.Dispose(); }
    }

    [Fact]
    public void Two_weather_changes_bring_the_sun_back_to_its_look()
    {
        var sun = w.Spawn(PixelType.WeatherSun, PixelType.EnvironmentWeatherSunDim, r => r.entityType = EntityType.Weapon);
        // The update after the broadcast belongs to the change: the sun's look and curTime are
        // compared only after that step.
        void Change()
        {
            EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<ChangeWeather>());
            w.Store.Update();
        }
        Change();
        Assert.Equal((PixelType.EnvironmentWeatherSunBright, -150), (sun->pixelType, sun->curTime));
        Change();
        Assert.Equal(PixelType.EnvironmentWeatherSunDim, sun->pixelType);
    }
}
