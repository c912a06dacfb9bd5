/*
 * Draws a chasing camera rig in the shared window and checks three moments of it: the near
 * framing, half way through a blend, and the far framing. At each moment a Grabber supplies the
 * picture, and the camera's own conversion says where the target and the billboards should appear
 * in it. Extent then measures the runs of matching pixels there, which gives the target's width
 * and shows whether the boards face the camera. The order matters: the rig is assembled while
 * inactive, and the widths are compared only after all three pictures are taken.
 */
using System.Numerics;
using Quillworks;

namespace Kestrel.Render.Tests;

/// <summary>The services library's chasing camera rig in the real window, caught in the middle of a blend, with billboards turned to face it.</summary>
[Collection("Display")]
public class ChasingCameraDisplayTests
{
    readonly WindowFixture window;
    public ChasingCameraDisplayTests(WindowFixture window) { this.window = window; }

    static readonly Color Sky = new(0.55f, 0.72f, 0.9f);
    static readonly Color Red = new(0.85f, 0.15f, 0.1f);
    /// <summary>
    /// The one table both builds the boards and checks them: the position is a board's centre, and
    /// the colour is what its pixels must show.
    /// </summary>
    static readonly (Color colour, Vector3 at)[] Boards =
    {
        (new Color(0.95f, 0.85f, 0.1f), new Vector3(-2f, 1.5f, 2f)),
        (new Color(0.85f, 0.2f, 0.85f), new Vector3(2f, 1.5f, 2f)),
        (new Color(0.1f, 0.85f, 0.85f), new Vector3(0f, 3.4f, 3f)),
    };

    static void Run(Engine e, int frames) { for (int i = 0; i < frames; i++) e.RunFrame(1f / 60f); }

    /// <summary>The run of pixels of one colour through a screen point, across and up (in pixels).</summary>
    static (int across, int up) Extent(Texture2D shot, Vector3 screen, Func<Color32, bool> inside)
    {
        // The fraction is cut off to get a pixel. That pixel must match first, since a run grown
        // from a wrong start would measure nothing useful.
        int x = (int)screen.X, y = (int)screen.Y;
        Assert.True(inside(shot.GetPixel(x, y)), $"pixel at ({x}, {y}) is {shot.GetPixel(x, y)}");
        int l = x, r = x, b = y, t = y;
        while (l > 0 && inside(shot.GetPixel(l - 1, y))) l--;
        while (r < shot.width - 1 && inside(shot.GetPixel(r + 1, y))) r++;
        while (b > 0 && inside(shot.GetPixel(x, b - 1))) b--;
        while (t < shot.height - 1 && inside(shot.GetPixel(x, t + 1))) t++;
        // Both ends are part of the run, so columns 250 to 289 give a width of 40.
        return (r - l + 1, t - b + 1);
    }

    /// <summary>Every billboard shows its full square face: its colour at its centre, about as wide as high.</summary>
    static void BoardsFaceTheCamera(Texture2D shot, Camera camera, string when)
    {
        foreach (var (colour, at) in Boards)
        {
            var (across, up) = Extent(shot, camera.WorldToScreenPoint(at), c => Near(c, (Color32)colour, 6));
            // A board still edge-on would be a thin sliver at best, so a minimum width is asked
            // for before the ratio is judged.
            Assert.True(across > 20, $"{when}: the {colour} board is {across} px wide");
            // A square seen face on is as wide as it is high; the tenth either way leaves room for
            // perspective and pixel rounding.
            Assert.InRange(across / (float)up, 0.9f, 1.1f);
        }
    }

