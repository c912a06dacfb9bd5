namespace Stillshot;

/// <summary>The rectangle of a canvas that covers the safe part of the screen; its canvas fits it.</summary>
public class SafeAreaBehaviour : RectTransformBehaviour
{
}
