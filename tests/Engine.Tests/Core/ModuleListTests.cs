/*
 * Checks that the engine keeps its modules in the order of EngineModules.list, however they were
 * requested, with modules added by hand after them. GetModule makes a listed module on first
 * request and returns the same one later, while FindModule merely looks. Small EngineModule
 * subclasses defined here record or count their phase calls to show when a module joins a running
 * frame. The last test checks the list itself and the file types it makes known.
 */
using Kestrel.StandIns;
using Kestrel.UI;

namespace Kestrel.Tests.Core;

/// <summary>The engine's modules come from one ordered list, with their phases.</summary>
public class ModuleListTests
{
    /// <summary>
    /// Not in the engine's list, so it has to be handed to AddModule before GetModule can return
    /// it.
    /// </summary>
    sealed class Recorder : EngineModule
    {
        public readonly List<string> calls = new();
        protected internal override void EarlyFrame() => calls.Add("early " + engine.Time.frameCount);
        protected internal override void EndFrame() => calls.Add("end " + engine.Time.frameCount);
    }

    sealed class NotListed : EngineModule { }

    [Fact]
    public void ModulesMadeInAnyOrderRunInTheOrderOfTheList()
    {
        using var w = new TestWorld();
        var wanted = new EngineModule[]
        {
            w.engine.GetModule<AudioModule>(), w.engine.GetModule<UiModule>(), w.engine.GetModule<IKModule>(),
            w.engine.GetModule<NavigationModule>(), w.engine.GetModule<PhysicsModule>(), w.engine.GetModule<StandInsModule>(),
        };
        // Turns the live modules into their positions in the list. If sorting changes nothing,
        // they stand in list order, although the requests above were made in another order.
        var order = w.engine.Modules.Select(m => EngineModules.IndexOf(m.GetType())).ToList();
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.All(wanted, m => Assert.Contains(m, w.engine.Modules));
        // asking again gives the same module; each module knows its phases from the list
        Assert.Same(wanted[1], w.engine.GetModule<UiModule>());
        Assert.Equal(ModulePhases.Early | ModulePhases.BeforeDraw, wanted[1].phases);
        Assert.Equal(ModulePhases.PhysicsStep, w.engine.GetModule<PhysicsModule>().phases);
    }

    [Fact]
    public void AnAddedModuleRunsAfterTheListedOnesAndAnUnknownOneIsAnError()
    {
        using var w = new TestWorld();
        var recorder = new Recorder();
        w.engine.AddModule(recorder);
        var ui = w.engine.GetModule<UiModule>();
        // The recorder was added first, yet ui stands before it: a listed module is inserted ahead
        // of the added ones.
        Assert.Equal(new EngineModule[] { ui, recorder }, w.engine.Modules);
        w.Step();
        Assert.Equal(new[] { "early 1", "end 1" }, recorder.calls);
        Assert.Same(recorder, w.engine.GetModule<Recorder>());
        // For a type that is neither listed nor added, FindModule gives null where GetModule
        // throws.
        Assert.Null(w.engine.FindModule<NotListed>());
        Assert.Throws<InvalidOperationException>(() => w.engine.GetModule<NotListed>());
        // Looking does not make a module; nothing here has asked for this one.
        Assert.Null(w.engine.FindModule<AnimationModule>());
    }

    /// <summary>Makes the stand-ins' module (first in the list) from inside its own early step, once.</summary>
    sealed class MakesStandIns : EngineModule
    {
        public int early;
        protected internal override void EarlyFrame()
        {
            early++;
            // Makes the module in the first frame. Later frames get the existing one back, so the
            // list changes once.
            engine.GetModule<StandInsModule>();
        }
    }

    [Fact]
    public void AModuleMadeWhileAPhaseRunsJoinsFromTheNextPhaseAndShiftsNoModuleIntoRunningTwice()
    {
        using var w = new TestWorld();
        var ui = w.engine.GetModule<UiModule>();
        var maker = new MakesStandIns();
        w.engine.AddModule(maker);
        // The modules are ui, maker when the early phase starts. The insertion at the front moves
        // maker from index 1 to 2, so a loop that went on by plain index would meet it again and
        // early would be 2.
        w.Step();
        Assert.Equal(1, maker.early); // the new module sits before it now; it still ran once in that frame
        Assert.Equal(new EngineModule[] { w.engine.FindModule<StandInsModule>()!, ui, maker }, w.engine.Modules);
        w.Step();
        Assert.Equal(2, maker.early);
    }

    [Fact]
    public void EveryListedModuleTypeAppearsOnceAndBringsItsFileTypes()
    {
        var types = EngineModules.list.Select(e => e.type).ToList();
        // Distinct keeps the first of equal items in their order, so the two sequences match just
        // when there are no duplicates.
        Assert.Equal(types.Distinct(), types);
        Assert.All(types, t => Assert.EndsWith("Module", t.Name));
        // sounds, images and fonts are read by the modules that use them
        var dir = Directory.CreateTempSubdirectory("kestrel-modules");
        try
        {
            // One byte is no real sound, image or font, so being known to the resources has to
            // rest on the file extension.
            foreach (var f in new[] { "a.wav", "b.png", "c.ttf", "d.txt", "e.unknown" }) File.WriteAllBytes(Path.Combine(dir.FullName, f), new byte[] { 1 });
            var catalog = new ContentCatalog();
            catalog.AddDirectory(dir.FullName);
            // Declared inside the try block, so the world is disposed before the finally block
            // deletes the directory.
            using var w = new TestWorld(catalog);
            // Resources are asked for by file name without extension. The .txt file is known as
            // well; the one with the extension .unknown is not.
            Assert.Equal(new[] { true, true, true, true, false }, new[] { "a", "b", "c", "d", "e" }.Select(w.engine.Resources.Contains));
        }
        finally { dir.Delete(true); }
    }
}
