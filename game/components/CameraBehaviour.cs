namespace Stillshot;

/// <summary>The game's camera component on a camera object.</summary>
public class CameraBehaviour : TransformBehaviour
{
}
