using System.Numerics;

namespace Varnelo;

/// <summary>
/// The day counter: each new day's number in Roman numerals above the camera, or the sign of a lost
/// night; the signs hang for 100 steps and then crumble.
/// </summary>
public class EntityEnvironmentRomanNumerals : EntityStatic
{
    public static readonly int[] listNums = { 100, 90, 50, 40, 10, 9, 5, 4, 1 };
    public static readonly int[] listRomanNumerals =
    {
        PixelType.RomanNumerals100, PixelType.RomanNumerals90, PixelType.RomanNumerals50, PixelType.RomanNumerals40,
        PixelType.RomanNumerals10, PixelType.RomanNumerals9, PixelType.RomanNumerals5, PixelType.RomanNumerals4,
        PixelType.RomanNumerals1,
    };
    /// <summary>Width in world units of each sign, by look.</summary>
    public static readonly Dictionary<int, int> posDic = new()
    {
        [PixelType.RomanNumerals100] = 22, [PixelType.RomanNumerals90] = 42, [PixelType.RomanNumerals50] = 18,
        [PixelType.RomanNumerals40] = 42, [PixelType.RomanNumerals10] = 22, [PixelType.RomanNumerals9] = 32,
        [PixelType.RomanNumerals5] = 22, [PixelType.RomanNumerals4] = 32, [PixelType.RomanNumerals1] = 8,
    };
    public const float NumeralsY = 150;

    // Room for any day the game reaches in play (CCLXXXVIII is nine signs): a daybreak adds no array.
    public readonly List<int> result = new(16);

    public EntityEnvironmentRomanNumerals()
    {
        type = PixelType.RomanNumerals;
        depth = DefineValue.DepthUI;
        MakeFSM();
        EventManager.AddListener<Daybreak>(OnDaybreak);
        EventManager.AddListener<Fail>(OnFail);
        // The layout tables are built with the world: a loaded realm first lays the signs out at a daybreak in play.
        _ = posDic.Count;
    }

    public override void MakeFSM()
    {
        fsm.AddState(new StateEnvironmentRomanNumeralsFree(fsm) { entity = this });
    }

    /// <summary>The signs of <paramref name="n"/> from the largest value down, and their offsets in one centred row.</summary>
    public static List<(int look, int x)> Layout(int n)
    {
        var row = new List<(int, int)>();
        Layout(n, row, new List<int>());
        return row;
    }

    /// <summary><see cref="Layout(int)"/> into lists the caller keeps (the daybreak reuses its own).</summary>
    public static void Layout(int n, List<(int look, int x)> row, List<int> signs)
    {
        row.Clear();
        signs.Clear();
        int width = 0;
        for (int k = 0; k < listNums.Length; k++)
        {
            while (n >= listNums[k])
            {
                signs.Add(listRomanNumerals[k]);
                width += posDic[listRomanNumerals[k]];
                n -= listNums[k];
            }
        }
        int offset = -(width / 2);
        for (int i = 0; i < signs.Count; i++)
        {
            int own = posDic[signs[i]];
            offset += i == 0 ? own / 2 : posDic[signs[i - 1]] / 2 + own / 2 + 2;
            row.Add((signs[i], offset));
        }
    }

    private readonly List<(int look, int x)> _row = new(16);
    private readonly List<int> _signs = new(16);

    private void OnDaybreak(Daybreak e)
    {
        result.Clear();
        Layout(e.day, _row, _signs);
        foreach (var (look, x) in _row)
        {
            result.Add(look);
            SpawnSign(look, new Vector3(x, NumeralsY, 0));
        }
    }

    private void OnFail(Fail e) => SpawnSign(PixelType.Fail, new Vector3(0, 200, 0));

    private static void SpawnSign(int look, Vector3 at)
    {
        var r = ObjectPool.Instance.PopObjectByType<PackEntityData>();
        r.type = PixelType.RomanNumerals;
        r.pixelType = look;
        r.entityType = EntityType.StaticEnvironment;
        r.depth = DefineValue.DepthUI;
        r.dir = new Vector2(1, 1);
        r.pos = at;
        PixelContainer.Instance.AddRoleDic(r);
        ObjectPool.Instance.PushObjectByType(r);
    }

    public override void Dispose()
    {
        base.Dispose();
        EventManager.RemoveListener<Daybreak>(OnDaybreak);
        EventManager.RemoveListener<Fail>(OnFail);
    }
}
