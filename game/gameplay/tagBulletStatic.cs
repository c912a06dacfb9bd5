namespace Stillshot;

/// <summary>A stage's bullet table.</summary>
public class tagBulletStatic
{
}
