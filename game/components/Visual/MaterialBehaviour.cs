using Kestrel;

namespace Stillshot;

/// <summary>Holds a material and a default colour, and sets the material's colour on request.</summary>
public class MaterialBehaviour : Behaviour
{
    public Color defaultColor;
    public Material? material;

    /// <summary>Gives the material the colour; nothing without a material.</summary>
    public void Set(Color color)
    {
        if (EngineObject.IsAlive(material)) material.color = color;
    }

    public Color GetDefaultColor() => defaultColor;
}
