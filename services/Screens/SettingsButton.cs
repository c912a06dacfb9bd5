using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>An icon-and-label button that a settings list fills in at run time.</summary>
public class SettingsButton : Behaviour
{
    public Image? iconImage;
    public TextGraphic? nameText;
    public Button? button;

    /// <summary>Sets the icon and its colour, the label and its colour, and adds the click action (a second call adds a second one).</summary>
    public void Init(string? label, Sprite? icon, Action? clickAction, Color iconColor, Color textColor)
    {
        if (EngineObject.IsAlive(iconImage))
        {
            iconImage.sprite = icon;
            iconImage.color = iconColor;
        }
        if (EngineObject.IsAlive(nameText))
        {
            nameText.text = label ?? "";
            nameText.color = textColor;
        }
        if (EngineObject.IsAlive(button) && clickAction != null) button.onClick.AddListener(clickAction);
    }

    /// <summary>Replaces the icon's sprite only.</summary>
    public void SetIcon(Sprite? icon)
    {
        if (EngineObject.IsAlive(iconImage)) iconImage.sprite = icon;
    }
}
