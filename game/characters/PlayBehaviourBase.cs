using Kestrel;

namespace Stillshot;

/// <summary>
/// The play root: the class-wide holder of the running game's scene layer, main camera, board
/// camera and UI canvas. The live one is <see cref="This"/>, set when it is created and never
/// cleared (callers test it for life). The loader fills the scene layer and the canvas; every
/// camera component tagged "MainCamera" makes itself the main camera when it is created.
/// </summary>
public abstract class PlayBehaviourBase : Behaviour
{
    /// <summary>The registered play behaviour; empty until one is created.</summary>
    public static PlayBehaviour? This => current.Value;

    static readonly CurrentInstance<PlayBehaviour> current = new();

    /// <summary>The layer under which the stage's scene objects are created.</summary>
    [NotCopied] public Transform? layerScene;
    /// <summary>The camera through which the game is seen; the last main camera created wins.</summary>
    [NotCopied] public CameraBehaviour? mainCamera;
    /// <summary>Set in the scene; read by no code.</summary>
    public CameraBehaviour? boardCamera;
    /// <summary>The canvas of the UI scene, set once that scene has loaded.</summary>
    [NotCopied] public CanvasBehaviour? uiCanvas;

    // the play root is never released: it stays registered after its destruction (callers test it for life)
    public override void OnCreate() => current.Claim(this as PlayBehaviour);
}

/// <summary>The game's play behaviour.</summary>
public class PlayBehaviour : PlayBehaviourBase
{
}
