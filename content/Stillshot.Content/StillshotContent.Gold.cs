using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot.Content;

/// <summary>
/// The gold display: the coin of every shower, the wallet (shown on the play canvas while each
/// stage waits, re-created with every stage scene), and the finish roulette's bar and take button.
/// Their pictures come from content/tools/make_gold_pictures.py.
/// </summary>
public static partial class StillshotContent
{
    public const string WalletPath = "Wallet";
    public const string CoinSpritePath = "Sprites/Coin";
    public const string PanelSpritePath = "Sprites/Panel";
    const string CoinTexturePath = "Textures/coin";
    const string PanelTexturePath = "Textures/panel";

    /// <summary>
    /// Where the play canvas sits in the world. Coins fly in world positions, and a goal at the
    /// world's origin counts as no goal at all, so no element of the canvas may sit there.
    /// </summary>
    public static readonly Vector3 PlayCanvasOrigin = new(0f, 0f, 100f);

    public static readonly Color WalletPanelColor = new(0.07f, 0.08f, 0.12f, 0.78f);
    public static readonly Color GoldTextColor = new(1f, 0.9f, 0.55f);
    public static readonly Color RouletteBarColor = new(0.1f, 0.11f, 0.16f, 0.92f);
    public static readonly Color TakeButtonColor = new(0.2f, 0.72f, 0.3f);

    /// <summary>The roulette's sections from left to right: multiplier, width (canvas units) and colour. The widths tile the bar.</summary>
    public static readonly IReadOnlyList<(float multiplier, float width, Color color)> RouletteSections = new[]
    {
        (1.5f, 130f, new Color(0.3f, 0.62f, 0.9f)),
        (2f, 116f, new Color(0.36f, 0.78f, 0.42f)),
        (3f, 100f, new Color(0.72f, 0.42f, 0.9f)),
        (5f, 108f, new Color(0.98f, 0.72f, 0.15f)),
        (3f, 100f, new Color(0.72f, 0.42f, 0.9f)),
        (2f, 116f, new Color(0.36f, 0.78f, 0.42f)),
        (1.5f, 130f, new Color(0.3f, 0.62f, 0.9f)),
    };

    public const float RouletteWidth = 800f;
    /// <summary>The finish view's panel, taller than the other outcome views' for the roulette, and where the bar sits from its centre.</summary>
    public const float FinishPanelHeight = 1340f;
    public const float FinishRouletteY = -110f;
    public const float RouletteHeight = 150f;
    /// <summary>The pin's swing speed: one swing across and back takes 2π / 2.4 ≈ 2.6 s.</summary>
    public const float RoulettePinSpeed = 2.4f;

    /// <summary>Registers the gold display's pictures and templates.</summary>
    static void AddGold(ContentCatalog content)
    {
        content.AddLazy(CoinSpritePath, () => Picture(CoinTexturePath));
        content.AddLazy(PanelSpritePath, () => Picture(PanelTexturePath, 24f));
        content.AddTemplate(GoldStore.CoinPath, BuildCoin);
        content.AddTemplate(WalletPath, BuildWallet);
    }

    /// <summary>A coin: the pickup on its root, the coin picture on the child "Graphic".</summary>
    static SceneObject BuildCoin()
    {
        var root = SceneObject.CreateUiTemplate(GoldStore.CoinPath, typeof(TakeItem));
        root.layer = LayerOf("UI");
        root.rectTransform!.sizeDelta = new Vector2(84f, 84f);
        var picture = UiChild(root, "Graphic", typeof(Image));
        Stretch(picture.rectTransform!);
        var sprite = Resources.Load<Sprite>(CoinSpritePath);
        Picture(picture, sprite, EngineObject.IsAlive(sprite) ? Color.white : new Color(1f, 0.78f, 0.2f), false);
        return root;
    }

