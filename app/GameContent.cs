using Kestrel;

namespace Stillshot.App;

/// <summary>Where the game's content plugs into the program.</summary>
internal static class GameContent
{
    /// <summary>
    /// The game's content catalogue: its build list starts at "Startup" (scene 0). Returning empty
    /// makes the program start the engine's demo scene instead.
    /// </summary>
    public static ContentCatalog? Create() => Stillshot.Content.StillshotContent.Create();

    /// <summary>True once a stage scene of the game has loaded and is the play's stage (the start-up road is done).</summary>
    public static bool StageIsUp() => Stillshot.GameBehaviour.IsStageLoaded();

    /// <summary>
    /// True once the start-up road is done and its picture is gone: the stage is up and no captured
    /// scene change is still fading over it (what a screenshot with no frame count waits for).
    /// </summary>
    public static bool PictureSettled()
        => StageIsUp() && !EngineObject.IsAlive(World.FindFirst<Stillshot.SceneChangerBehaviour>(includeInactive: true));
}
