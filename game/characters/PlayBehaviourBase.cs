using Kestrel;

namespace Stillshot;

/// <summary>
/// The play behaviour: where the running play keeps its scene layer, its UI canvas and its main
/// camera. The live one is the class-wide <see cref="This"/>.
/// </summary>
public class PlayBehaviourBase : FrameworkBehaviour
{
    /// <summary>The live play behaviour; empty when none.</summary>
    public static PlayBehaviour? This => current.Value;

    static readonly CurrentInstance<PlayBehaviour> current = new();

    /// <summary>The scene-layer object the loader creates from the "Scene" template.</summary>
    [NotCopied] public Transform? layerScene;
    /// <summary>The canvas of the UI scene, set once that scene has loaded.</summary>
    [NotCopied] public CanvasBehaviour? uiCanvas;
    /// <summary>The play's main camera.</summary>
    public CameraBehaviour? mainCamera;

    protected override void OnSetUp()
    {
        current.Claim(this as PlayBehaviour);
        base.OnSetUp();
    }

    public override void OnDestruct() => current.Release(this as PlayBehaviour);
}

/// <summary>The game's play behaviour.</summary>
public class PlayBehaviour : PlayBehaviourBase
{
}
