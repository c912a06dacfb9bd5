namespace Stillshot;

/// <summary>Switches its object on at a chosen moment of its own life.</summary>
public class EnableBehaviour : FrameworkBehaviour
{
    public bool Enabled;
}
