using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// A short elastic pop: the local scale jumps <see cref="Power"/> above its rest scale, falls along
/// half a cosine to <see cref="Power"/> below it and settles exactly at rest, then the component
/// switches itself off. It counts in unscaled time (capped at 1/30 s a frame), so it also plays while
/// the game is paused. With <see cref="AutoStart"/> the object pops into view when it starts.
/// </summary>
public class ChubbyBehaviour : Behaviour
{
    [NotCopied] public Transform? m_transform;
    [NotCopied] public SceneObject? m_gameObject;
    /// <summary>The UI image on the same object, or empty.</summary>
    [NotCopied] public Kestrel.UI.Image? m_image;
    /// <summary>The scale the pop returns to (captured at creation and when a pop starts from rest).</summary>
    [NotCopied] public Vector3 vBaseScale;
    /// <summary>Amount added to each popped axis.</summary>
    public float Power = 0.025f;
    /// <summary>The phase advances by 20 × this radians per second.</summary>
    public float fSpeed = 1f;
    /// <summary>Phase of the pop, 0 to π.</summary>
    public float time;
    /// <summary>Unscaled seconds before the first pop frame; counts down once.</summary>
    public float delay;
    public bool AutoStart = true;
    /// <summary>The nearest button on the object or its ancestors.</summary>
    [NotCopied] public ButtonBehaviour? buttonbehaviour;
    [NotCopied] public objDefaultScale? m_objDefaultScale;
    /// <summary>The pop changes the z scale too.</summary>
    public bool is3D;

    public override void OnCreate()
    {
        if (m_transform) return;
        m_transform = transform;
        m_gameObject = sceneObject;
        m_image = Alive(GetComponent<Kestrel.UI.Image>());
        buttonbehaviour = Alive(GetComponentInParent<ButtonBehaviour>());
        m_objDefaultScale = Alive(GetComponent<objDefaultScale>());
        vBaseScale = transform.localScale;
    }

    static T? Alive<T>(T? c) where T : Component => EngineObject.IsAlive(c) ? c : null;

    public Transform Transform()
    {
        if (!m_transform) OnCreate();
        return transform;
    }

    public SceneObject _GameObject()
    {
        if (!m_transform) OnCreate();
        return sceneObject;
    }

    public Kestrel.UI.Image? Image() => Alive(m_image);

    /// <summary>The rest scale: the recorded authored scale when the object has one, else <see cref="vBaseScale"/>.</summary>
    public Vector3 GetDefaultScale()
        => EngineObject.IsAlive(m_objDefaultScale) ? m_objDefaultScale.GetDefaultScale() : vBaseScale;

    public override void OnFirstFrame()
    {
        if (!AutoStart)
        {
            enabled = false;
            return;
        }
        Transform().localScale = Vector3.Zero;
        if (delay <= 0f) ON(0f, false);
        else if (Image() is Kestrel.UI.Image image) image.enabled = false;
    }

    /// <summary>Starts a pop; ignored while one runs unless forced (a forced restart keeps the earlier rest scale).</summary>
    public void ON(float gate, bool force)
    {
        if (gate > 0f) return;
        if (enabled && !force) return;
        if (!enabled) vBaseScale = Transform().localScale;
        time = 0f;
        enabled = true;
    }

    /// <summary>For click bindings.</summary>
    public void OnClick() => ON(0f, false);

    /// <summary>The queued-call form: a boolean argument forces the restart.</summary>
    public void funcON(object? sender, object? argument)
    {
        if (!this) return;
        ON(0f, argument is bool force && force);
    }

    public override void OnFrame()
    {
        float dt = CUtility.DeltaTime(false);
        if (delay > 0f)
        {
            delay -= dt;
            return;
        }
        float c = MathF.Cos(time);
        time += dt * fSpeed * 20f;
        var rest = GetDefaultScale();
        var t = Transform();
        if (time >= 3.1415927f)
        {
            t.localScale = rest;
            time = 3.1415927f;
            enabled = false;
        }
        else
        {
            float d = c * Power;
            t.localScale = new Vector3(rest.X + d, rest.Y + d, is3D ? rest.Z + d : rest.Z);
        }
        if (Image() is Kestrel.UI.Image image && !image.enabled) image.enabled = true;
    }
}

/// <summary>Records the object's local scale as authored, for pops to return to.</summary>
public class objDefaultScale : Behaviour
{
    [NotCopied] public Vector3 vDefaultScale;

    public override void OnCreate() => vDefaultScale = transform.localScale;

    public Vector3 GetDefaultScale() => vDefaultScale;
}
