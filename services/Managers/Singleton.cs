using Kestrel;

namespace Quillworks;

/// <summary>
/// The library's manager pattern: at creation a manager (or singleton screen) looks at its
/// class-wide instance; when another live one is registered it switches its own scene object off
/// and does nothing else, otherwise it registers itself. At destruction it empties the instance
/// only while the instance still holds it.
/// </summary>
internal static class Singleton
{
    /// <summary>True when <paramref name="self"/> is now the registered one; false when it stood down.</summary>
    public static bool Register<T>(ref T? slot, T self) where T : Behaviour
    {
        if (EngineObject.IsAlive(slot) && !ReferenceEquals(slot, self))
        {
            self.sceneObject.SetActive(false);
            return false;
        }
        slot = self;
        return true;
    }

    public static void Release<T>(ref T? slot, T self) where T : Behaviour
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }

    /// <summary>The instance when it is live, else empty (a destroyed one counts as none).</summary>
    public static T? Live<T>(T? slot) where T : Behaviour => EngineObject.IsAlive(slot) ? slot : null;
}
