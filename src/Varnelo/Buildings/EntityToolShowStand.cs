using System.Numerics;
using Varnelo.Engine.Graphics;
using Varnelo.Engine.Scenes;

namespace Varnelo;

/// <summary>
/// The tool show stand beside the workbench: shows the tool chosen for production over itself, and the
/// secondary press chooses the next tool to make.
/// </summary>
public class EntityToolShowStand : EntityStatic
{
    public const int len = 3;
    public const string Template = "Tool";
    public const float ShowcaseY = 65;

    /// <summary>The chosen tool's picture over the stand (null without a scene).</summary>
    public SceneObject display;
    private SpriteAtlas _atlas;

    public EntityToolShowStand()
    {
        type = PixelType.ToolShowStand;
        depth = DefineValue.DepthBuilding;
        MakeFSM();
    }

    private StateToolShowStandFree State => fsm.FirstState as StateToolShowStandFree;

    public override void MakeFSM()
    {
        fsm.AddState(new StateToolShowStandFree(fsm) { entity = this });
    }

    public override IntPtr RegisterIntPtr(IntPtr handle, StateID stateID)
    {
        base.RegisterIntPtr(handle, stateID);
        InitData(handle);
        return handle;
    }

    public override void LoadDataExtra(IntPtr handle) => InitData(handle);

    private void InitData(IntPtr handle)
    {
        if (handle != IntPtr.Zero && Scene.Active != null)
        {
            ref var p = ref Records.Of(handle);
            _atlas ??= Varnelo.Engine.Assets.Resources.LoadAtlas(WeaponShowcase.AtlasPath);
            display ??= WeaponShowcase.Make(Template, Vector3.Zero, WeaponShowcase.Scale, WeaponShowcase.Order);
            if (display != null) display.position = new Vector3(p.pos.c0.X, ShowcaseY, 0);
            SetSpriteRenderer();
        }
        State?.InitData(handle, _atlas);
    }

    /// <summary>The tool the workbench makes next: hoe, sickle or hunter's bow.</summary>
    public static int Chosen => ToolOf(DataManager.Instance.BuildingData.toolIndex);

    /// <summary>The tool of a choice index: 40051 + index mod 3.</summary>
    public static int ToolOf(int toolIndex) => WeaponToolContext.Tools[(int)((uint)toolIndex % len)];

    /// <summary>A "Tool" object's picture: the atlas sprite named by the tool's resource path.</summary>
    public static void ShowTool(SceneObject o, int tool, SpriteAtlas atlas)
    {
        var d = o?.GetSpriteDrawerInChildren();
        var path = PixelContainer.Instance.GetPath(tool);
        var sprite = path == null ? null : atlas?.GetSprite(path);
        if (d != null && sprite != null) d.sprite = sprite;
    }

    /// <summary>Shows the tool chosen for production.</summary>
    public void SetSpriteRenderer()
    {
        if (display == null) return;
        ShowTool(display, Chosen, _atlas);
        display.SetActive(true);
    }

    // The upgrade press opens the ring (the state's); the stand has no level to buy.
    public override void OnFocusUp(FocusEntityUp e) { }

    public override void OnFocusDown(FocusEntityDown e)
    {
        if (e.intPtr == IntPtr.Zero) return;
        ref var p = ref Records.Of(e.intPtr);
        if (!CheckStateContains(p.stateID, e.intPtr)) return;
        p.curTime = 0;
        DataManager.Instance.BuildingData.toolIndex++;
        SetSpriteRenderer();
    }
}
