using Kestrel;

namespace Stillshot;

/// <summary>The game's shared UI materials, registered in its content catalogue at start-up.</summary>
public static class UiMaterials
{
    /// <summary>Resource path of the grey UI material (a button greyed out).</summary>
    public const string GrayDefaultPath = "Materials/UI/UI - Gray Default";
    /// <summary>Name of the grey UI material (copies keep it).</summary>
    public const string GrayDefaultName = "UI - Gray Default";

    /// <summary>A new grey UI material: the engine's "UI/Grayscale" overlay shader, named <see cref="GrayDefaultName"/>.</summary>
    public static Material CreateGrayDefault() => new(Shader.Register(Shader.UiGrayscaleName), GrayDefaultName);

    /// <summary>Registers the UI's materials in a catalogue ("Materials/UI/UI - Gray Default").</summary>
    public static void AddTo(ContentCatalog catalog) => catalog.AddLazy(GrayDefaultPath, CreateGrayDefault);
}
