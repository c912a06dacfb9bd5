using System.Runtime.InteropServices;

namespace Kestrel;

/// <summary>Where the program runs. The numbers are the engine's platform identifiers.</summary>
public enum RuntimePlatform
{
    OSXEditor = 0,
    OSXPlayer = 1,
    WindowsPlayer = 2,
    WindowsEditor = 7,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
    LinuxEditor = 16,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

public static partial class Application
{
    /// <summary>
    /// The platform identifier: on Linux <see cref="RuntimePlatform.LinuxPlayer"/> (or
    /// <see cref="RuntimePlatform.LinuxEditor"/> with the editor option), likewise on Windows and
    /// macOS. Every desktop identifier is a PC (see <see cref="isDesktopPlatform"/>).
    /// </summary>
    public static RuntimePlatform platform
    {
        get
        {
            bool editor = isEditor;
            if (OperatingSystem.IsWindows()) return editor ? RuntimePlatform.WindowsEditor : RuntimePlatform.WindowsPlayer;
            if (OperatingSystem.IsMacOS()) return editor ? RuntimePlatform.OSXEditor : RuntimePlatform.OSXPlayer;
            return editor ? RuntimePlatform.LinuxEditor : RuntimePlatform.LinuxPlayer;
        }
    }

    /// <summary>True for the desktop identifiers (players and editors of Linux, Windows and macOS): mouse and keyboard input.</summary>
    public static bool isDesktopPlatform => platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.LinuxEditor
        or RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Whether the network can be reached: the system's answer, or the forced one of <see cref="StandIns.StandInsModule.reachabilityOverride"/>.</summary>
    public static NetworkReachability internetReachability => Engine.Current.GetModule<StandIns.StandInsModule>().Reachability();

    /// <summary>Opens an http, https or mailto address in the system's browser or mail program (the stand-in <see cref="StandIns.AddressOpener"/>).</summary>
    public static bool OpenURL(string address) => StandIns.AddressOpener.Open(address);
}

/// <summary>Facts about the device: on the desktop a fixed model and the system's description.</summary>
public static class SystemInfo
{
    public const string DesktopModel = "Desktop";

    /// <summary>"Desktop" on every desktop system.</summary>
    public static string deviceModel => DesktopModel;

    /// <summary>The operating system's description, e.g. "Linux 6.1.0-18-amd64 #1 SMP ...".</summary>
    public static string operatingSystem => RuntimeInformation.OSDescription;

    public static string deviceName => Environment.MachineName;
}

/// <summary>The main display.</summary>
public sealed class Display
{
    Display() { }

    public static Display main { get; } = new();

    /// <summary>The display's native width in pixels (the window's width when the backend cannot tell).</summary>
    public int systemWidth => Engine.Current.Platform is IDisplayInfo d && d.systemWidth > 0 ? d.systemWidth : Screen.width;
    public int systemHeight => Engine.Current.Platform is IDisplayInfo d && d.systemHeight > 0 ? d.systemHeight : Screen.height;
    public int renderingWidth => Screen.width;
    public int renderingHeight => Screen.height;
}
