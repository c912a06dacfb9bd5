/*
 * Measures a plain raylib baseline in a child process and brings its numbers back as text. The
 * parent calls Run, which starts this same program with the peer's name and parses two prefixed
 * lines from its standard output. On the child's side a BareScene is filled through Add and
 * ReadView, and Draw then times the frames that PrintSamples writes out. Draw reads the stored
 * shapes, camera and light, so both must be filled in before it. PrintSamples writes only the
 * samples line; the peer must print the draw-call line too, or Run returns null.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Kestrel;
using Kestrel.Raylib;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Bench;

/// <summary>
/// The running of a window bench's bare peer: a second window in this process would share GL
/// state, so the peer runs in its own process (this program, named after it) and prints its frame
/// times as one "bare samples:" line.
/// </summary>
static class BarePeer
{
    /// <summary>
    /// Written by PrintSamples and matched by Run, so both ends of the pipe stay in step through
    /// this one constant.
    /// </summary>
    const string SamplesLine = "bare samples:";
    const string CallsLine = "bare draw calls per frame:";

    /// <summary>Runs the peer for <paramref name="frames"/> frames; null (and the peer's output printed) when it failed.</summary>
    public static (List<double> samples, double drawCalls)? Run(string peer, string bench, int frames, params string[] extra)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true };
        // Under the dotnet host the process path is dotnet itself, so the assembly has to come
        // first, ahead of the peer's own arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        psi.ArgumentList.Add(peer);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add(frames.ToString(CultureInfo.InvariantCulture));
        foreach (var a in extra) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child that fills the pipe would block on writing while
        // the parent blocked on its exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var samples = output.Split('\n').FirstOrDefault(l => l.StartsWith(SamplesLine, StringComparison.Ordinal));
        var callsLine = output.Split('\n').FirstOrDefault(l => l.StartsWith(CallsLine, StringComparison.Ordinal));
        if (p.ExitCode != 0 || samples == null || callsLine == null)
        {
            Console.WriteLine($"{bench}: the bare peer failed:\n" + output);
            return null;
        }
        // "bare samples: 1.5,2" gives [1.5, 2]; trimming drops the space after the prefix and a
        // carriage return at the end. A samples line with no numbers gives an empty list, not
        // null.
        var list = samples[SamplesLine.Length..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToList();
        return (list, double.Parse(callsLine[CallsLine.Length..], CultureInfo.InvariantCulture));
    }

    /// <summary>The peer's side: its frame times for <see cref="Run"/> to read.</summary>
    public static void PrintSamples(List<double> times)
        => Console.WriteLine(SamplesLine + " " + string.Join(",", times.Select(t => t.ToString("0.###", CultureInfo.InvariantCulture))));
}

/// <summary>
/// What a bare peer draws: meshes with their world matrices and colours, the camera and the light,
/// read once from a headless engine; <see cref="Draw"/> draws them with a plain raylib loop (no
/// engine, no renderer of ours) and the engine's GLSL program at 540x960.
/// </summary>
sealed unsafe class BareScene
{
    public const int Width = 540, Height = 960;

    record struct Item(Rl.Mesh mesh, Matrix4x4 model, Rl.Color color);

    readonly List<(Kestrel.Mesh mesh, Matrix4x4 model, Color color)> shapes = new();
    Matrix4x4 view;
    Vector3 lightDir, lightColor, ambient;
    float fov, near, far;
    Color32 sky;

    public int Count => shapes.Count;

    public void Add(Kestrel.Mesh mesh, Matrix4x4 model, Color color) => shapes.Add((mesh, model, color));

    /// <summary>Reads the camera and the scene's light (the sun and the ambient light).</summary>
    public void ReadView(Camera cam)
    {
        // Negates view-space z after the camera transform: a point at z = 5 ends up at -5, in
        // front of an OpenGL camera, which looks along -Z. The mirroring also reverses triangle
        // winding, which is why Draw swaps the culled face.
        view = cam.worldToCameraMatrix * Matrix4x4.CreateScale(1, 1, -1);
        fov = cam.fieldOfView; near = cam.nearClipPlane; far = cam.farClipPlane; sky = cam.backgroundColor;
        // A sun must be set before this call; without one the next line throws.
        var sun = RenderSettings.sun!;
        lightDir = Vector3.Normalize(sun.direction);
        lightColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
        var a = RenderSettings.ambientLight;
        ambient = new Vector3(a.r, a.g, a.b);
    }

    /// <summary>Opens a window, draws <see cref="RenderBench.WarmupFrames"/> frames and then the measured ones, closes it; the measured frame times.</summary>
    public List<double> Draw(string title, int frames)
    {
        RL.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        RL.SetConfigFlags(Rl.ConfigFlags.AlwaysRunWindow);
        RL.InitWindow(Width, Height, title);
        // Zero leaves raylib's frame limiter off, so the times are not padded up to a target rate.
        RL.SetTargetFPS(0);
        var shader = RL.LoadShaderFromMemory(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        var material = RL.LoadMaterialDefault();
        material.Shader = shader;
        // Uniforms keep their values in the program, and light does not change during the run, so
        // they are set once outside the timed loop.
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightDir"), lightDir, Rl.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightColor"), lightColor, Rl.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "ambient"), ambient, Rl.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "texTransform"), new Vector4(0, 0, 1, 1), Rl.ShaderUniformDataType.Vec4);

        var uploaded = new Dictionary<Kestrel.Mesh, Rl.Mesh>();
        var items = new List<Item>();
        foreach (var (mesh, model, color) in shapes)
        {
            // Shapes that share a mesh share one upload: three shapes on one mesh make three items
            // but one set of buffers.
            if (!uploaded.TryGetValue(mesh, out var rm)) uploaded[mesh] = rm = Upload(mesh);
            var c = (Color32)color;
            // System.Numerics keeps translation in the last row, raylib in the last column, hence
            // the transpose here and for the view.
            items.Add(new Item(rm, Matrix4x4.Transpose(model), new Rl.Color(c.r, c.g, c.b, c.a)));
        }
        var itemArray = items.ToArray();
        // Raymath already returns raylib's layout, so this one is not transposed. The cast
        // matters: 540 / 960 is 0.5625 as a float but 0 in integers.
        var proj = Rl.Raymath.MatrixPerspective(fov * MathEx.Deg2Rad, (float)Width / Height, near, far);
        var viewRl = Matrix4x4.Transpose(view);

        var times = new List<double>(frames);
        long last = 0;
        for (int f = 0; f < RenderBench.WarmupFrames + frames; f++)
        {
            RL.BeginDrawing();
            // Flushes anything batched before the viewport, matrices and culling change under it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(0, 0, Width, Height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, Width, Height);
            Rlgl.ClearColor(sky.r, sky.g, sky.b, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.MatrixMode(Rl.MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(proj);
            Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(viewRl);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            // Culls front faces instead of back ones, to match the winding mirrored by the view; 1
            // restores back-face culling after the scene.
            Rlgl.SetCullFace(0);
            foreach (var it in itemArray)
            {
                material.Maps[0].Color = it.color;
                RL.DrawMesh(it.mesh, material, it.model);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.MatrixMode(Rl.MatrixMode.Projection);
            // Only the projection was pushed, so it is popped; the model-view matrix is simply
            // reset to identity.
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            Rlgl.DisableScissorTest();
            RL.EndDrawing();
            // Taken after EndDrawing, so a sample runs from one frame's end to the next and
            // includes the buffer swap. The last warm-up frame supplies the first start time, so
            // at least one warm-up frame is needed.
            long now = Program.Now();
            if (f >= RenderBench.WarmupFrames) times.Add(Program.Ms(last, now));
            last = now;
        }
        RL.CloseWindow();
        return times;
    }

    /// <summary>
    /// Copies a mesh into raylib's flat arrays and uploads it. Normals and uv need an entry for
    /// each vertex, and indices are 16-bit, so the highest usable vertex index is 65,535.
    /// </summary>
    static Rl.Mesh Upload(Kestrel.Mesh mesh)
    {
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var t = mesh.triangles;
        var rm = new Rl.Mesh { VertexCount = v.Length, TriangleCount = t.Length / 3 };
        // Unmanaged memory gives raylib pointers the garbage collector cannot move. It is not
        // zeroed, so the loops below must fill each element.
        rm.Vertices = (float*)NativeMemory.Alloc((nuint)v.Length * 3, sizeof(float));
        rm.Normals = (float*)NativeMemory.Alloc((nuint)v.Length * 3, sizeof(float));
        rm.TexCoords = (float*)NativeMemory.Alloc((nuint)v.Length * 2, sizeof(float));
        rm.Colors = (byte*)NativeMemory.Alloc((nuint)v.Length * 4, 1);
        rm.Indices = (ushort*)NativeMemory.Alloc((nuint)t.Length, sizeof(ushort));
        for (int i = 0; i < v.Length; i++)
        {
            rm.Vertices[i * 3] = v[i].X; rm.Vertices[i * 3 + 1] = v[i].Y; rm.Vertices[i * 3 + 2] = v[i].Z;
            rm.Normals[i * 3] = n[i].X; rm.Normals[i * 3 + 1] = n[i].Y; rm.Normals[i * 3 + 2] = n[i].Z;
            rm.TexCoords[i * 2] = uv[i].X; rm.TexCoords[i * 2 + 1] = uv[i].Y;
            for (int k = 0; k < 4; k++) rm.Colors[i * 4 + k] = 255;
        }
        for (int i = 0; i < t.Length; i++) rm.Indices[i] = (ushort)t[i];
        // Passed by ref because the upload writes the GPU buffer ids into rm, which DrawMesh
        // needs; false asks for static buffers.
        RL.UploadMesh(ref rm, false);
        return rm;
    }
}
