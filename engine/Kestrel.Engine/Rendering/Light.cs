using System.Numerics;

namespace Kestrel;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

/// <summary>
/// A light. The renderer uses one directional light (the first enabled one) plus the ambient
/// colour of <see cref="RenderSettings"/>; the light shines along its transform's +z.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Layers lit (all by default; the renderer lights every layer).</summary>
    public int cullingMask = -1;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    internal override void EngineEnable() => RenderModule.Of(Engine.Current).Add(this);
    internal override void EngineDisable() => RenderModule.Of(Engine.Current).Remove(this);
    internal override void EngineDestroy() => RenderModule.Of(Engine.Current).Remove(this);
}

/// <summary>Scene-wide lighting of the running engine.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from every side.</summary>
    public static Color ambientLight
    {
        get => RenderModule.current.ambientLight;
        set => RenderModule.current.ambientLight = value;
    }

    /// <summary>The directional light the renderer uses, or empty.</summary>
    public static Light? sun => RenderModule.current.mainLight;
}
