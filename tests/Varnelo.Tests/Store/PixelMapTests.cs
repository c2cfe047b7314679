/*
 * Checks how a picture becomes a look's pixel lists, how look and movement tables are read from
 * JSON and handed to the store, and how the resource cache recycles objects. The picture tests
 * paint small alpha patterns and compare what GetPixelData returns with values worked out by hand.
 * The table tests parse inline JSON with a loader that knows a single path, and read the captured
 * log for errors. The cache tests count loads through a loader they register themselves.
 */
using System.Numerics;
using Varnelo;
using Varnelo.Engine.App;
using Varnelo.Engine.Assets;

namespace Varnelo.Tests.Store;

public sealed class PixelMapTests : IDisposable
{
    /// <summary>
    /// Build adds each asset here so that Dispose can release it when the test ends, even if an
    /// assert failed.
    /// </summary>
    private readonly List<PixelMapData> _assets = new();
    public void Dispose() { foreach (var a in _assets) a.Dispose(); }

    /// <summary>A picture from bottom-up rows of alpha values (0-255); colour encodes the cell.</summary>
    private static Picture Alphas(int w, int h, Func<int, int, byte> alpha)
    {
        var p = new Picture(w, h);
        // Rows are counted from the bottom but stored from the top: in a 2 × 2 picture, row 0,
        // column 1 lands at index (2 - 1 - 0) * 2 + 1 = 3.
        for (int row = 0; row < h; row++)
            for (int col = 0; col < w; col++)
                p.Rgba[(h - 1 - row) * w + col] = Picture.Pack((byte)col, (byte)row, 7, alpha(col, row));
        return p;
    }

    private PixelData Build(Picture picture, int speed = 4, float size = 1, Vector3 pos = default)
    {
        var asset = new PixelMapData { pixelType = 1, _textureData = new TextureData { texture2D = picture, speed = speed, size = size, pos = pos } };
        _assets.Add(asset);
        return asset.GetPixelData();
    }

    [Fact]
    public void Two_by_two_picture_with_one_hole()
    {
        // Bottom row: opaque, hole. Top row: opaque, opaque.
        var d = Build(Alphas(2, 2, (c, r) => (byte)(r == 0 && c == 1 ? 0 : 255)), pos: new Vector3(1, 2, 3));

        Assert.Equal((3, 2, 2, 4, 1f), (d.pixelCount, d.width, d.height, d.speed, d.size));
        Assert.Equal(new Vector3(1, 2, 3), d.showPos);
        // Cells run row by row from the bottom: cell 0 is pixel 0, cell 1 is the hole, and cells 2
        // and 3 are pixels 1 and 2.
        Assert.Equal(new[] { 0, -1, 1, 2 }, d.map.AsSpan().ToArray());
        Assert.Equal(new[] { (0, 0), (1, 2), (2, 3) }, d.PosKeyValueDatas.AsSpan().ToArray().Select(k => (k.posIndex, k.keyIndex)));
        var pos = d.pixelPos.AsSpan().ToArray();
        // X and Y are column and row. Z is an angle that grows with the cell and not with the
        // pixel: 360 / 4 cells = 90, so cells 0, 2 and 3 give 0, 180 and 270.
        Assert.Equal(new[] { (0f, 0f, 0f), (0f, 1f, 180f), (1f, 1f, 270f) }, pos.Select(v => (v.X, v.Y, v.Z)));
        // W is the pixel's own speed, spread from the look's speed up to one and a half times
        // that: 4 to just under 6.
        Assert.All(pos, v => Assert.InRange(v.W, 4f, 5.999f));
        // Pixel 2 is column 1, row 1, so the colour packed by Alphas comes back as 1, 1 and 7 over
        // 255.
        Assert.Equal(new Vector4(1 / 255f, 1 / 255f, 7 / 255f, 1), d.pixelColor[2]);
    }

    [Fact]
    public void Pictures_over_360_pixels_get_angle_zero()
    {
        // The results fit a whole-number step of 360 / cells: 361 cells give 0, so all angles
        // collapse to 0, while 360 cells give 1 and the last pixel gets 359.
        var d = Build(Alphas(19, 19, (_, _) => 255));
        Assert.Equal(361, d.pixelCount);
        Assert.All(d.pixelPos.AsSpan().ToArray(), v => Assert.Equal(0f, v.Z));
        var small = Build(Alphas(18, 20, (_, _) => 255)); // exactly 360: step 1
        Assert.Equal(359f, small.pixelPos[359].Z);
    }

