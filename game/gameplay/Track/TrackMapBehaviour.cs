using Kestrel;

namespace Stillshot;

/// <summary>
/// The running stages' track map: a bar whose fill shows the player's progress along the track,
/// one marker per computer-run host sliding along it, and the player's own marker placed in the
/// scene. A host's progress is its track position (world x over the finish's world x). Markers are
/// copies of the hidden template <see cref="m_sample"/>, made when a host starts play and thrown
/// away at the next stage start.
/// <para>A map without its fill or its template skips that work (logged once).</para>
/// </summary>
public class TrackMapBehaviour : RectTransformBehaviour
{
    static readonly CurrentInstance<TrackMapBehaviour> current = new();

    /// <summary>The player's progress bar: the first gauge on the map or its active children, found at creation.</summary>
    [NotCopied] public FillAmountBehaviour? m_fill;
    /// <summary>The markers made by <see cref="Register"/>, in order of registration.</summary>
    [NotCopied] public readonly List<TrackMapHostBehaviour> m_markers = new();
    /// <summary>The template marker copied for each host (hidden on the map itself).</summary>
    public TrackMapHostBehaviour? m_sample;

    bool warnedNoFill;
    bool warnedNoSample;

    /// <summary>The current map; empty when none.</summary>
    public static TrackMapBehaviour? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
        var fill = GetComponentInChildren<FillAmountBehaviour>();
        m_fill = EngineObject.IsAlive(fill) ? fill : null;
        if (EngineObject.IsAlive(m_sample)) CUtility.Inactive(m_sample.sceneObject);
    }

    public override void OnDestruct()
    {
        current.Release(this);
    }

    /// <summary>The fill follows the player's track position (the gauge keeps it within 0..1); without a player it stays.</summary>
    public override void OnFrame()
    {
        var player = PlayerBehaviour.Get();
        if (player == null) return;
        if (!EngineObject.IsAlive(m_fill))
        {
            if (!warnedNoFill) Log.Warning($"Track map '{name}' has no fill bar: the player's progress is not shown", this);
            warnedNoFill = true;
            return;
        }
        m_fill.Set(player.GetTrackPosition());
    }

    /// <summary>
    /// A marker for a computer-run host: a copy of the template under the map, shown and bound to
    /// the host. Nothing for none or for the player's own figure (the scene's player marker shows it).
    /// </summary>
    public void Register(HostBehaviour? host)
    {
        if (!EngineObject.IsAlive(host) || host.IsPlayer()) return;
        if (!EngineObject.IsAlive(m_sample))
        {
            if (!warnedNoSample) Log.Warning($"Track map '{name}' has no template marker: runners get no marker", this);
            warnedNoSample = true;
            return;
        }
        var rect = Transform();
        var marker = EngineObject.Instantiate(m_sample, EngineObject.IsAlive(rect) ? rect : null);
        if (!EngineObject.IsAlive(marker)) return;
        CUtility.Active(marker.sceneObject);
        marker.Set(host);
        m_markers.Add(marker);
    }

    /// <summary>Destroys every registered marker's object and empties the list; the template and the player's marker stay.</summary>
    public void Clear()
    {
        foreach (var marker in m_markers)
            if (EngineObject.IsAlive(marker)) EngineObject.Destroy(marker.sceneObject);
        m_markers.Clear();
    }
}

/// <summary>
/// One host's marker on the track map: it slides along its parent bar with the host's track
/// position, held between the bar's two ends, keeping its height on the bar. A marker whose host
/// is gone stays where it is.
/// </summary>
public class TrackMapHostBehaviour : RectTransformBehaviour
{
    /// <summary>The host the marker follows.</summary>
    [NotCopied] public HostBehaviour? m_host;
    /// <summary>The bar's length in its own units (the parent rectangle's width), measured when the marker starts.</summary>
    [NotCopied] public float fWidth;

    /// <summary>Binds the marker to a host; an empty host leaves the binding as it is.</summary>
    public void Set(HostBehaviour? host)
    {
        if (EngineObject.IsAlive(host)) m_host = host;
    }

    /// <summary>The host the marker follows; empty when unbound or gone.</summary>
    public virtual HostBehaviour? GetHost() => EngineObject.IsAlive(m_host) ? m_host : null;

    /// <summary>Measures the bar: the horizontal size of the parent rectangle.</summary>
    public override void OnFirstFrame()
    {
        var rect = Transform();
        var parent = EngineObject.IsAlive(rect) ? rect.parent as RectTransform : null;
        fWidth = EngineObject.IsAlive(parent) ? parent.sizeDelta.X : 0f;
    }

    /// <summary>Anchored x = the bar's length × the host's track position, held within 0..length; y kept.</summary>
    public override void OnFrame()
    {
        var host = GetHost();
        var rect = Transform();
        if (host == null || !EngineObject.IsAlive(rect)) return;
        float x = CUtility.Clamp(0f, fWidth, fWidth * host.GetTrackPosition());
        var p = rect.anchoredPosition;
        if (p.X != x) rect.anchoredPosition = new System.Numerics.Vector2(x, p.Y);
    }
}

/// <summary>The player's own marker on the track map: it follows the current player's figure, so it is never bound.</summary>
public class TrackMapPlayerBehaviour : TrackMapHostBehaviour
{
    public override HostBehaviour? GetHost() => PlayerBehaviour.Get();
}
