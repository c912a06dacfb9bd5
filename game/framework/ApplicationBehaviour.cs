using Kestrel;

namespace Stillshot;

/// <summary>
/// The root of the running game on the persistent application object: finds the framework services
/// among its children and publishes itself as the class-wide <see cref="This"/>.
/// </summary>
public class ApplicationBehaviourBase : Behaviour
{
    /// <summary>The live application behaviour; empty before the application object exists.</summary>
    public static ApplicationBehaviour? This { get; private set; }

    public CMessageQueue? MessageQueue;
    public CPhase? Phase;
    public CTime? Time;

    public static bool IsStartup() => This;

    public static ApplicationBehaviour? Get() => This;

    public override void OnCreate()
    {
        This = this as ApplicationBehaviour;
        MessageQueue = GetComponentInChildren<CMessageQueue>();
        Phase = GetComponentInChildren<CPhase>();
        Time = GetComponentInChildren<CTime>();
    }
}

/// <summary>The game's application behaviour.</summary>
public class ApplicationBehaviour : ApplicationBehaviourBase
{
}
