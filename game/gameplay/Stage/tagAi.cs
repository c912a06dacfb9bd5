using System.Numerics;

namespace Stillshot;

/// <summary>A plain record of an actor's decision and action; the fader keeps its current fade in <see cref="Action"/>.</summary>
public class tagAi
{
    public int Decision;
    public int AI;
    /// <summary>The current action code.</summary>
    public int Action;
    public Vector3 vMove;
    public float fMove;
    public float delay;
    public object? obj;

    /// <summary>Stores a boxed enumeration value (or integer) as the action code; anything else is ignored.</summary>
    public void SetAction(object? value)
    {
        if (value is Enum e) Action = Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture);
        else if (value is int n) Action = n;
    }
}
