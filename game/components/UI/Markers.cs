using Kestrel;

namespace Stillshot;

/// <summary>The knob of the on-screen joypad: the joypad moves this rectangle.</summary>
public class JoystickBehaviour : RectTransformBehaviour
{
}

/// <summary>A graphic on this object keeps its own look when its button is greyed out.</summary>
public class Ungrayscale : Behaviour
{
}

/// <summary>A marker nothing looks for.</summary>
public class Unduplication : Behaviour
{
}

/// <summary>The display's scale factor as the layout sees it: always 1.</summary>
public class DeviceDisplay : Behaviour
{
    public static int scaleFactor => 1;
}

/// <summary>
/// Asks whether another of our apps is installed. Only phones can answer that; on the desktop the
/// answer is always false and no native library is loaded.
/// </summary>
public class IOSInstallChecker : Behaviour
{
    public static bool IsPackageInstalled(string? packageId) => false;
}
