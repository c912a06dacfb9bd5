using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// The text of a UI label as game code sets it. Labels (the score, the stage level) hold one of
/// these beside the UI text that draws it (a <see cref="Label"/> or a <see cref="Text"/>): the text
/// goes to that graphic. Without one it only keeps the text.
/// </summary>
public sealed class TextLabel : Behaviour
{
    [Field] string _text = "";

    /// <summary>The UI text on the same object, or empty.</summary>
    public TextGraphic? graphic
    {
        get
        {
            var g = GetComponent<TextGraphic>();
            return EngineObject.IsAlive(g) ? g : null;
        }
    }

    public string text
    {
        get
        {
            var g = graphic;
            return g != null ? g.text : _text;
        }
        set
        {
            _text = value ?? "";
            var g = graphic;
            if (g != null) g.text = _text;
        }
    }
}
