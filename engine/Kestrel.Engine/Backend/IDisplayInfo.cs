namespace Kestrel;

/// <summary>A window backend that knows the monitor implements this; others report the window's size.</summary>
public interface IDisplayInfo
{
    int systemWidth { get; }
    int systemHeight { get; }
}
