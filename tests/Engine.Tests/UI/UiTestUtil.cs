using System.Numerics;
using Kestrel.UI;

namespace Kestrel.Tests.UI;

/// <summary>A headless engine with a screen of a chosen size and helpers to build canvases and feed the pointer.</summary>
public sealed class UiWorld : IDisposable
{
    public readonly HeadlessHost host;
    /// <summary>
    /// Field initializers run before the constructor's body, so the capture is already in place
    /// when the host starts up.
    /// </summary>
    public readonly LogCapture log = new();
    public readonly ContentCatalog content;

    public UiWorld(int width = 540, int height = 960, ContentCatalog? content = null)
    {
        this.content = content ?? new ContentCatalog();
        // The time step is fixed at 1/60 s, which makes frame counts exact times: Step(90) is 1.5
        // seconds.
        host = new HeadlessHost(new EngineOptions { content = this.content }, 1f / 60f, width, height);
    }

    public Engine engine => host.engine;
    /// <summary>
    /// This and the event system below come from static current instances and not from this host,
    /// so they match this world only while its engine is the current one.
    /// </summary>
    public UiModule ui => UiModule.current;
    public EventSystem events => EventSystem.current;
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) host.Step(); }

    /// <summary>An overlay canvas (scale 1: canvas units are pixels) with a ray caster.</summary>
    public Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var o = SceneObject.CreateUi(name);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        o.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A child UI object with a component, centred at <paramref name="center"/> (canvas units from the parent's centre).</summary>
    public static T Add<T>(Component parent, string name, Vector2 center, Vector2 size) where T : Component, new()
    {
        var o = SceneObject.CreateChild(parent.sceneObject, name, true);
        // The true passed to CreateChild makes it a UI object, which is why the rect transform can
        // be taken as present.
        var rt = o.rectTransform!;
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        // The component comes last, so that size and position are already set when it is created.
        return o.AddComponent<T>();
    }

    /// <summary>Screen point of a canvas-unit point on a scale-1 overlay canvas of this screen (canvas centre = screen centre).</summary>
    public Vector2 Screen(Vector2 fromCenter) => new Vector2(host.platform.screenWidth, host.platform.screenHeight) * 0.5f + fromCenter;

    /// <summary>
    /// Input is only scripted here and takes effect in a later Step; with framesFromNow at 0 that
    /// is the next one.
    /// </summary>
    public void Down(Vector2 p, int button = 0, int framesFromNow = 0) => host.Script(framesFromNow, InputEventKind.PointerDown, p, button);
    public void Move(Vector2 p, int framesFromNow = 0) => host.Script(framesFromNow, InputEventKind.PointerMove, p);
    public void Up(Vector2 p, int button = 0, int framesFromNow = 0) => host.Script(framesFromNow, InputEventKind.PointerUp, p, button);

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int button = 0)
    {
        Down(from, button);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            // The cast prevents an integer division, which would give 0 until the last step. From
            // x 0 to 100 in five steps the pointer visits 20, 40, 60, 80 and 100. With steps at 0
            // there are no moves, only a press and a release.
            Move(Vector2.Lerp(from, to, (float)i / steps));
            Step();
        }
        Up(to, button);
        Step();
    }

    public void Click(Vector2 p, int button = 0)
    {
        // Press and release are handled in separate frames, so the press is complete before the
        // release arrives.
        Down(p, button);
        Step();
        Up(p, button);
        Step();
    }

    public void Dispose()
    {
        // The host goes first, so that messages logged during its shutdown are still captured.
        host.Dispose();
        log.Dispose();
    }
}

/// <summary>Records the pointer events its object gets.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// The two lists run in parallel: data[i] belongs to events[i], in order of arrival.
    /// </summary>
    public readonly List<string> events = new();
    public readonly List<PointerEventData> data = new();

    void Add(string what, PointerEventData d)
    {
        events.Add(what);
        // Stores a new object with the values of this moment, so later changes to the event passed
        // in do not alter the record. Only these four values are kept; a test that needs another
        // has to add it here.
        data.Add(new PointerEventData(null) { pointerId = d.pointerId, button = d.button, position = d.position, delta = d.delta });
    }

    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnBeginDrag(PointerEventData d) => Add("begin", d);
    public void OnDrag(PointerEventData d) => Add("drag", d);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);

    /// <summary>
    /// Compares with the short names passed to Add, such as "down" or "drag"; an unknown name gives
    /// 0.
    /// </summary>
    public int Count(string what) => events.Count(e => e == what);
}

