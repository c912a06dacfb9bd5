using Kestrel;

namespace Stillshot;

/// <summary>
/// The scene's shared sounds: at its first frame it finds the <see cref="SoundComponent"/> under its
/// children named "Button" and "Coin" and publishes them class-wide, so any code can play them. The
/// shortcuts are left to whichever controller reached its first frame last.
/// </summary>
public class SoundControllerBase : TransformBehaviour
{
    /// <summary>The button click, played by every button.</summary>
    public static SoundComponent? Button;
    /// <summary>The coin tick of the roulette.</summary>
    public static SoundComponent? Coin;

    /// <summary>The first sound component on the child of that name or below it; empty when there is none.</summary>
    public SoundComponent? Find(string? childName)
    {
        if (!CUtility.IsText(childName)) return null;
        var child = Transform().Find(childName!);
        if (!EngineObject.IsAlive(child)) return null;
        var sound = child.sceneObject.GetComponentInChildren<SoundComponent>();
        return EngineObject.IsAlive(sound) ? sound : null;
    }

    public override void OnFirstFrame()
    {
        Button = Find("Button");
        Coin = Find("Coin");
    }
}

/// <summary>The stage's sound controller: also publishes the rifle's "Reload" and "Shoot" sounds.</summary>
public class SoundController : SoundControllerBase
{
    public static SoundComponent? Reload;
    public static SoundComponent? Shoot;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        Reload = Find("Reload");
        Shoot = Find("Shoot");
    }
}
