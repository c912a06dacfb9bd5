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

    public static TrackMapBehaviour? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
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
