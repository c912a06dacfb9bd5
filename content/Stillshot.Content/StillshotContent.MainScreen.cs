using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot.Content;

/// <summary>What the play UI plays: the shared sounds.</summary>
public static partial class StillshotContent
{
    /// <summary>The clips of the sound controller (made by content/tools/make_sounds.py).</summary>
    public const string ButtonSound = "Sounds/button_click";
    public const string CoinSound = "Sounds/coin_chime";
    public const string ShootSound = "Sounds/rifle_shot";
    public const string ReloadSound = "Sounds/rifle_reload";

    /// <summary>
    /// The scene's sound controller: children "Button", "Coin", "Reload" and "Shoot", each with a
    /// sound component holding its clip.
    /// </summary>
    static SceneObject BuildSoundController()
    {
        var root = new SceneObject("SoundController", typeof(SoundController));
        foreach (var (child, clip) in new[] { ("Button", ButtonSound), ("Coin", CoinSound), ("Reload", ReloadSound), ("Shoot", ShootSound) })
        {
            var o = SceneObject.CreateChild(root, child, false, typeof(SoundComponent));
            var sound = o.GetComponent<SoundComponent>()!;
            sound.clip = Resources.Load<AudioClip>(clip);
            if (!EngineObject.IsAlive(sound.clip)) Log.Warning($"Sound controller: no clip {clip}");
        }
        return root;
    }
}
