using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// Paints a vertical two-colour gradient behind everything a camera draws: at creation it builds its
/// own orthographic camera and a flat quad with the two colours on its vertices, both on the layer
/// reserved for the gradient, and makes the background camera stop clearing colour and stop drawing
/// that layer. The gradient camera draws just before it.
/// </summary>
public class GradientBackground : Behaviour
{
    public const string MissingCameraMessage = "Must need reference background camera.";

    public Camera? backgroundCam;
    public Color topColor = new(0f, 0f, 1f, 1f);
    public Color bottomColor = new(1f, 1f, 1f, 1f);
    /// <summary>The layer or layers reserved for the gradient.</summary>
    public int gradientLayerMask;
    /// <summary>A material that shows the mesh's vertex colours.</summary>
    public Material? vertexColorOnly;
    /// <summary>Apply <see cref="topColor"/> and <see cref="bottomColor"/> again every frame.</summary>
    public bool updateImmediately;
    [NotCopied] public Mesh? gradientMesh;
    [NotCopied] public Camera? gradientCam;
    [NotCopied] public SceneObject? gradientPlane;

    public override void OnCreate()
    {
        if (!EngineObject.IsAlive(backgroundCam))
        {
            Log.Error(MissingCameraMessage, this);
            return;
        }
        int layer = HighestLayer(gradientLayerMask);
        if (layer < 0)
        {
            Log.Error($"Gradient background on '{name}': the layer mask 0x{(uint)gradientLayerMask:X8} names no layer; nothing is built", this);
            return;
        }
        backgroundCam.clearFlags = CameraClearFlags.Depth;
        backgroundCam.cullingMask &= ~gradientLayerMask;
        gradientCam = CreateCamera();
        gradientPlane = CreatePlane(layer);
    }

    /// <summary>The highest layer set in the mask, read unsigned (so layer 31 counts); -1 for an empty mask.</summary>
    public static int HighestLayer(int mask)
    {
        uint bits = unchecked((uint)mask);
        int layer = -1;
        while (bits > 0)
        {
            bits >>= 1;
            layer++;
        }
        return layer;
    }

    Camera CreateCamera()
    {
        var o = new SceneObject("GradientCamera");
        var camera = o.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1f;
        camera.clearFlags = CameraClearFlags.Depth;
        camera.allowHDR = false;
        camera.allowMSAA = false;
        camera.depth = backgroundCam!.depth - 1f;
        camera.cullingMask = gradientLayerMask;
        o.transform.SetParent(transform, false);
        o.transform.localPosition = Vector3.Zero;
        return camera;
    }

    SceneObject CreatePlane(int layer)
    {
        var mesh = new Mesh("Gradient")
        {
            vertices = new[] { new Vector3(-100f, 1f, 1f), new Vector3(100f, 1f, 1f), new Vector3(-100f, -1f, 1f), new Vector3(100f, -1f, 1f) },
            colors = new[] { topColor, topColor, bottomColor, bottomColor },
            triangles = new[] { 0, 1, 2, 1, 3, 2 },
        };
        meshColors = (topColor, bottomColor);
        mesh.RecalculateBounds();
        gradientMesh = mesh;

        var o = new SceneObject("GradientPlane");
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = vertexColorOnly;
        o.layer = layer;
        o.transform.SetParent(transform, false);
        o.transform.localPosition = Vector3.Zero;
        return o;
    }

    /// <summary>Stores both colours and gives the quad's vertices (top, top, bottom, bottom) when the quad exists.</summary>
    public void SetColor(Color top, Color bottom)
    {
        topColor = top;
        bottomColor = bottom;
        if (!EngineObject.IsAlive(gradientMesh)) return;
        // the same colours again change nothing: the quad is not sent to the GPU again every frame
        if (meshColors.HasValue && meshColors.Value == (top, bottom)) return;
        gradientMesh.colors = new[] { top, top, bottom, bottom };
        meshColors = (top, bottom);
    }

    (Color top, Color bottom)? meshColors;

    public override void OnFrame()
    {
        if (updateImmediately) SetColor(topColor, bottomColor);
    }

    public override void OnDestruct()
    {
        if (EngineObject.IsAlive(gradientMesh)) EngineObject.Destroy(gradientMesh);
    }
}