/// <summary>An orthographic or perspective camera for canvases (left-handed, +z forward).</summary>
public sealed class FakeCamera : Behaviour, ICanvasCamera
{
    public bool ortho = true;
    public float size = 5f;
    public float fov = 60f;
    public float camDepth;
    public Rect rect;

    public bool orthographic => ortho;
    public float orthographicSize => size;
    public float fieldOfView => fov;
    public float depth => camDepth;
    /// <summary>
    /// Without a rectangle of positive width the camera covers the whole current screen, and
    /// follows its size as it is read anew each time.
    /// </summary>
    public Rect pixelRect => rect.width > 0 ? rect : new Rect(0, 0, Kestrel.Screen.width, Kestrel.Screen.height);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = pixelRect;
        // Undoes the camera's position first and its rotation second, which leaves the point in
        // camera space with Z as the depth.
        var local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        // Half the visible height at the point's depth: constant for orthographic, growing with Z
        // for perspective, where Z must not be 0 because the result is a divisor below. With size
        // 5 on 540 × 960, halfW is 2.8125, and a point 2.5 above the axis lands at y = 480 × 1.5 =
        // 720.
        float halfH = ortho ? size : local.Z * MathF.Tan(fov * 0.5f * MathEx.Deg2Rad);
        float halfW = halfH * r.width / r.height;
        return new Vector3(r.x + r.width * 0.5f * (1 + local.X / halfW), r.y + r.height * 0.5f * (1 + local.Y / halfH), local.Z);
    }

    /// <summary>
    /// The reverse of WorldToScreenPoint. The screen point's Z must hold the depth in world units:
    /// in perspective, a Z of 0 gives the camera's own position for every pixel.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        float halfH = ortho ? size : screen.Z * MathF.Tan(fov * 0.5f * MathEx.Deg2Rad);
        float halfW = halfH * r.width / r.height;
        var local = new Vector3(((screen.X - r.x) / (r.width * 0.5f) - 1) * halfW, ((screen.Y - r.y) / (r.height * 0.5f) - 1) * halfH, screen.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }
}

/// <summary>A 3D ray caster that reports one object everywhere (or inside a screen rectangle).</summary>
public sealed class FakeWorldRaycaster : IPointerRaycaster3D
{
    public SceneObject? target;
    public Rect? area;
    /// <summary>
    /// Reported as it stands and not calculated from the target's position, so a test can put the
    /// hit in front of or behind others.
    /// </summary>
    public float distance = 5f;

    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        if (!EngineObject.IsAlive(target)) return;
        // Without an area every position hits; with one, the pointer has to be inside it.
        if (area is Rect r && !r.Contains(eventData.position)) return;
        results.Add(new RaycastResult { sceneObject = target, module = this, distance = distance, screenPosition = eventData.position });
    }
}

/// <summary>
/// A small test-only rasterizer of the UI's draw lists: each quad is two triangles with
/// interpolated colour and texture coordinate, sampled nearest, blended over the target with
/// straight alpha; "UI/Grayscale" draws the luminance; clip rectangles apply.
/// </summary>
public static class SoftwareRenderer
{
    public static Color32[] Render(IReadOnlyList<DrawList2D> lists, int width, int height, Color32 clear)
    {
        // Pixels lie row by row with y = 0 first, which is the bottom of the screen, so pixel (x,
        // y) is at y × width + x.
        var px = new Color32[width * height];
        Array.Fill(px, clear);
        foreach (var list in lists)
            foreach (var q in list.quads)
            {
                // A negative index means the quad is not clipped. Lists and quads are drawn in
                // their given order, so later ones cover earlier ones.
                Rect? clip = q.clip >= 0 ? list.clips[q.clip] : null;
                // Both triangles share the diagonal from corner 0 to corner 2, which requires the
                // corners to be in order around the quad.
                Triangle(px, width, height, q, clip, 0, 1, 2);
                Triangle(px, width, height, q, clip, 0, 2, 3);
            }
        return px;
    }

    static Vector2 P(in Quad2D q, int i) => i switch { 0 => q.p0, 1 => q.p1, 2 => q.p2, _ => q.p3 };
    static Vector2 UV(in Quad2D q, int i) => i switch { 0 => q.uv0, 1 => q.uv1, 2 => q.uv2, _ => q.uv3 };
    static Vector4 C(in Quad2D q, int i)
    {
        var c = i switch { 0 => q.c0, 1 => q.c1, 2 => q.c2, _ => q.c3 };
        // Scales bytes to the range 0 to 1, in which all blending below is done.
        return new Vector4(c.r, c.g, c.b, c.a) / 255f;
    }

