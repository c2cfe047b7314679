using System.Numerics;

namespace Varnelo;

// Walking: the avatar and the camera move together, the ground strip scrolls under them and the
// light keeps over the camera; the avatar's sprite plays idle, walk or run.
public partial class CamControl
{
    /// <summary>Moves the avatar, the camera and the ground by this step's steering (after the store's step).</summary>
    private void Walk()
    {
        float speed = MathF.Abs(Direction) > RunThreshold ? 2f * PlayerSpeed : PlayerSpeed;

        float scaleX = mat != null ? mat.GetTextureScale("_MainTex").X : 1f;
        float width = cam != null ? 2f * cam.orthographicSize * cam.aspect : 0f;
        mapSize = scaleX != 0 ? width / scaleX : 0f;

        // The light keeps to where the camera was at the start of the step.
        float before = cam != null ? cam.sceneObject.localPosition.X : 0f;
        Shift(speed * Direction, before);
    }

    /// <summary>Puts the avatar and the camera at <paramref name="x"/> at once, as a walk there would (ground and light follow).</summary>
    public void MoveTo(float x)
    {
        float from = cam != null ? cam.sceneObject.localPosition.X : obj?.localPosition.X ?? 0f;
        Shift(x - from, x);
    }

    private void Shift(float delta, float lightX)
    {
        if (delta != 0)
        {
            if (obj != null) obj.localPosition += new Vector3(delta, 0, 0);
            if (cam != null) cam.sceneObject.localPosition += new Vector3(delta, 0, 0);
            if (mat != null && mapSize > 0)
            {
                var off = mat.GetVector("_Offset");
                mat.SetVector("_Offset", new Vector4(off.X + delta / mapSize, off.Y, 0, 0));
            }
        }
        if (objLight != null)
        {
            var lp = objLight.localPosition;
            objLight.localPosition = new Vector3(lightX, lp.Y, lp.Z);
        }
    }

    /// <summary>The avatar faces where it walks and plays idle, walk or run.</summary>
    public virtual void UpdateTemp()
    {
        if (obj == null) return;
        if (Direction != 0)
        {
            var e = obj.localEulerAngles;
            obj.localEulerAngles = new Vector3(e.X, Direction > 0 ? 0 : 180, e.Z);
        }
        if (obj.childCount == 0) return;
        var drawer = obj.GetChild(0).spriteDrawer;
        float m = Direction == 0 ? 0 : MathF.Abs(Direction) > RunThreshold ? 2 : 1;
        drawer?.SetVector("_AnimData", new Vector4(m, 0, 0, 0));
    }
}
