/*
 * Draws one camera's live particle systems, then lines, then trails, as textured, alpha-blended
 * quads sent through rlgl. DrawEffects sets the shared render state once and restores culling and
 * depth writes at the end. Each group of quads starts in BeginQuads, which binds the texture and
 * opens the batch; Quad or Ribbon adds vertices, and Rlgl.End must close it. Nothing is sorted
 * here and depth writes are off, so overlapping effects blend in submission order.
 */
using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Kestrel.Raylib;

/// <summary>Particles, lines and trails: camera-facing quads and ribbons drawn after the meshes of a camera.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    Engine? drawingEngine;

    void DrawEffects(Camera cam)
    {
        var fx = drawingEngine?.FindModule<EffectsModule>();
        if (fx == null) return;
        var systems = fx.liveParticleSystems;
        var lines = fx.liveLines;
        var trails = fx.liveTrails;
        if (systems.Count == 0 && lines.Count == 0 && trails.Count == 0) return;

        // Rlgl queues vertices, so whatever is pending must be flushed before the state changes,
        // or it would be drawn with culling and depth writes off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        var camPos = cam.transform.position;
        var right = cam.transform.right;
        var up = cam.transform.up;
        // World height of one pixel: at any distance for an orthographic camera, at distance 1 for
        // perspective. With orthographicSize 5 and 1000 pixels it is 10 / 1000 = 0.01; with a 90
        // degree field of view it is 0.002, scaled by distance below.
        float pixelToWorld = cam.orthographic
            ? 2f * cam.orthographicSize / MathF.Max(1f, cam.pixelRect.height)
            : 2f * MathF.Tan(cam.fieldOfView * 0.5f * MathEx.Deg2Rad) / MathF.Max(1f, cam.pixelRect.height);

        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!EngineObject.IsAlive(ps) || !cam.Draws(ps.layer) || ps.particleCount == 0) continue;
            var mat = ps.material;
            BeginQuads(mat);
            bool points = ps.renderMode != ParticleSystemRenderMode.Billboard;
            foreach (var p in ps.particles)
            {
                float half = p.size * 0.5f;
                // Outside Billboard mode the size is in pixels: size 8 at 0.01 units per pixel
                // gives a half extent of 0.04.
                if (points) half *= (cam.orthographic ? 1f : Vector3.Distance(camPos, p.position)) * pixelToWorld;
                Quad(p.position, right * half, up * half, (Color32)p.color);
            }
            Rlgl.End();
            stats.drawCalls++;
        }
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!EngineObject.IsAlive(l) || !cam.Draws(l.layer)) continue;
            Ribbon(l.GetPoints(), l.material, camPos, l.loop);
        }
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            if (!EngineObject.IsAlive(t) || !cam.Draws(t.layer)) continue;
            Ribbon(t.GetPoints(), t.material, camPos, false);
        }
        // The effects must be flushed while their own state is still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    void BeginQuads(Material? mat)
    {
        var tex = mat != null && EngineObject.IsAlive(mat) ? mat.mainTexture : null;
        // Without a live texture, rlgl's default white one leaves the vertex colours unchanged.
        uint id = tex != null && EngineObject.IsAlive(tex) ? TextureOf(tex).Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(id);
        Rlgl.Begin(7); // quads
    }

    /// <summary>
    /// r and u are half extents; corners run counter-clockwise from top left.
    /// </summary>
    static void Quad(Vector3 c, Vector3 r, Vector3 u, Color32 col)
    {
        Rlgl.Color4ub(col.r, col.g, col.b, col.a);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
    }

    /// <summary>A strip through the points that turns its face toward the camera.</summary>
    void Ribbon(ReadOnlySpan<LinePoint> pts, Material? mat, Vector3 camPos, bool loop)
    {
        int n = pts.Length;
        if (n < 2) return;
        BeginQuads(mat);
        // Four points give three segments, or four when looped, where the modulo joins the last
        // point to the first.
        int segments = loop ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var dir = b.position - a.position;
            // The cross product is zero when the points coincide or the segment points straight at
            // the camera, leaving no direction to widen in.
            var side = MathEx.Normalize(Vector3.Cross(dir, camPos - (a.position + b.position) * 0.5f));
            if (side == Vector3.Zero) continue;
            var sa = side * (a.width * 0.5f);
            var sb = side * (b.width * 0.5f);
            Color32 ca = a.color, cb = b.color;
            Rlgl.Color4ub(ca.r, ca.g, ca.b, ca.a);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.position.X + sa.X, a.position.Y + sa.Y, a.position.Z + sa.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.position.X - sa.X, a.position.Y - sa.Y, a.position.Z - sa.Z);
            Rlgl.Color4ub(cb.r, cb.g, cb.b, cb.a);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.position.X - sb.X, b.position.Y - sb.Y, b.position.Z - sb.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.position.X + sb.X, b.position.Y + sb.Y, b.position.Z + sb.Z);
        }
        Rlgl.End();
        stats.drawCalls++;
    }
}