    static void Triangle(Color32[] px, int w, int h, in Quad2D q, Rect? clip, int a, int b, int c)
    {
        var pa = P(q, a); var pb = P(q, b); var pc = P(q, c);
        // Twice the signed area. The weights below are divided by it, so its sign cancels out and
        // either winding is drawn; a value near zero would make that division useless, hence the
        // early return.
        float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
        if (MathF.Abs(area) < 1e-6f) return;
        // The bounding box is limited to the target, so parts of a quad off the screen are skipped
        // and never index outside the array.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
        var tex = q.texture as Texture2D;
        bool gray = q.shader != null && q.shader.name == "UI/Grayscale";
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Pixels are tested at their centres, and the upper edges are exclusive: a clip
                // from 170 to 370 keeps pixels 170 to 369.
                if (clip is Rect r && (p.X < r.xMin || p.X >= r.xMax || p.Y < r.yMin || p.Y >= r.yMax)) continue;
                // The weights tell how near the centre is to each corner, and they sum to 1. For
                // corners (0,0), (4,0) and (0,4), area is 16 and the centre (0.5, 0.5) gets 0.75,
                // 0.125 and 0.125. A negative weight means the point is outside.
                float wa = ((pb.X - p.X) * (pc.Y - p.Y) - (pc.X - p.X) * (pb.Y - p.Y)) / area;
                float wb = ((pc.X - p.X) * (pa.Y - p.Y) - (pa.X - p.X) * (pc.Y - p.Y)) / area;
                float wc = 1 - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                var col = C(q, a) * wa + C(q, b) * wb + C(q, c) * wc;
                if (tex != null)
                {
                    var uv = UV(q, a) * wa + UV(q, b) * wb + UV(q, c) * wc;
                    // The cast cuts off the fraction and so picks the texel containing the point,
                    // with no filtering: 0.5 in a texture 64 wide is column 32. A quad without a
                    // Texture2D keeps its plain vertex colour.
                    var t = tex.GetPixel((int)(uv.X * tex.width), (int)(uv.Y * tex.height));
                    col *= new Vector4(t.r, t.g, t.b, t.a) / 255f;
                }
                if (gray)
                {
                    // Taken after the texture and vertex colour are multiplied, so a tint affects
                    // the grey value as well. The factors sum to 1, which leaves white unchanged;
                    // pure red becomes 0.299.
                    float l = 0.299f * col.X + 0.587f * col.Y + 0.114f * col.Z;
                    col = new Vector4(l, l, l, col.W);
                }
                ref var dst = ref px[y * w + x];
                var d = new Vector4(dst.r, dst.g, dst.b, dst.a) / 255f;
                // Red with alpha 0.25 over opaque white gives (1, 0.75, 0.75) with alpha 1, stored
                // as 255, 191, 191, 255.
                var o = new Vector4(new Vector3(col.X, col.Y, col.Z) * col.W + new Vector3(d.X, d.Y, d.Z) * (1 - col.W), col.W + d.W * (1 - col.W));
                dst = new Color32((byte)MathF.Round(o.X * 255), (byte)MathF.Round(o.Y * 255), (byte)MathF.Round(o.Z * 255), (byte)MathF.Round(o.W * 255));
            }
    }

    /// <summary>True when two colours differ by at most <paramref name="tolerance"/> in each channel.</summary>
    public static bool Near(Color32 a, Color32 b, int tolerance)
        => Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;
}

/// <summary>The grey UI material as a game registers it (the engine names no material of its own).</summary>
public static class UiMaterials
{
    /// <summary>
    /// The path is the key in the catalogue and the constant below is the name the material itself
    /// carries. The entry is lazy: shader and material are set up when its factory runs, not when
    /// AddTo is called.
    /// </summary>
    public const string GrayDefaultPath = "Materials/UI/UI - Gray Default";
    public const string GrayDefaultName = "UI - Gray Default";

    public static void AddTo(ContentCatalog catalog)
        => catalog.AddLazy(GrayDefaultPath, () => new Material(Shader.Register(Shader.UiGrayscaleName), GrayDefaultName));
}
