using Kestrel;

namespace Stillshot;

/// <summary>
/// The running stages' track map. So far only what a stage's start needs: the current map and
/// the removal of its runners' markers.
/// </summary>
public class TrackMapBehaviour : RectTransformBehaviour
{
    static readonly CurrentInstance<TrackMapBehaviour> current = new();

    /// <summary>The markers of the runners on the map.</summary>
    [NotCopied] public readonly List<SceneObject> m_markers = new();
    /// <summary>The template marker copied for each runner (switched off on the map itself).</summary>
    public SceneObject? m_sample;

    public static TrackMapBehaviour? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        if (EngineObject.IsAlive(m_sample)) CUtility.Inactive(m_sample);
    }

    /// <summary>A marker for a computer-run host: a copy of the template marker on the map; nothing for none or the player's own figure.</summary>
    public void Register(HostBehaviour? host)
    {
        if (!EngineObject.IsAlive(host) || host.IsPlayer() || !EngineObject.IsAlive(m_sample)) return;
        var rect = Transform();
        var marker = EngineObject.Instantiate(m_sample, EngineObject.IsAlive(rect) ? rect : null);
        CUtility.Active(marker);
        m_markers.Add(marker);
    }

    public override void OnDestruct()
    {
        current.Release(this);
    }

    /// <summary>Destroys every marker and empties the list.</summary>
    public void Clear()
    {
        foreach (var marker in m_markers)
            if (EngineObject.IsAlive(marker)) EngineObject.Destroy(marker);
        m_markers.Clear();
    }
}
