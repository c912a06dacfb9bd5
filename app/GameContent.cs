using Kestrel;

namespace Stillshot.App;

/// <summary>Where the game's content plugs into the program.</summary>
internal static class GameContent
{
    /// <summary>
    /// The game's content catalogue (its build list starts at scene 0), or empty while the content
    /// project is not part of the build; the program then starts the engine's demo scene.
    /// To plug the content in, reference content/Stillshot.Content in Stillshot.App.csproj and
    /// return its catalogue here, e.g. <c>=&gt; Stillshot.Content.Catalog.Create();</c>
    /// </summary>
    public static ContentCatalog? Create() => null;
}