    [Theory]
    [InlineData(51, true)]  // 51/255 is exactly 0.2
    [InlineData(50, false)]
    [InlineData(0, false)]
    public void Alpha_threshold_is_inclusive_at_one_fifth(byte alpha, bool opaque)
    {
        var d = Build(Alphas(1, 1, (_, _) => alpha));
        Assert.Equal(opaque ? 1 : 0, d.pixelCount);
        // The map has an entry for the cell even when no pixel is drawn, so index 0 can be read in
        // each case.
        Assert.Equal(opaque ? 0 : -1, d.map[0]);
    }

    [Fact]
    public void Speeds_are_the_same_for_the_same_picture_and_every_cell_draws()
    {
        var full = Build(Alphas(4, 3, (_, _) => 255), speed: 10);
        var again = Build(Alphas(4, 3, (_, _) => 255), speed: 10);
        // The comparison includes W, so the speeds must come from a generator that starts the same
        // way for each build.
        Assert.Equal(full.pixelPos.AsSpan().ToArray(), again.pixelPos.AsSpan().ToArray());
        Assert.All(full.pixelPos.AsSpan().ToArray(), v => Assert.InRange(v.W, 10f, 14.999f));

        // Holes still advance the generator, so the pixel in cell 5 has the speed it has in the full picture.
        var holey = Build(Alphas(4, 3, (c, r) => (byte)(r * 4 + c == 5 ? 255 : 0)), speed: 10);
        Assert.Equal(full.pixelPos[5].W, holey.pixelPos[0].W);
    }

    [Fact]
    public void A_look_without_picture_is_empty_with_its_own_size()
    {
        var asset = new PixelMapData { pixelType = 2, width = 7, height = 3 };
        var d = asset.GetPixelData();
        Assert.Equal((0, 7, 3), (d.pixelCount, d.width, d.height));
        // Without a picture no map is allocated, so a reader has to test IsCreated before indexing
        // it.
        Assert.False(d.map.IsCreated);
    }
}

public sealed class TemplateTableTests : TestWorld
{
    private RoleTemPlate _t;

    /// <summary>
    /// The null check covers a test that ended before it parsed anything.
    /// </summary>
    protected override void BeforeReset() => _t?.Dispose();

    private static Picture Dot() => new(1, 1, new[] { Picture.Pack(1, 2, 3, 255) });

    /// <summary>
    /// The file names only label log messages, as the JSON comes in as text. The loader returns
    /// null for paths other than Looks/ok, which stands for a missing picture. The result is kept
    /// in _t so that it gets disposed.
    /// </summary>
    private RoleTemPlate Parse(string maps, string moves) =>
        _t = RoleTemPlate.Parse(maps, "PixelMaps.json", moves, "Movement.json", path => path == "Looks/ok" ? Dot() : null);

    [Fact]
    public void Entries_become_assets_in_list_order_with_their_movement()
    {
        var t = Parse(
            """[{"pixelType":2,"picture":"Looks/ok","size":1.5,"speed":3,"pos":[1,2,3]},{"pixelType":1,"width":4,"height":5}]""",
            """[{"pixelType":1,"checkPosBegin":[1,-2],"checkLen":[6,3],"angle":45,"rotationTime":0.5,"attackData":{"beginTime":0.5,"showTime":50,"playSound":true,"loop":false},"rotationOffset":[2,3]},{"pixelType":40004,"angle":9}]""");

        // The order is that of the list, not of the codes: 2 stays before 1.
        Assert.Equal(new[] { 2, 1 }, t.data.Select(a => a.pixelType));
        var first = t.data[0].GetPixelData();
        Assert.Equal((1, 1.5f, 3, new Vector3(1, 2, 3)), (first.pixelCount, first.size, first.speed, first.showPos));
        // Movement is joined by pixelType, so the record for code 1 sits on the second asset;
        // 40004 matches no look and goes to extraMovement.
        var m = t.data[1].MovementData;
        Assert.Equal((1, -2, 6, 3, 45, 0.5f), (m.checkPosBegin.x, m.checkPosBegin.y, m.checkLen.x, m.checkLen.y, m.angle, m.rotationTime));
        Assert.Equal((0.5f, 50, true, false, 2, 3), (m.attackData.beginTime, m.attackData.showTime, m.attackData.playSound, m.attackData.loop, m.rotationOffset.x, m.rotationOffset.y));
        Assert.Equal(40004, Assert.Single(t.extraMovement).pixelType);
        Assert.Empty(Lines);
    }

