using System.Numerics;

namespace Stillshot;

/// <summary>One joint of a figure.</summary>
public class JointBehaviour : TransformBehaviour
{
    /// <summary>The joint's world position.</summary>
    public Vector3 GetPosition() => Transform().position;
}

/// <summary>Marks the hips joint of a figure.</summary>
public class HipsBehaviour : JointBehaviour
{
}
