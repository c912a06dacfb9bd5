using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot.Content;

/// <summary>What the play UI's main screen shows and plays: the shared sounds and the play button.</summary>
public static partial class StillshotContent
{
    /// <summary>The clips of the sound controller (made by content/tools/make_sounds.py).</summary>
    public const string ButtonSound = "Sounds/button_click";
    public const string CoinSound = "Sounds/coin_chime";
    public const string ShootSound = "Sounds/rifle_shot";
    public const string ReloadSound = "Sounds/rifle_reload";

    /// <summary>The play button's colour.</summary>
    public static readonly Color PlayButtonColor = new(0.95f, 0.55f, 0.12f);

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

    /// <summary>The "PLAY" button along the bottom of the main screen; it pops into view.</summary>
    static void BuildPlayButton(SceneObject main)
    {
        var o = SceneObject.CreateChild(main, "PlayButton", true, typeof(Image), typeof(Button), typeof(MainScreenPlayButton), typeof(ChubbyBehaviour));
        o.layer = main.layer;
        var rect = o.rectTransform!;
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = new Vector2(520f, 170f);
        rect.anchoredPosition = new Vector2(0f, 260f);
        var image = o.GetComponent<Image>()!;
        image.color = PlayButtonColor;
        o.GetComponent<Button>()!.targetGraphic = image;
        var pop = o.GetComponent<ChubbyBehaviour>()!;
        pop.Power = 0.08f;

        var caption = SceneObject.CreateChild(o, "Caption", true, typeof(Label), typeof(Shadow), typeof(TextBehaviour));
        caption.layer = main.layer;
        Stretch(caption.rectTransform!);
        var label = caption.GetComponent<Label>()!;
        label.font = DefaultFont();
        label.fontSize = 96f;
        label.fontStyle = FontStyle.Bold;
        label.alignment = TextAlignment.Center;
        label.color = Color.white;
        label.raycastTarget = false;
        label.text = "PLAY";
        var shadow = caption.GetComponent<Shadow>()!;
        shadow.effectColor = new Color(0f, 0f, 0f, 0.45f);
        shadow.effectDistance = new Vector2(3f, -3f);
    }
}

/// <summary>The main screen's play button: starts the current stage (it is hidden with the main screen).</summary>
public class MainScreenPlayButton : ButtonBehaviour
{
    public override bool Click()
    {
        var stage = StageBehaviour.Get();
        if (EngineObject.IsAlive(stage)) stage.OnStart();
        return true;
    }
}
