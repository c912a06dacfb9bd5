using Kestrel.StandIns;
using Kestrel.UI;

namespace Kestrel;

/// <summary>One entry of the module list: the module's type, how it is made, its phases and the content file types it reads.</summary>
public sealed class ModuleEntry
{
    internal ModuleEntry(Type type, Func<EngineModule> create, ModulePhases phases, Action? addFileLoaders)
    {
        this.type = type;
        this.create = create;
        this.phases = phases;
        this.addFileLoaders = addFileLoaders;
    }

    public Type type { get; }
    public ModulePhases phases { get; }
    internal readonly Func<EngineModule> create;
    /// <summary>Registers the module's content file types with <see cref="ContentCatalog.RegisterFileLoader"/>.</summary>
    internal readonly Action? addFileLoaders;
}

/// <summary>
/// The engine's modules, in one ordered list with the phases each runs in. Within every phase the
/// modules run in this order; at shutdown every module shuts down in this order. A module is made
/// the first time an engine asks for it. The content file types a module reads (sounds, images,
/// fonts) are registered from here when the first content catalogue is used.
/// </summary>
public static class EngineModules
{
    static readonly ModuleEntry[] entries =
    {
        // phase 1: the publisher SDK's ready notification and the video players, then finished web requests
        Entry<StandInsModule>(ModulePhases.Early),
        Entry<WebRequestModule>(ModulePhases.Early),
        // phase 2: the simulation and its contact callbacks
        Entry<PhysicsModule>(ModulePhases.PhysicsStep),
        // phase 5: agents move, then animators pose, then inverse kinematics corrects the pose
        Entry<NavigationModule>(ModulePhases.Animate),
        Entry<AnimationModule>(ModulePhases.Animate),
        Entry<IKModule>(ModulePhases.Animate),
        // phase 8, after everything has moved: particles and trails, screen labels, then the UI (last: it draws over them)
        Entry<EffectsModule>(ModulePhases.BeforeDraw),
        Entry<ScreenLabelModule>(ModulePhases.BeforeDraw),
        // the UI also dispatches pointer events in phase 1, after the modules above
        Entry<UiModule>(ModulePhases.Early | ModulePhases.BeforeDraw, UiModule.AddFileLoaders),
        // what there is to draw (read by the backend); images
        Entry<RenderModule>(ModulePhases.None, RenderModule.AddFileLoaders),
        // after the frame: voices that ended; sounds
        Entry<AudioModule>(ModulePhases.EndFrame, AudioModule.AddFileLoaders),
    };

    static ModuleEntry Entry<T>(ModulePhases phases, Action? addFileLoaders = null) where T : EngineModule, new()
        => new(typeof(T), () => new T(), phases, addFileLoaders);

    /// <summary>The list, in order.</summary>
    public static IReadOnlyList<ModuleEntry> list => entries;

    /// <summary>The place of a module type in the list, or -1.</summary>
    public static int IndexOf(Type type)
    {
        for (int i = 0; i < entries.Length; i++)
            if (entries[i].type == type) return i;
        return -1;
    }

    internal static void AddFileLoaders()
    {
        foreach (var e in entries) e.addFileLoaders?.Invoke();
    }
}

/// <summary>The list place of a module type, looked up once per type.</summary>
internal static class ModuleSlot<T> where T : EngineModule
{
    public static readonly int index = EngineModules.IndexOf(typeof(T));
}
