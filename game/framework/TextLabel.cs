using Kestrel;

namespace Stillshot;

/// <summary>
/// The text of a UI label as game code sets it. Labels (the score, the stage level) hold one of
/// these; it keeps the text that the label shows.
/// </summary>
public sealed class TextLabel : Behaviour
{
    [Field] string _text = "";

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }
}
