namespace Stillshot;

/// <summary>How far a drag of one screen pixel reaches in the 1024 × 2048 reference layout.</summary>
public static class CScreen
{
    /// <summary>A fixed value used instead of the screen's when it is not 0.</summary>
    public static float fDragScale;

    /// <summary>The fixed value when set, else the smaller of 1024 / screen width and 2048 / screen height.</summary>
    public static float DragScale() => fDragScale != 0f ? fDragScale : CScreenUtility.Scale();
}