    [DisplayFact]
    public void TheChasingRigInTheMiddleOfABlendFramesItsTargetWithBillboardsFacingIt()
    {
        using var e = window.NewEngine();
        RenderSettings.ambientLight = new Color(0.4f, 0.4f, 0.4f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathEx.Euler(50f, -30f, 0f);
        var ground = Primitives.CreateObject(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(20f, 1f, 20f);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.standard, "Ground") { color = new Color(0.33f, 0.55f, 0.28f) };
        var target = Primitives.CreateObject(PrimitiveType.Cube, "Target");
        target.transform.position = new Vector3(0f, 0.5f, 0f);
        // Unlit, so the sun and the ambient light do not change the colour and the pixels can be
        // compared with Red directly. The boards are unlit for the same reason.
        target.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.UnlitColorName)!, "Target") { color = Red };
        foreach (var (colour, at) in Boards)
        {
            var board = Primitives.CreateObject(PrimitiveType.Quad, "Board");
            board.transform.position = at;
            board.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
            board.transform.rotation = MathEx.Euler(0f, 90f, 0f); // edge-on until the billboard turns it
            board.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.UnlitColorName)!, "Board") { color = colour };
            board.AddComponent<Billboard>();
        }

        // the rig: unit, pivot, camera; two framings
        var unit = new SceneObject("ChasingCamera");
        // The unit stays inactive until its children, framings and target are in place, so the rig
        // does not start on a half-built hierarchy.
        unit.SetActive(false);
        var pivot = SceneObject.CreateChild(unit, "Pivot");
        var eye = SceneObject.CreateChild(pivot, "Camera", false, typeof(Camera));
        // With this tag Camera.main finds the eye; nothing in the test hands the billboards a
        // camera directly.
        eye.tag = Camera.MainCameraTag;
        var camera = eye.GetComponent<Camera>()!;
        camera.backgroundColor = Sky;
        camera.fieldOfView = 60f;
        var rig = unit.AddComponent<ChasingCameraUnit>();
        // After the name come the height above the target, the distance back from it and the
        // angles in degrees; the half-way values checked below follow from these pairs.
        rig.valueInfos = new List<ChasingCameraUnitValueInfo>
        {
            new("Near", 1.5f, 8f, new Vector3(15f, -10f, 0f), Vector3.Zero),
            new("Far", 3f, 16f, new Vector3(35f, 10f, 0f), Vector3.Zero),
        };
        rig.Target = target.transform;
        unit.SetActive(true);
        var grab = new SceneObject("Grab").AddComponent<Grabber>();

        Run(e, 3);
        var near = grab.shot!;
        Save(near, "chasing-near.png");
        var (nearWidth, _) = Extent(near, camera.WorldToScreenPoint(target.transform.position), c => Near(c, (Color32)Red, 6));
        BoardsFaceTheCamera(near, camera, "near");

        // half way through a one-second blend to the far framing: every value half way
        rig.ChangeValueWithAnim("Far", 1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        // Thirty frames of 1/60 s are half a second, and the linear curve turns that into exactly
        // half the way.
        Run(e, 30);
        // Half way from 1.5 to 3 is 2.25; the length goes likewise from 8 to 12 on its way to 16,
        // and the yaw from −10° to 0° on its way to 10°.
        Assert.Equal(2.25f, rig.height, 2);
        Assert.Equal(12f, rig.length, 2);
        Assert.Equal(0f, rig.angles.Y, 1);
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(rig.angles));
        // The camera sits back along its view from a point 2.25 above the target. With a pitch of
        // 25° that is about (0, 7.82, −10.88).
        Assert.True(Vector3.Distance(target.transform.position + new Vector3(0f, 2.25f, 0f) - rig.length * forward, eye.transform.position) < 0.01f, $"camera at {eye.transform.position}");
        var middle = grab.shot!;
        Save(middle, "chasing-mid-blend.png");
        var centre = camera.WorldToScreenPoint(target.transform.position);
        Assert.InRange(centre.X, 265f, 275f); // no yaw half way: the target straight ahead
        var (midWidth, _) = Extent(middle, centre, c => Near(c, (Color32)Red, 6));
        BoardsFaceTheCamera(middle, camera, "mid-blend");
        foreach (var x in new[] { 20, 270, 520 })
            Assert.True(Near(middle.GetPixel(x, 950), (Color32)Sky, 4), $"sky at {x}: {middle.GetPixel(x, 950)}");

        // the blend ends on the far framing; the target is smaller each time the camera pulls back
        Run(e, 35);
        // By now 65 frames have passed since the blend began, about 1.08 s, so its one second is
        // over.
        var far = grab.shot!;
        Save(far, "chasing-far.png");
        var (farWidth, _) = Extent(far, camera.WorldToScreenPoint(target.transform.position), c => Near(c, (Color32)Red, 6));
        BoardsFaceTheCamera(far, camera, "far");
        // The lengths of 8, 12 and 16 must show as strictly shrinking widths, so a blend that
        // jumped straight to either end would fail here.
        Assert.True(nearWidth > midWidth && midWidth > farWidth, $"target widths {nearWidth}, {midWidth}, {farWidth}");
    }
}