    /// <summary>
    /// The number is how many assets survive. A missing picture or a bad speed or pos still leaves
    /// an asset, an entry without a usable pixelType is dropped, and text that cannot be parsed as
    /// an array of entries gives none.
    /// </summary>
    [Theory]
    [InlineData("""[{"pixelType":3,"picture":"Looks/missing","width":2,"height":2}]""", 1, "Looks/missing")]
    [InlineData("""[{"pixelType":"x"},{"width":1},7,{"pixelType":4,"speed":"fast","pos":[1,2]}]""", 1, "entry 0")]
    [InlineData("""{"pixelType":1}""", 0, "expected a JSON array")]
    [InlineData("""[{"pixelType":1,""", 0, "not valid JSON")]
    [InlineData("""[{"pixelType":99999999999}]""", 0, "32-bit integer")]
    public void Faulty_entries_are_logged_with_the_file_name_and_never_crash(string maps, int assets, string logged)
    {
        var t = Parse(maps, "[]");
        Assert.Equal(assets, t.data.Count);
        Assert.Contains(Lines, l => l.Contains("PixelMaps.json") && l.Contains(logged));
        foreach (var a in t.data) Assert.Equal(0, a.GetPixelData().pixelCount);
    }

    [Fact]
    public void Registering_hands_every_look_to_the_store_and_a_repeat_keeps_the_first()
    {
        World.Reset();
        var t = Parse("""[{"pixelType":2,"picture":"Looks/ok"},{"pixelType":2,"width":9}]""", """[{"pixelType":2,"angle":1}]""");
        var store = PixelContainer.Instance;
        t.Register(store);
        // The second entry for code 2 has no picture and would give 0 pixels, so 1 shows that the
        // first was kept.
        Assert.Equal(1, store.GetRolePixelDataByType(2).pixelCount);
        Assert.Equal(1, store.GetMovementDataByType(2).angle);
        Assert.Contains("error: ContainKey", Lines);
    }

    [Fact]
    public void The_shipped_tables_load_without_errors()
    {
        var t = _t = RoleTemPlate.LoadFromResources();
        // A missing data file is the one error tolerated here.
        Assert.DoesNotContain(Lines, l => l.StartsWith("error: ") && !l.Contains("data file not found"));
        // Codes must not repeat, because the store would keep the first look and drop the later
        // one.
        Assert.Equal(t.data.Count, t.data.Select(a => a.pixelType).Distinct().Count());
    }
}

public sealed class ResourcesManagerTests : TestWorld
{
    /// <summary>
    /// The loader is registered statically, so null takes it out again before another test relies
    /// on the engine's own resources.
    /// </summary>
    protected override void BeforeReset() => ResourcesManager.RegisterLoader<Picture>(null);

    [Fact]
    public void Objects_are_recycled_per_kind_and_path_once_the_path_was_asked_for()
    {
        int loads = 0;
        ResourcesManager.RegisterLoader(path => { loads++; return new Picture(1, 1); });
        var cache = ResourcesManager.Instance;

        var early = new Picture(2, 2);
        cache.SetObj("a", early);                 // never asked for: dropped
        var first = cache.GetObject<Picture>("a"); // loaded
        Assert.NotSame(early, first);

        var x = new Picture(3, 3);
        // The path has now been asked for, so returned objects are kept and handed out last in,
        // first out: x, then first. The third request finds nothing left and loads again, making 2
        // loads.
        cache.SetObj("a", first);
        cache.SetObj("a", x);
        Assert.Same(x, cache.GetObject<Picture>("a"));
        Assert.Same(first, cache.GetObject<Picture>("a"));
        Assert.Equal(1, loads);
        Assert.NotSame(first, cache.GetObject<Picture>("a"));
        Assert.Equal(2, loads);

        // A string is filed under Picture here; the typed getter has to answer null and not throw.
        cache.SetObj(typeof(Picture), "a", "not a picture");
        Assert.Null(cache.GetObject<Picture>("a"));
        Assert.Null(cache.GetObject<string>("nothing registered"));
    }

    [Fact]
    public void Without_a_registered_loader_the_engine_resources_serve()
    {
        Assert.NotNull(ResourcesManager.Instance.GetObject<Picture>("Looks/10002"));
    }
}
