using Kestrel;

namespace Stillshot;

/// <summary>A UI icon that can play the scale pop found on it (or below it) at its creation.</summary>
public class IconBehaviour : RectTransformBehaviour
{
    [NotCopied] public ChubbyBehaviour? chubby;


    protected override void OnSetUp()
    {
        base.OnSetUp();
        var pop = GetComponentInChildren<ChubbyBehaviour>();
        chubby = EngineObject.IsAlive(pop) ? pop : null;
    }

    /// <summary>Starts the pop (not forced); nothing without a live pop component.</summary>
    public void Chubby()
    {
        if (EngineObject.IsAlive(chubby)) chubby.ON(0f, false);
    }
}
