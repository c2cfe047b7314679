namespace Varnelo;

/// <summary>
/// The realm's clock. Its state is the progress record's (`curColorIndex`, `dayTime`, `day`), so a
/// loaded realm resumes in the same phase at the same step; this type advances it one fixed step at a
/// time and announces daybreak, morning (with the once-a-day autosave) and dusk on the phase's first
/// step. What the sky looks like at a moment is the painter's business (<see cref="BackGround"/>).
/// </summary>
public sealed class DayClock
{
    public const int PhaseDaybreak = 0;
    public const int PhaseMorning = 1;
    public const int PhaseDusk = 4;
    /// <summary>Play time of the dusk and daybreak jingles, in steps.</summary>
    public const float JinglePlayTime = 200f;

    /// <summary>Length of one phase of the day, in fixed steps.</summary>
    public float timeLen = 1500f;
    /// <summary>Phases in a day.</summary>
    public int len;
    /// <summary>The phase counter seen at the previous step; −1 until the first step, so that step announces.</summary>
    public int lastIndex = -1;

    private static BuildingData Data => DataManager.Instance.BuildingData;

    /// <summary>The phase the clock is in: 0 daybreak, 1 morning, …, 4 dusk ….</summary>
    public int Phase => len > 0 ? Mod(Data.curColorIndex, len) : 0;

    /// <summary>Where the sky stands between two phases: this phase, the next, and how far along (0..1).</summary>
    public readonly record struct Moment(int phase, int next, float t);

    // A realm saved part-way into a phase has had that phase announced already; announcing it again
    // on the next start would count a second daybreak (a day gained per restart) or raise a second dusk.
    public void OnLoaded()
    {
        if (Data.dayTime > 0) lastIndex = Data.curColorIndex;
        // The night's set-up (the wall closed, the graveyard raising, the guard at its posts) lives in
        // listeners, not in the save: a realm loaded in the night tells them again. Dusk's first step
        // announces itself as usual.
        int phase = Phase;
        if (len > 0 && phase >= PhaseDusk && (phase > PhaseDusk || Data.dayTime > 0))
        {
            var dusk = ObjectPool.Instance.PopObjectByType<Dusk>();
            dusk.day = Data.day;
            dusk.resumed = true;
            EventManager.Broadcast(dusk);
        }
    }

    /// <summary>
    /// One step: announce the phase on its first step, take the moment, advance. The record is read
    /// afresh after each announcement: a listener may have loaded or rewound the realm.
    /// </summary>
    public Moment Step()
    {
        if (len <= 0) return default;
        var d = Data;
        if (Mod(d.curColorIndex, len) == PhaseDusk && d.curColorIndex != lastIndex)
        {
            var dusk = ObjectPool.Instance.PopObjectByType<Dusk>();
            dusk.day = d.day;
            EventManager.Broadcast(dusk);
            PlaySound(PixelType.EnvironmentSoundDusk);
        }
        d = Data;
        if (Mod(d.curColorIndex, len) == PhaseDaybreak && d.curColorIndex != lastIndex)
        {
            d.day++;
            if (d.gameStart)
            {
                var daybreak = ObjectPool.Instance.PopObjectByType<Daybreak>();
                daybreak.day = d.day;
                EventManager.Broadcast(daybreak);
            }
            PlaySound(PixelType.EnvironmentSoundDaybreak);
        }
        d = Data;
        if (Mod(d.curColorIndex, len) == PhaseMorning && d.curColorIndex != lastIndex)
        {
            EventManager.Broadcast(ObjectPool.Instance.PopObjectByType<Morning>());
            // The autosave, once a day; the first day has nothing worth keeping yet. The disk work is the
            // save worker's: this step only gathers the files.
            if (d.day > 1 && d.gameStart)
                using (Varnelo.Engine.StepStats.Exempt()) SaveFiles.SaveInBackground();
        }

        d = Data;
        var moment = new Moment(Mod(d.curColorIndex, len), Mod(d.curColorIndex + 1, len),
            timeLen > 0 ? Math.Clamp(d.dayTime / timeLen, 0f, 1f) : 1f);

        lastIndex = d.curColorIndex;
        int before = d.dayTime;
        d.dayTime++;
        if (timeLen < before)
        {
            d.dayTime = 0;
            d.curColorIndex++;
        }
        return moment;
    }

    private static void PlaySound(int key)
    {
        var e = ObjectPool.Instance.PopObjectByType<EntityAudioPlayEventData>();
        e.loop = false;
        e.key = key;
        e.playTime = JinglePlayTime;
        e.intPtr = IntPtr.Zero;
        EventManager.Broadcast(e);
    }

    private static int Mod(int a, int n)
    {
        int m = a % n;
        return m < 0 ? m + n : m;
    }
}
