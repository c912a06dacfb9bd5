/*
 * Draws a frame through raylib and rlgl: each camera's meshes into the screen or a render texture,
 * then the queued 2D quads over the screen. Init must run first, since it compiles the built-in
 * programs and sets the lit one that others fall back to. Meshes and textures are uploaded when a
 * draw first needs them; the GPU copy sits in the asset's backendData and is renewed when the
 * asset's version moves on. Uploaded assets are also listed, so that Dispose can free what Release
 * has not. ReadPixels copies finished pixels back, bottom row first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Kestrel.Raylib;

/// <summary>
/// Draws the render world and the 2D overlays through raylib. The engine's world is left-handed
/// (camera looks along +z) and its screen origin is bottom-left; OpenGL's eye space looks along −z.
/// The view matrix mirrors z once (and front faces, clockwise in the engine, are then the ones
/// OpenGL sees as back faces, so the cull face is flipped for the world pass). Screen pixels stay
/// bottom-left: the overlay projection and framebuffer rows are bottom-up, as OpenGL's are.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Holds one native mesh per sub-mesh, because DrawMesh takes a single mesh with a single
    /// material. The version is the engine mesh's at upload time; Ensure compares the two to find
    /// stale copies.
    /// </summary>
    sealed class GpuMesh
    {
        public int version;
        public Rl.Mesh[] parts = Array.Empty<Rl.Mesh>();
        public int triangles;
    }

    /// <summary>
    /// Filter and wrap are remembered beside the version, so TextureOf also notices a change of
    /// sampling that leaves the pixels alone.
    /// </summary>
    sealed class GpuTexture
    {
        public int version;
        public Rl.Texture2D texture;
        public FilterMode filter;
        public TextureWrapMode wrap;
    }

    sealed class GpuRenderTexture
    {
        public Rl.RenderTexture2D target;
    }

    /// <summary>
    /// A compiled shader with the material that carries it into DrawMesh. A location of -1 means
    /// the GPU program has no such uniform, and the code that sets uniforms skips it.
    /// </summary>
    sealed class Program
    {
        public Rl.Shader shader;
        public Rl.Material material;
        public int lightDirLoc, lightColorLoc, ambientLoc, texTransformLoc;
        public int litFrame = -1;
        /// <summary>
        /// NaN equals nothing, itself included, so the first draw sends its transform whatever the
        /// value.
        /// </summary>
        public Vector4 lastTexTransform = new(float.NaN);
    }

    const int GL_DEPTH_BUFFER_BIT = 0x100;
    [DllImport("libGL.so.1")] static extern void glClear(uint mask);
    [DllImport("libGL.so.1")] static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
    const uint GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;

    /// <summary>
    /// Keyed by shader name, so shaders with the same name share one program.
    /// </summary>
    readonly Dictionary<string, Program> programs = new(StringComparer.Ordinal);
    Program lit = null!;
    Rl.Shader overlayGray;
    /// <summary>
    /// Material slots put aside while a camera's opaque ones are drawn; emptied for each camera.
    /// </summary>
    readonly List<(Renderer r, int slot)> transparent = new();
    /// <summary>
    /// A mesh joins this list when it has no GPU copy yet, not when a stale copy is replaced, so it
    /// is listed once. The texture list works the same way.
    /// </summary>
    readonly List<Mesh> meshesUploaded = new();
    readonly List<Texture> texturesUploaded = new();
    int frame;
    bool disposed;

    public RenderStats stats;

    /// <summary>
    /// Needs the window's OpenGL context to be current, because shaders are compiled here.
    /// </summary>
    public void Init()
    {
        lit = Load(Shader.StandardName, ShaderSources.LitFragment);
        Load(Shader.UnlitColorName, ShaderSources.UnlitColorFragment);
        Load(Shader.UnlitTextureName, ShaderSources.UnlitTextureFragment);
        Load(Shader.VertexColorName, ShaderSources.VertexColorFragment);
        overlayGray = RL.LoadShaderFromMemory(ShaderSources.OverlayVertex, ShaderSources.OverlayGrayscaleFragment);
    }

    /// <summary>
    /// Pairs the shared mesh vertex shader with the given fragment source. The program enters the
    /// table only after the validity check, so when this throws nothing is stored under the name.
    /// </summary>
    Program Load(string name, string fragment)
    {
        var s = RL.LoadShaderFromMemory(ShaderSources.MeshVertex, fragment);
        if (!RL.IsShaderValid(s)) throw new InvalidOperationException($"the GPU program for shader '{name}' did not compile");
        var p = new Program
        {
            shader = s,
            material = RL.LoadMaterialDefault(),
            lightDirLoc = RL.GetShaderLocation(s, "lightDir"),
            lightColorLoc = RL.GetShaderLocation(s, "lightColor"),
            ambientLoc = RL.GetShaderLocation(s, "ambient"),
            texTransformLoc = RL.GetShaderLocation(s, "texTransform"),
        };
        // The default material comes with raylib's own shader, and DrawMesh draws with whatever
        // shader the material holds.
        p.material.Shader = s;
        programs[name] = p;
        return p;
    }

    /// <summary>
    /// The program of a shader: a built-in one, or the registered shader's own program (compiled on
    /// its first draw, then lit like the others); unknown names, and programs that do not compile
    /// (logged once), draw lit.
    /// </summary>
    Program ProgramFor(Shader? s)
    {
        if (s == null) return lit;
        if (programs.TryGetValue(s.name, out var p)) return p;
        var source = s.fragmentSource;
        // Add returns false for a name already in the set, so a program that failed once draws lit
        // from then on without another compile or log line. The name goes in before compiling and
        // comes out again on success.
        if (source == null || !failedPrograms.Add(s.name)) return lit;
        try { p = Load(s.name, ShaderSources.FragmentHead + "\n" + source); }
        catch (InvalidOperationException ex)
        {
            Log.Error($"Shader '{s.name}': {ex.Message}; it draws as {Shader.StandardName}");
            return lit;
        }
        failedPrograms.Remove(s.name);
        // SetLights has already run for this camera by the time a draw compiles a new program, so
        // the current light values are sent to the newcomer here.
        SetLights(p);
        return p;
    }

    readonly HashSet<string> failedPrograms = new(StringComparer.Ordinal);

    // ---------------- the frame ----------------

    /// <summary>Draws every camera, then the overlays. Leaves the screen framebuffer bound.</summary>
    public void DrawFrame(Engine engine, int screenWidth, int screenHeight)
    {
        frame++;
        stats = default;
        drawingEngine = engine;
        var world = RenderModule.Of(engine);
        // start from black: with no camera clearing the screen (or none at all) the last frames would show through
        Rlgl.DisableFramebuffer();
        // rlgl's viewport and clear act on the bound framebuffer, so the screen has to be bound
        // before them.
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        foreach (var cam in world.CamerasInDrawOrder())
        {
            // An exception is logged against the camera's scene object and the loop goes on to the
            // next camera.
            try { DrawCamera(world, cam, screenWidth, screenHeight); }
            catch (Exception ex) { Log.Exception(ex, cam.sceneObject); }
        }
        // A camera may have left its own viewport, and one with an empty rectangle returns with
        // its render texture still bound; the overlays need the whole screen.
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        DrawOverlays(engine.Overlays, screenWidth, screenHeight);
        world.lastFrame = stats;
    }

    /// <summary>
    /// Sets up target, rectangle, matrices, depth and culling, draws opaque slots, then see-through
    /// ones, then effects, and puts the state back for whatever draws next.
    /// </summary>
    void DrawCamera(RenderModule world, Camera cam, int screenWidth, int screenHeight)
    {
        int tw = screenWidth, th = screenHeight;
        var target = cam.targetTexture;
        // Anything still batched belongs to the previous target and must be drawn before the
        // framebuffer changes.
        Rlgl.DrawRenderBatchActive();
        if (target != null)
        {
            var rt = Ensure(target);
            Rlgl.EnableFramebuffer(rt.target.Id);
            tw = target.width;
            th = target.height;
        }
        else Rlgl.DisableFramebuffer();

        // The rectangle counts from the bottom-left, as OpenGL's viewport and scissor do, so y is
        // passed on without a flip.
        var pr = cam.pixelRect;
        int x = (int)MathF.Round(pr.x), y = (int)MathF.Round(pr.y), w = (int)MathF.Round(pr.width), h = (int)MathF.Round(pr.height);
        if (w <= 0 || h <= 0) return;
        stats.camerasDrawn++;
        Rlgl.Viewport(x, y, w, h);
        // The viewport does not limit a clear; the scissor does, and keeps this camera's clear
        // inside its own rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cam.clearFlags)
        {
            // A skybox camera is cleared to its background colour like a solid one. Flags not
            // listed here leave both colour and depth as they are.
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                var bg = (Color32)cam.backgroundColor;
                Rlgl.ClearColor(bg.r, bg.g, bg.b, 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // ClearScreenBuffers would wipe colour as well; clearing depth alone lets this
                // camera draw over what earlier ones left.
                glClear(GL_DEPTH_BUFFER_BIT);
                break;
        }

        // projection and the mirrored view
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float aspect = cam.aspect;
        // orthographicSize is half the view's height: size 5 with aspect 0.5 shows 10 units
        // vertically and 5 across. The field of view is vertical, and Raymath wants it in radians.
        Matrix4x4 proj = cam.orthographic
            ? Rl.Raymath.MatrixOrtho(-cam.orthographicSize * aspect, cam.orthographicSize * aspect, -cam.orthographicSize, cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane)
            : Rl.Raymath.MatrixPerspective(cam.fieldOfView * MathEx.Deg2Rad, aspect, cam.nearClipPlane, cam.farClipPlane);
        Rlgl.MultMatrixf(proj);
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // System.Numerics keeps translation in the last row and raylib in the last column, hence
        // the transpose. The projection above comes from Raymath and already has raylib's layout.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(ViewMatrix(cam)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // cull OpenGL's front faces: the engine's back faces after the mirror

        SetLights(world);
        transparent.Clear();
        var list = world.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!cam.Draws(r.layer)) continue;
            DrawRenderer(r, false);
        }
        // See-through slots come after the opaque ones so that they blend over finished surfaces;
        // they are drawn in the order they were collected.
        foreach (var (r, slot) in transparent) DrawSlot(r, slot);
        DrawEffects(cam);

        // Batched geometry has to go out while this camera's matrices, scissor and culling are
        // still in force.
        Rlgl.DrawRenderBatchActive();
        // Back to culling back faces, OpenGL's default, now that the mirrored pass is over.
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        if (target != null) Rlgl.DisableFramebuffer();
    }

    /// <summary>The camera's view in OpenGL's eye space: the engine's view, then z mirrored (the one mirror of the renderer).</summary>
    internal static Matrix4x4 ViewMatrix(Camera cam) => cam.worldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Kept in fields so that a program compiled in the middle of a pass can be given the same
    /// lights as the rest.
    /// </summary>
    Vector3 lightDir = new(0, -1, 0), lightColor, ambient;

    void SetLights(RenderModule world)
    {
        var sun = world.mainLight;
        lightDir = sun != null ? MathEx.Normalize(sun.direction) : new Vector3(0, -1, 0);
        // Intensity is multiplied in here and not clamped: colour (1, 0.5, 0) at intensity 2 is
        // sent as (2, 1, 0). With no main light the colour is zero.
        lightColor = sun != null ? new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity : Vector3.Zero;
        ambient = new Vector3(world.ambientLight.r, world.ambientLight.g, world.ambientLight.b);
        foreach (var p in programs.Values) SetLights(p);
    }

    void SetLights(Program p)
    {
        if (p.lightDirLoc >= 0) RL.SetShaderValue(p.shader, p.lightDirLoc, lightDir, Rl.ShaderUniformDataType.Vec3);
        if (p.lightColorLoc >= 0) RL.SetShaderValue(p.shader, p.lightColorLoc, lightColor, Rl.ShaderUniformDataType.Vec3);
        if (p.ambientLoc >= 0) RL.SetShaderValue(p.shader, p.ambientLoc, ambient, Rl.ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Skips renderers that are not mesh renderers, those without a mesh or with an empty one, and
    /// slots whose material is gone. The remaining slots are drawn at once or deferred.
    /// </summary>
    void DrawRenderer(Renderer r, bool _)
    {
        if (r is not MeshRenderer mr) return;
        var filter = mr.meshFilter;
        var mesh = filter == null ? null : filter.sharedMesh;
        if (mesh == null || mesh.vertexCount == 0) return;
        var mats = r.drawMaterials;
        for (int slot = 0; slot < mats.Length; slot++)
        {
            var m = mats[slot];
            if (!EngineObject.IsAlive(m)) continue;
            // The limit just under 1 keeps an alpha such as 0.9995 among the opaque draws.
            if (m.color.a < 0.999f) { transparent.Add((r, slot)); continue; }
            DrawSlot(r, slot);
        }
    }

    /// <summary>
    /// Relies on DrawRenderer having checked the mesh filter, the mesh and the material; the
    /// null-forgiving operators test nothing at run time.
    /// </summary>
    void DrawSlot(Renderer r, int slot)
    {
        var mr = (MeshRenderer)r;
        var mesh = mr.meshFilter!.sharedMesh!;
        var m = r.drawMaterials[slot]!;
        var gm = Ensure(mesh);
        // With no parts, the index computed below would be -1.
        if (gm.parts.Length == 0) return;
        // slot i draws sub-mesh i; extra slots draw the last sub-mesh again
        var part = gm.parts[Math.Min(slot, gm.parts.Length - 1)];
        if (part.VertexCount == 0) return;
        var p = ProgramFor(m.shader);
        var tex = m.mainTexture;
        // The material is shared by every draw that uses this program, so texture and colour are
        // written each time; otherwise the previous object's would show.
        p.material.Maps[0].Texture = tex != null && EngineObject.IsAlive(tex) ? TextureOf(tex) : WhiteTexture;
        var c = (Color32)m.color;
        p.material.Maps[0].Color = new Rl.Color(c.r, c.g, c.b, c.a);
        var tt = new Vector4(m.mainTextureOffset, m.mainTextureScale.X, m.mainTextureScale.Y);
        // A uniform keeps its value between draws, so the call is needed only when the transform
        // differs from the last one sent to this program.
        if (p.texTransformLoc >= 0 && tt != p.lastTexTransform)
        {
            RL.SetShaderValue(p.shader, p.texTransformLoc, tt, Rl.ShaderUniformDataType.Vec4);
            p.lastTexTransform = tt;
        }
        // Transposed for the same reason as the view matrix: raylib expects translation in the
        // last column.
        RL.DrawMesh(part, p.material, Matrix4x4.Transpose(r.transform.localToWorldMatrix));
        stats.drawCalls++;
        stats.meshesDrawn++;
        stats.trianglesDrawn += part.TriangleCount;
    }

    static Rl.Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };

    // ---------------- overlays ----------------

    void DrawOverlays(OverlayQueue queue, int w, int h)
    {
        var lists = queue.lists;
        if (lists.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, 0, h, -1, 1); // bottom-left origin, y up: the engine's screen pixels
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        // No real texture has this id, so the first quad counts as a batch.
        uint currentTex = uint.MaxValue;
        bool gray = false;
        int clipList = -1, clipIndex = -1;
        int batches = 0;
        for (int li = 0; li < lists.Count; li++)
        {
            var list = lists[li];
            var quads = list.quads;
            for (int qi = 0; qi < quads.Count; qi++)
            {
                var q = quads[qi];
                // An index outside the list's clips means no clipping: with 2 clips, index 5
                // becomes -1.
                int clip = q.clip >= 0 && q.clip < list.clips.Count ? q.clip : -1;
                bool wantGray = q.shader != null && q.shader.name == Shader.UiGrayscaleName;
                uint tex = q.texture != null && EngineObject.IsAlive(q.texture) ? TextureOf(q.texture).Id : Rlgl.GetTextureIdDefault();
                // Clip indices belong to their list: clip 0 of list 1 is another rectangle than
                // clip 0 of list 0, so the list is compared too. For unclipped quads the list
                // makes no difference.
                bool clipChanged = clip != clipIndex || (clip >= 0 && clipList != li);
                // Several changes on one quad count as a single new batch.
                if (clipChanged || wantGray != gray || tex != currentTex) batches++;
                if (clipChanged)
                {
                    // The scissor applies when a batch is drawn, not when its quads are queued, so
                    // the quads of the old clip must go out first.
                    Rlgl.DrawRenderBatchActive();
                    if (clip < 0) Rlgl.DisableScissorTest();
                    else
                    {
                        var r = list.clips[clip];
                        Rlgl.EnableScissorTest();
                        // OpenGL rejects a negative scissor size, so such a size becomes 0 and
                        // hides the quad. A clip at x 10.6 with width 20.2 becomes 10 and 21.
                        Rlgl.Scissor((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
                    }
                    clipIndex = clip;
                    clipList = li;
                }
                if (wantGray != gray)
                {
                    // rlgl draws the pending batch itself when the shader changes, so no explicit
                    // flush is needed.
                    if (wantGray) RL.BeginShaderMode(overlayGray); else RL.EndShaderMode();
                    gray = wantGray;
                }
                // Makes room for all four vertices beforehand, so that a full batch is not drawn
                // halfway through a quad.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(tex);
                currentTex = tex;
                Rlgl.Begin(0x0007); // quads
                // counter-clockwise in a y-up frame: top-left, bottom-left, bottom-right, top-right
                Vertex(q.p0, q.uv0, q.c0);
                // The corners p0 to p3 run clockwise from the top-left, so they are sent in the
                // order 0, 3, 2, 1.
                Vertex(q.p3, q.uv3, q.c3);
                Vertex(q.p2, q.uv2, q.c2);
                Vertex(q.p1, q.uv1, q.c1);
                Rlgl.End();
                stats.overlayQuads++;
            }
        }
        // The last quads must be drawn before their shader, scissor and projection are taken away.
        Rlgl.DrawRenderBatchActive();
        if (gray) RL.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        stats.drawCalls += batches;
    }

    /// <summary>
    /// Colour and texture coordinate are current state that Vertex2f attaches to the point it adds,
    /// so the position has to come last.
    /// </summary>
    static void Vertex(Vector2 p, Vector2 uv, Color32 c)
    {
        Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---------------- GPU copies ----------------

    GpuMesh Ensure(Mesh mesh)
    {
        // A copy with the mesh's current version is used as it is; an older one is freed before
        // the new upload replaces it.
        if (mesh.backendData is GpuMesh g && g.version == mesh.version) return g;
        if (mesh.backendData is GpuMesh old) Unload(old);
        else meshesUploaded.Add(mesh);
        g = Upload(mesh);
        mesh.backendData = g;
        return g;
    }

    /// <summary>
    /// Splits the mesh into one native mesh per sub-mesh, each with its own compact set of
    /// vertices.
    /// </summary>
    static GpuMesh Upload(Mesh mesh)
    {
        var g = new GpuMesh { version = mesh.version, parts = new Rl.Mesh[mesh.subMeshCount] };
        var view = mesh.view;
        var verts = view.vertices;
        var normals = view.normals;
        var uvs = view.uv;
        var colors = view.colors32;
        var remap = new int[verts.Length];
        for (int s = 0; s < g.parts.Length; s++)
        {
            var tris = view.GetTriangles(s);
            // only the vertices this sub-mesh uses
            Array.Fill(remap, -1);
            // Numbers vertices in the order the triangles first use them: indices 7, 9, 12, 12, 9,
            // 15 become 0, 1, 2, 2, 1, 3, and used ends at 4.
            int used = 0;
            foreach (var i in tris) if (remap[i] < 0) remap[i] = used++;
            // Native indices are 16-bit. Above 65535 used vertices every triangle corner gets a
            // vertex of its own: 70000 vertices in 120000 triangles become 360000.
            bool indexed = used <= ushort.MaxValue;
            int count = indexed ? used : tris.Length;
            var rm = new Rl.Mesh { VertexCount = count, TriangleCount = tris.Length / 3 };
            // A sub-mesh without triangles keeps null pointers and a vertex count of 0, which
            // DrawSlot and Unload test before calling raylib.
            if (count > 0)
            {
                rm.Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
                rm.Normals = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
                rm.TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2), sizeof(float));
                rm.Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4), 1);
                if (indexed)
                {
                    rm.Indices = (ushort*)NativeMemory.Alloc((nuint)tris.Length, sizeof(ushort));
                    for (int k = 0; k < tris.Length; k++) rm.Indices[k] = (ushort)remap[tris[k]];
                    for (int v = 0; v < verts.Length; v++)
                        if (remap[v] >= 0) WriteVertex(rm, remap[v], v, verts, normals, uvs, colors);
                }
                else
                {
                    for (int k = 0; k < tris.Length; k++) WriteVertex(rm, k, tris[k], verts, normals, uvs, colors);
                }
                // Writes the GPU buffer ids into rm, so rm is stored only after this call; false
                // asks for static buffers.
                RL.UploadMesh(ref rm, false);
            }
            g.parts[s] = rm;
            g.triangles += rm.TriangleCount;
        }
        return g;
    }

    /// <summary>
    /// The struct is passed by value, but its pointers lead to the same native arrays. A channel
    /// the mesh lacks is an empty span and gets a default: zero normal, zero uv or white.
    /// </summary>
    static void WriteVertex(Rl.Mesh rm, int dst, int src, ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color32> c)
    {
        rm.Vertices[dst * 3] = v[src].X; rm.Vertices[dst * 3 + 1] = v[src].Y; rm.Vertices[dst * 3 + 2] = v[src].Z;
        var nn = n.Length > 0 ? n[src] : Vector3.Zero; // no normals: the shader lights the face fully
        rm.Normals[dst * 3] = nn.X; rm.Normals[dst * 3 + 1] = nn.Y; rm.Normals[dst * 3 + 2] = nn.Z;
        var t = uv.Length > 0 ? uv[src] : Vector2.Zero;
        rm.TexCoords[dst * 2] = t.X; rm.TexCoords[dst * 2 + 1] = t.Y;
        var col = c.Length > 0 ? c[src] : new Color32(255, 255, 255, 255);
        rm.Colors[dst * 4] = col.r; rm.Colors[dst * 4 + 1] = col.g; rm.Colors[dst * 4 + 2] = col.b; rm.Colors[dst * 4 + 3] = col.a;
    }

    static void Unload(GpuMesh g)
    {
        // UnloadMesh frees the GPU buffers and the CPU arrays (allocated with the C allocator above)
        foreach (var p in g.parts) if (p.VertexCount > 0) RL.UnloadMesh(p);
        // With no parts left, unloading the same copy again frees nothing twice.
        g.parts = Array.Empty<Rl.Mesh>();
    }

    Rl.Texture2D TextureOf(Texture t)
    {
        // A render texture is sampled through its colour attachment, which is created here if no
        // camera has drawn into it yet.
        if (t is RenderTexture rt) return Ensure(rt).target.Texture;
        var tex = (Texture2D)t;
        var g = tex.backendData as GpuTexture;
        if (g != null && g.version == tex.version && g.filter == tex.filterMode && g.wrap == tex.wrapMode) return g.texture;
        if (g == null)
        {
            g = new GpuTexture();
            tex.backendData = g;
            texturesUploaded.Add(tex);
        }
        var px = tex.pixels;
        fixed (Color32* data = px)
        {
            // only trilinear filtering samples the mipmap chain: point and bilinear read level 0 alone,
            // so the chain is made just for trilinear textures (software GL makes it slowly: 80 ms for a screen)
            bool mips = tex.mipChain && tex.filterMode == FilterMode.Trilinear;
            // True only when the pixels changed and the size did not. A change of filter or wrap
            // alone leaves the version equal and takes the reload path below.
            bool sameSize = g.texture.Id != 0 && g.texture.Width == tex.width && g.texture.Height == tex.height && g.version != tex.version;
            // UpdateTexture rewrites level 0 only, so a texture that has or needs mipmaps is
            // loaded afresh.
            if (sameSize && !mips && g.texture.Mipmaps == 1) RL.UpdateTexture(g.texture, data);
            else
            {
                if (g.texture.Id != 0) RL.UnloadTexture(g.texture);
                // rows go up bottom-first, as OpenGL stores them, so uv (0, 0) is the bottom-left
                uint id = Rlgl.LoadTexture(data, tex.width, tex.height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
                g.texture = new Rl.Texture2D { Id = id, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
                // Passed by reference because raylib stores the new level count in Mipmaps, which
                // the in-place check above reads next time.
                if (mips) RL.GenTextureMipmaps(ref g.texture);
            }
        }
        // A freshly loaded texture starts with default sampling, so filter and wrap are applied on
        // every refresh.
        RL.SetTextureFilter(g.texture, tex.filterMode switch
        {
            FilterMode.Point => Rl.TextureFilter.Point,
            FilterMode.Trilinear => Rl.TextureFilter.Trilinear,
            _ => Rl.TextureFilter.Bilinear,
        });
        RL.SetTextureWrap(g.texture, tex.wrapMode == TextureWrapMode.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        g.version = tex.version;
        g.filter = tex.filterMode;
        g.wrap = tex.wrapMode;
        return g.texture;
    }

    /// <summary>
    /// There is no version to compare, as the picture lives on the GPU; the target is made once, at
    /// the size read here, and kept until Release.
    /// </summary>
    GpuRenderTexture Ensure(RenderTexture rt)
    {
        if (rt.backendData is GpuRenderTexture g) return g;
        g = new GpuRenderTexture { target = RL.LoadRenderTexture(rt.width, rt.height) };
        rt.backendData = g;
        texturesUploaded.Add(rt);
        return g;
    }

    /// <summary>
    /// An asset without a GPU copy matches neither case and passes through. Clearing backendData
    /// makes the next draw upload again.
    /// </summary>
    public void Release(Texture t)
    {
        switch (t.backendData)
        {
            case GpuTexture g: if (g.texture.Id != 0) RL.UnloadTexture(g.texture); break;
            case GpuRenderTexture r: RL.UnloadRenderTexture(r.target); break;
        }
        t.backendData = null;
        texturesUploaded.Remove(t);
    }

    public void Release(Mesh m)
    {
        if (m.backendData is GpuMesh g) Unload(g);
        m.backendData = null;
        meshesUploaded.Remove(m);
    }

    // ---------------- readback ----------------

    /// <summary>Reads a rectangle of the screen (as drawn so far) or a render texture, bottom row first.</summary>
    public void ReadPixels(RenderTexture? source, int x, int y, int w, int h, Span<Color32> dst, int screenWidth, int screenHeight)
    {
        // Requested pixels outside the source, and all of them on an early return, stay
        // transparent black.
        dst.Clear();
        Rlgl.DrawRenderBatchActive(); // pending 2D quads must reach the framebuffer first
        int fw, fh;
        Color32[] full;
        if (source != null)
        {
            var rt = Ensure(source);
            fw = source.width; fh = source.height;
            full = new Color32[fw * fh];
            // raylib allocates this buffer, so it is copied and then given back through MemFree.
            var data = Rlgl.ReadTexturePixels(rt.target.Texture.Id, fw, fh, Rl.PixelFormat.UncompressedR8G8B8A8);
            if (data == null) return;
            new ReadOnlySpan<Color32>(data, fw * fh).CopyTo(full); // render textures come bottom row first
            RL.MemFree(data);
        }
        else
        {
            // the framebuffer's size as the window library reads the screen
            var scale = RL.GetWindowScaleDPI();
            // Window units times the display scale: 800 units at 1.5 make 1200 pixels.
            fw = (int)(RL.GetScreenWidth() * scale.X);
            fh = (int)(RL.GetScreenHeight() * scale.Y);
            if (fw <= 0 || fh <= 0) return;
            // When the sizes agree, only the requested rectangle is read. Otherwise the whole
            // framebuffer is read and scaled first, because the rectangle is in the game's pixels.
            if (fw == screenWidth && fh == screenHeight)
            {
                ReadScreen(x, y, w, h, dst, fw, fh);
                return;
            }
            full = new Color32[fw * fh];
            ReadScreen(0, 0, fw, fh, full, fw, fh);
            // fw and fh go in as the framebuffer's size and come out as the scaled one, which the
            // copy below indexes with.
            full = Resample(full, fw, fh, screenWidth, screenHeight, out fw, out fh);
        }
        for (int row = 0; row < h; row++)
        {
            int sy = y + row;
            if (sy < 0 || sy >= fh) continue;
            for (int col = 0; col < w; col++)
            {
                int sx = x + col;
                if (sx < 0 || sx >= fw) continue;
                dst[row * w + col] = full[sy * fw + sx];
            }
        }
    }

    /// <summary>
    /// Reads a rectangle of the screen's framebuffer (fw × fh) into <paramref name="dst"/> (w × h,
    /// cleared already): OpenGL hands rows bottom first, as the engine keeps them. Alpha reads as
    /// opaque (the framebuffer's alpha is not the picture's). Parts outside the framebuffer stay clear.
    /// </summary>
    static void ReadScreen(int x, int y, int w, int h, Span<Color32> dst, int fw, int fh)
    {
        // Clips the request to the framebuffer: x = -5 with w = 20 gives x0 = 0, x1 = 15 and 15
        // columns to read.
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(fw, x + w), y1 = Math.Min(fh, y + h);
        if (x1 <= x0 || y1 <= y0) return;
        int rw = x1 - x0, rh = y1 - y0;
        if (rw == w && rh == h)
        {
            // Nothing was clipped, so OpenGL writes straight into dst; four-byte pixels leave no
            // padding between rows.
            fixed (Color32* p = dst) glReadPixels(x0, y0, rw, rh, GL_RGBA, GL_UNSIGNED_BYTE, p);
            Opaque(dst.Slice(0, w * h));
            return;
        }
        var part = new Color32[rw * rh];
        fixed (Color32* p = part) glReadPixels(x0, y0, rw, rh, GL_RGBA, GL_UNSIGNED_BYTE, p);
        for (int row = 0; row < rh; row++)
        {
            var line = part.AsSpan(row * rw, rw);
            Opaque(line);
            // Shifts each row past the clipped edge: with x = -5 it starts at column 5 of dst.
            line.CopyTo(dst.Slice((y0 - y + row) * w + (x0 - x), rw));
        }
    }

    /// <summary>Sets every pixel's alpha to 255 (four pixels or more at a time: on a little-endian machine alpha is the high byte of each RGBA word).</summary>
    static void Opaque(Span<Color32> pixels)
    {
        var words = MemoryMarshal.Cast<Color32, uint>(pixels);
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = 0; i < pixels.Length; i++) pixels[i].a = 255;
            return;
        }
        int i0 = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var vectors = MemoryMarshal.Cast<uint, System.Numerics.Vector<uint>>(words);
            var mask = new System.Numerics.Vector<uint>(0xFF000000u);
            for (int v = 0; v < vectors.Length; v++) vectors[v] |= mask;
            // The cast to vectors drops an incomplete last one: 19 pixels at 8 per vector give 2
            // vectors, i0 = 16, and the loop below does the last three.
            i0 = vectors.Length * System.Numerics.Vector<uint>.Count;
        }
        for (int i = i0; i < words.Length; i++) words[i] |= 0xFF000000u;
    }

    /// <summary>Nearest-pixel scaling of a framebuffer read whose size differs from the game's screen size.</summary>
    static Color32[] Resample(Color32[] src, int sw, int sh, int dw, int dh, out int ow, out int oh)
    {
        // At least one pixel each way, so the divisions below never divide by zero. They round
        // down: from 1200 to 800 wide, x = 3 reads column 3 * 1200 / 800 = 4.
        ow = Math.Max(1, dw); oh = Math.Max(1, dh);
        var result = new Color32[ow * oh];
        for (int y = 0; y < oh; y++)
            for (int x = 0; x < ow; x++)
                result[y * ow + x] = src[Math.Min(sh - 1, y * sh / oh) * sw + Math.Min(sw - 1, x * sw / ow)];
        return result;
    }

    /// <summary>
    /// Must run while the window's OpenGL context still exists, because each step frees GPU
    /// objects.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Walks a copy, since Release removes the asset from the list.
        foreach (var m in meshesUploaded.ToArray()) Release(m);
        foreach (var t in texturesUploaded.ToArray()) Release(t);
        foreach (var p in programs.Values) RL.UnloadShader(p.shader);
        programs.Clear();
        // The id is still 0 if Init never got as far as loading this shader.
        if (overlayGray.Id != 0) RL.UnloadShader(overlayGray);
    }
}
