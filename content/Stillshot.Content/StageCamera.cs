namespace Stillshot.Content;

public static partial class StillshotContent
{
    /// <summary>The name of a stage's camera rig (below the shot controller; see StageKit).</summary>
    public const string StageCameraRigName = "Main Camera";
}
