using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>Turns its object about its own axes at <see cref="vRotation"/> degrees per second of game time.</summary>
public class Rotation : TransformBehaviour
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 vRotation;

    public override void OnFrame()
    {
        if (vRotation == Vector3.Zero) return;
        var r = vRotation * Time.deltaTime;
        var t = Transform();
        t.localRotation = t.localRotation * MathEx.Euler(r);
    }
}
