using Kestrel;

namespace Stillshot;

/// <summary>
/// Shows a hit: every renderer under the object flickers between the white-out look and its own
/// look at 10 Hz for one second of game time, ends on its own look and the component switches
/// itself off. It plays once, from the first frame in which it is enabled on an active object; a
/// finished one that is enabled again only restores the own look and switches off.
/// <para>
/// At creation every renderer under the object (inactive ones included) gets a
/// <see cref="MaterialProperty"/>, or keeps the one it has, so flickers over the same renderer
/// share one snapshot. A renderer destroyed during the flicker is skipped.
/// </para>
/// </summary>
public class DamageFlick : TransformBehaviour
{
    /// <summary>The material effect of each renderer under the object, in the engine's order.</summary>
    [NotCopied] public readonly List<MaterialProperty> m_properties = new();

    /// <summary>Remaining flicker time in seconds (game time); never re-armed.</summary>
    [NotCopied] public float fTime = 1f;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var renderers = _GameObject().GetComponentsInChildren<Renderer>(includeInactive: true);
        foreach (var r in renderers)
        {
            var property = r.GetComponent<MaterialProperty>();
            if (!EngineObject.IsAlive(property)) property = r.sceneObject.AddComponent<MaterialProperty>();
            m_properties.Add(property);
        }
    }

    public override void OnFrame()
    {
        // white-out in the first half of every tenth of a second left: [0.1k, 0.1k + 0.05)
        int phase = (int)(fTime * 20f % 2f);
        if (phase == 0) Whiteout();
        else Restore();

        if (fTime > 0f) fTime -= Time.deltaTime;
        else
        {
            Restore();
            if (enabled) enabled = false;
        }
    }

    void Whiteout()
    {
        foreach (var p in m_properties)
            if (EngineObject.IsAlive(p)) p.SetColor();
    }

    void Restore()
    {
        foreach (var p in m_properties)
            if (EngineObject.IsAlive(p)) p.Restore();
    }
}
