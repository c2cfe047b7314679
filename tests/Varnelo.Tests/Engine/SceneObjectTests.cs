/*
 * Checks scene objects in a real Scene: how a child's position composes with its parent's
 * transform, what reparenting and name lookup do, and how a sprite drawer stores shader vectors.
 * xUnit builds a new instance of the class for each test, so every test gets its own scene, and
 * Dispose ends it afterwards. Positions go through Near, which allows 0.001 of distance because
 * rotations leave rounding errors.
 */
using System.Numerics;
using Varnelo.Engine.Scenes;

namespace Varnelo.Tests.Engine;

public sealed class SceneObjectTests : IDisposable
{
    private readonly Scene _scene = new("test");
    public void Dispose() => _scene.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_composes_parent_move_turn_scale_and_facing()
    {
        var parent = _scene.CreateObject("p");
        parent.localPosition = new Vector3(100, 10, 1);
        var child = _scene.CreateObject("c", parent);
        child.localPosition = new Vector3(5, 2, 2);

        Near(new Vector3(105, 12, 3), child.position);
        parent.localEulerAngles = new Vector3(0, 180, 0); // facing left mirrors x
        Near(new Vector3(95, 12, 3), child.position);
        // The child's offset (5, 2) turned 90 degrees about z becomes (-2, 5), so the result is
        // 100 - 2 = 98 and 10 + 5 = 15.
        parent.localEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(98, 15, 3), child.position);
        parent.localEulerAngles = Vector3.Zero;
        // Scale applies to the offset before the parent's position is added: 100 + 5 * 2 = 110 and
        // 10 + 2 * 3 = 16.
        parent.localScale = new Vector3(2, 3, 1);
        Near(new Vector3(110, 16, 3), child.position);

        child.position = new Vector3(0, 0, 0); // setting world position inverts the parent chain
        Near(Vector3.Zero, child.position);
    }

    [Fact]
    public void SetParent_keeps_world_position_on_request_and_refuses_cycles()
    {
        var a = _scene.CreateObject("a");
        a.localPosition = new Vector3(10, 0, 0);
        var b = _scene.CreateObject("b");
        b.localPosition = new Vector3(3, 4, 0);
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(3, 4, 0), b.position);
        Near(new Vector3(-7, 4, 0), b.localPosition);

        // b already hangs under a, so this would close a loop; the call leaves both parents as
        // they were.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Same(a, b.parent);
    }

    [Fact]
    public void Find_by_name_path_and_child_skips_inactive_objects()
    {
        var canvas = _scene.CreateObject("Canvas");
        var hud = _scene.CreateObject("HUD", canvas);
        var coin = _scene.CreateObject("金币", hud);
        Assert.Same(coin, _scene.Find("金币"));
        Assert.Same(coin, _scene.Find("Canvas/HUD/金币"));
        Assert.Same(coin, canvas.Find("HUD/金币"));
        Assert.Same(hud, canvas.FindChild("HUD"));
        // A bare name reaches direct children, and the coin is a grandchild, so it needs the path
        // through HUD.
        Assert.Null(canvas.FindChild("金币"));
        Assert.Null(_scene.Find("Canvas/Nope"));
        hud.SetActive(false);
        Assert.Null(_scene.Find("金币"));
        Assert.Null(_scene.Find("Canvas/HUD/金币"));
        Assert.False(coin.activeInHierarchy);
        Assert.True(coin.activeSelf);
    }

    [Fact]
    public void Sprite_drawer_is_found_in_children_and_keeps_shader_vectors()
    {
        var o = _scene.CreateObject("role");
        var kid = _scene.CreateObject("Sprite", o);
        var d = kid.AddSpriteDrawer();
        Assert.Same(d, o.GetSpriteDrawerInChildren());
        Assert.Equal(Vector4.Zero, d.GetVector("_AnimData"));
        d.SetVector("_AnimData", new Vector4(2, 0, 0.5f, 0));
        d.SetVector("_AnimData", new Vector4(1, 0, 0.5f, 0));
        d.SetVector("_BaseColor", Vector4.One);
        Assert.Equal(new Vector4(1, 0, 0.5f, 0), d.GetVector("_AnimData"));
        Assert.Equal(Vector4.One, d.GetVector("_BaseColor"));
    }
}