    /// <summary>
    /// The wallet in the top right corner: the view's own rectangle is the coin icon (where coins
    /// land); the button, a dark rounded panel with the amount, lies to its left, under the icon.
    /// </summary>
    static SceneObject BuildWallet()
    {
        var root = SceneObject.CreateUiTemplate(WalletPath, typeof(Wallet));
        root.layer = LayerOf("UI");
        var rect = root.rectTransform!;
        rect.anchorMin = rect.anchorMax = new Vector2(1f, 1f);
        rect.sizeDelta = new Vector2(104f, 104f);
        rect.anchoredPosition = new Vector2(-84f, -70f);

        var button = UiChild(root, "Button", typeof(Image), typeof(Button), typeof(WalletBehaviour));
        var buttonRect = button.rectTransform!;
        buttonRect.pivot = new Vector2(1f, 0.5f);
        buttonRect.sizeDelta = new Vector2(400f, 84f);
        buttonRect.anchoredPosition = new Vector2(20f, 0f);
        var panel = button.GetComponent<Image>()!;
        Panel(panel, WalletPanelColor);
        button.GetComponent<Button>()!.targetGraphic = panel;

        var amount = UiChild(button, "Amount", typeof(Label));
        var amountRect = amount.rectTransform!;
        Stretch(amountRect);
        amountRect.offsetMin = new Vector2(24f, 0f);
        amountRect.offsetMax = new Vector2(-76f, 0f);
        var amountLabel = Caption(amount, "0", 56f, GoldTextColor, TextAlignment.Right);
        // a large amount shrinks to stay on one line inside the panel
        amountLabel.enableWordWrapping = false;
        amountLabel.enableAutoSizing = true;
        amountLabel.fontSizeMin = 24f;
        amountLabel.fontSizeMax = 56f;

        var icon = UiChild(root, "Icon", typeof(Image));
        Stretch(icon.rectTransform!);
        Picture(icon, Resources.Load<Sprite>(CoinSpritePath), Color.white, false).preserveAspect = true;
        return root;
    }

    static void Panel(Image image, Color color)
    {
        image.sprite = Resources.Load<Sprite>(PanelSpritePath);
        image.type = Image.Type.Sliced;
        image.color = color;
    }

