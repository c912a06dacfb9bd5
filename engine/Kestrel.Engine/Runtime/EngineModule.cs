namespace Kestrel;

/// <summary>The frame phases a module takes part in (see <see cref="EngineModules"/>).</summary>
[Flags]
public enum ModulePhases
{
    None = 0,
    /// <summary>Phase 1, after input was sampled.</summary>
    Early = 1,
    /// <summary>Phase 2, inside each physics step after the physics-step callbacks.</summary>
    PhysicsStep = 2,
    /// <summary>Phase 5, after the frame steps.</summary>
    Animate = 4,
    /// <summary>Phase 8, before the platform draws.</summary>
    BeforeDraw = 8,
    /// <summary>After phase 10: the frame is over.</summary>
    EndFrame = 16,
    All = Early | PhysicsStep | Animate | BeforeDraw | EndFrame,
}

/// <summary>
/// A system of the engine that takes part in the frame (physics, animation, UI events...). The
/// engine's modules, their phases and their order are listed in <see cref="EngineModules"/>; a
/// listed module is made the first time it is asked for (<see cref="Engine.GetModule{T}"/>).
/// Within a phase, modules run in the list's order; modules added with
/// <see cref="Engine.AddModule"/> run after the listed ones in every phase.
/// </summary>
public abstract class EngineModule
{
    public Engine engine { get; internal set; } = null!;

    /// <summary>The phases this module runs in (its entry in the module list; every phase for an added module).</summary>
    public ModulePhases phases { get; internal set; } = ModulePhases.All;

    /// <summary>Phase 1, after input was sampled (the UI event system dispatches here).</summary>
    protected internal virtual void EarlyFrame() { }
    /// <summary>Phase 2, inside each physics step after the physics-step callbacks.</summary>
    protected internal virtual void PhysicsStep(float dt) { }
    /// <summary>Phase 5, after the frame steps: animation, then inverse kinematics.</summary>
    protected internal virtual void Animate() { }
    /// <summary>Phase 8, before the platform draws (layout, mesh updates).</summary>
    protected internal virtual void BeforeDraw() { }
    /// <summary>After phase 10: the frame is over.</summary>
    protected internal virtual void EndFrame() { }
    /// <summary>When the engine shuts down, after the scenes were destroyed (every module, in list order).</summary>
    protected internal virtual void Shutdown() { }
}
