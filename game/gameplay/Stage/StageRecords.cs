using System.Globalization;
using System.Numerics;
using Kestrel;

namespace Stillshot;

/// <summary>
/// The layer numbers of the stage parts, looked up by name when the class is first used and again
/// when an engine starts (-1 for a layer the build does not define): the shot aims at the field and the targets, a runner
/// knows the finish by its layer, a joint knows a hurdle by its layer.
/// </summary>
public class StageLayers : CLayer
{
    public static int Field { get; private set; }
    public static int Finish { get; private set; }
    public static int Target { get; private set; }
    public static int Hurdle { get; private set; }

    static StageLayers() => Reload();

    /// <summary>Reads the four numbers from the layer table again.</summary>
    internal static void Reload()
    {
        Field = NameToLayer("Field");
        Finish = NameToLayer("Finish");
        Target = NameToLayer("Target");
        Hurdle = NameToLayer("Hurdle");
    }
}

/// <summary>The finish line of a running stage: it only tells where it stands.</summary>
public abstract class FinishBehaviourBase : TransformBehaviour
{
    /// <summary>How many times a runner reached the finish (<see cref="ON"/> was called).</summary>
    [NotCopied] public int nReached;

    /// <summary>A runner reached the finish: only counted; the stage decides what the finish means.</summary>
    public void ON() => nReached++;

    /// <summary>The finish's world position.</summary>
    public Vector3 GetPosition() => Transform().position;
}

/// <summary>The stage's finish; the last one created is <see cref="Get"/>.</summary>
public class FinishBehaviour : FinishBehaviourBase
{
    static readonly CurrentInstance<FinishBehaviour> current = new();

    public static FinishBehaviour? Get() => current.Live;

    protected override void OnSetUp()
    {
        current.Claim(this);
        base.OnSetUp();
    }

    public override void OnDestruct()
    {
        current.Release(this);
    }
}

/// <summary>A weapon's fixed data, filled in the scene; the game reads none of it.</summary>
[Copied]
public class tagBulletStatic
{
    public SceneObject? model;
    public AnimatorController? animatorcontroller;
    public Sprite? sprite;
    public float fFireDelay = 0.15f;
    public float fDamage = 1f;
    public float fDamageActionWeight = 1f;
    public bool isAutomatic = true;
    public int automaticFires;
    public float automaticDelay;
    public int nPrice = 100;
    public bool HitAndKnockdown;
    public bool allowUpgradeBonus = true;
    public AudioClip? fire_audioclip;
    public int nOrder;
    public bool isSniper;

    /// <summary>The model's text form; empty without a model.</summary>
    public override string ToString() => EngineObject.IsAlive(model) ? model.ToString() ?? "" : "";
}

/// <summary>The component that carries one weapon record.</summary>
public class BulletStaticBehaviour : TransformBehaviour
{
    public tagBulletStatic bulletstatic = new();
}

/// <summary>How much of a weapon a stage hands out; the game reads none of it.</summary>
[Copied]
public class tagBulletBallance
{
    public bool enable = true;
    public BulletStaticBehaviour? bulletstaticbehaviour;
    public int nCount;
    public float fRate = 1f;

    public override string ToString()
        => (EngineObject.IsAlive(bulletstaticbehaviour) ? bulletstaticbehaviour.ToString() : "")
           + " (" + nCount.ToString(CultureInfo.CurrentCulture) + ", " + fRate.ToString(CultureInfo.CurrentCulture) + ")";
}

/// <summary>A difficulty step; the game reads none of it.</summary>
[Copied]
public class tagDifficulty
{
    public int nDifficultyLevel;
    public int nNoteCount = 3;
    public float fSpeed = 1f;
    public Vector2 NoteDifficultyRange;

    public override string ToString()
        => "Level: " + nDifficultyLevel.ToString(CultureInfo.CurrentCulture)
           + ", Speed: " + fSpeed.ToString(CultureInfo.CurrentCulture)
           + ", Difficulty: " + string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", NoteDifficultyRange.X, NoteDifficultyRange.Y);
}