    /// <summary>
    /// The finish roulette under <paramref name="parent"/>, its bar <paramref name="y"/> units above
    /// the parent's centre: the payout label with a coin above the bar, the bar of multiplier sections
    /// (<see cref="RouletteSections"/>) and the swinging pin, and the "TAKE" button below the bar.
    /// Returns the roulette.
    /// </summary>
    public static FinishRoulette BuildFinishRoulette(SceneObject parent, float y)
    {
        var bar = UiChild(parent, "FinishRoulette", typeof(Image), typeof(FinishRoulette));
        var barRect = bar.rectTransform!;
        barRect.sizeDelta = new Vector2(RouletteWidth, RouletteHeight);
        barRect.anchoredPosition = new Vector2(0f, y);
        Panel(bar.GetComponent<Image>()!, RouletteBarColor);
        var roulette = bar.GetComponent<FinishRoulette>()!;

        float left = -RouletteWidth * 0.5f;
        foreach (var (multiplier, width, color) in RouletteSections)
        {
            var section = UiChild(bar, "Section x" + FinishRouletteSection.Caption(multiplier)[1..], typeof(FinishRouletteSection));
            var r = section.rectTransform!;
            // the anchored x is the section's left edge: the pin's span is measured from there
            r.pivot = new Vector2(0f, 0.5f);
            r.sizeDelta = new Vector2(width, RouletteHeight - 20f);
            r.anchoredPosition = new Vector2(left, 0f);
            section.GetComponent<FinishRouletteSection>()!.fValue = multiplier;
            left += width;

            var face = UiChild(section, "Face", typeof(Image));
            Stretch(face.rectTransform!);
            face.rectTransform!.offsetMin = new Vector2(4f, 0f);
            face.rectTransform.offsetMax = new Vector2(-4f, 0f);
            Panel(face.GetComponent<Image>()!, color);
            face.GetComponent<Image>()!.raycastTarget = false;

            var caption = UiChild(section, "Caption", typeof(Label), typeof(Shadow));
            Stretch(caption.rectTransform!);
            Caption(caption, FinishRouletteSection.Caption(multiplier), multiplier >= 5f ? 52f : 44f, Color.white);
            Shade(caption, new Color(0f, 0f, 0f, 0.5f), new Vector2(2f, -2f));
        }

        // the pin: a white needle with a dark outline, taller than the bar
        var pin = UiChild(bar, "Pin", typeof(Image), typeof(Outline), typeof(FinishRoulettePin));
        pin.rectTransform!.sizeDelta = new Vector2(14f, RouletteHeight + 50f);
        Picture(pin, null, Color.white, false);
        Shade(pin, new Color(0.05f, 0.05f, 0.08f, 0.9f), new Vector2(3f, 3f));
        pin.GetComponent<FinishRoulettePin>()!.fSpeed = RoulettePinSpeed;

        // the payout above the bar, with a coin before it
        var value = UiChild(bar, "Value", typeof(Label), typeof(Shadow));
        var valueRect = value.rectTransform!;
        valueRect.sizeDelta = new Vector2(RouletteWidth, 130f);
        valueRect.anchoredPosition = new Vector2(40f, RouletteHeight * 0.5f + 100f);
        roulette.m_value = Caption(value, "0", 110f, GoldTextColor);
        Shade(value, new Color(0f, 0f, 0f, 0.6f), new Vector2(3f, -3f));

        var coin = UiChild(bar, "ValueCoin", typeof(Image));
        coin.rectTransform!.sizeDelta = new Vector2(100f, 100f);
        coin.rectTransform.anchoredPosition = new Vector2(-250f, RouletteHeight * 0.5f + 100f);
        Picture(coin, Resources.Load<Sprite>(CoinSpritePath), Color.white, false);

        // the take button under the bar
        var take = UiChild(parent, "TakeButton", typeof(Image), typeof(Button), typeof(FinishRouletteButton), typeof(ChubbyBehaviour));
        var takeRect = take.rectTransform!;
        takeRect.sizeDelta = new Vector2(420f, 130f);
        takeRect.anchoredPosition = new Vector2(0f, y - RouletteHeight * 0.5f - 140f);
        var takeImage = take.GetComponent<Image>()!;
        Panel(takeImage, TakeButtonColor);
        take.GetComponent<Button>()!.targetGraphic = takeImage;
        take.GetComponent<ChubbyBehaviour>()!.Power = 0.08f;
        var takeCaption = UiChild(take, "Caption", typeof(Label), typeof(Shadow));
        Stretch(takeCaption.rectTransform!);
        Caption(takeCaption, "TAKE", 72f, Color.white);
        Shade(takeCaption, new Color(0f, 0f, 0f, 0.45f), new Vector2(3f, -3f));
        return roulette;
    }
}

/// <summary>
/// Puts the play canvas at <see cref="StillshotContent.PlayCanvasOrigin"/> once its canvas component
/// has put it in camera mode: a canvas drawn by a camera of its own stays where it is placed, so
/// every world position on it (the wallet, the coins) lies around that point, far from the world's
/// origin, whatever the window's size.
/// </summary>
public class PlayCanvasPlacement : Behaviour
{
    public override void OnCreate() => transform.position = StillshotContent.PlayCanvasOrigin;
}

/// <summary>
/// Puts the wallet on the play canvas (inside its safe area) while its stage scene is loaded, so a
/// wallet hidden when the last stage started is shown again with the next one, and removes it
/// with the scene.
/// </summary>
public class StageWallet : Behaviour
{
    [NotCopied] public SceneObject? wallet;

    public override void OnCreate()
    {
        if (EngineObject.IsAlive(wallet)) return;
        var canvas = CTransformUtility.GetCanvas();
        if (!EngineObject.IsAlive(canvas))
        {
            Log.Warning("StageWallet: there is no play canvas; this stage shows no wallet", this);
            return;
        }
        Transform parent = EngineObject.IsAlive(canvas.m_safeArea) ? canvas.m_safeArea.Transform()! : canvas.Transform()!;
        var copy = CTransformUtility.Instantiate(StillshotContent.WalletPath, parent);
        if (EngineObject.IsAlive(copy)) wallet = copy.sceneObject;
        else Log.Warning("StageWallet: there is no \"Wallet\" template", this);
    }

    public override void OnDestruct()
    {
        if (EngineObject.IsAlive(wallet)) EngineObject.Destroy(wallet);
        wallet = null;
    }
}
