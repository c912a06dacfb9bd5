using Kestrel;

namespace Stillshot;

/// <summary>
/// The play behaviour: where the running play keeps its scene layer, its UI canvas and its main
/// camera. The live one is the class-wide <see cref="This"/>.
/// </summary>
public class PlayBehaviourBase : FrameworkBehaviour
{
    /// <summary>The live play behaviour; empty when none.</summary>
    public static PlayBehaviour? This { get; private set; }

    /// <summary>The scene-layer object the loader creates from the "Scene" template.</summary>
    [NotCopied] public Transform? layerScene;
    /// <summary>The canvas of the UI scene, set once that scene has loaded.</summary>
    [NotCopied] public CanvasBehaviour? uiCanvas;
    /// <summary>The play's main camera.</summary>
    public CameraBehaviour? mainCamera;

    public override void OnCreate()
    {
        This = this as PlayBehaviour;
        base.OnCreate();
    }

    public override void OnDestruct()
    {
        if (ReferenceEquals(This, this)) This = null;
    }
}

/// <summary>The game's play behaviour.</summary>
public class PlayBehaviour : PlayBehaviourBase
{
}
