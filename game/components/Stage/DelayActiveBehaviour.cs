using Kestrel;

namespace Stillshot;

/// <summary>
/// Makes its object appear late: at its first frame it hides the object and posts a message that
/// shows it again after <see cref="delay"/> seconds of game time, then removes itself.
/// </summary>
public class DelayActiveBehaviour : TransformBehaviour
{
    public float delay;

    static readonly Action<object?, object?> show = CUtility.funcActive;

    public override void OnFirstFrame()
    {
        if (delay > 0f)
        {
            CMessage.ON(show, _GameObject(), null, delay, 0);
            CUtility.Inactive(_GameObject());
        }
        CUtility.Remove(this);
    }
}
