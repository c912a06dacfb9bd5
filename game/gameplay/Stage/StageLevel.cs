using System.Globalization;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// A label that names the stage being played: "LEVEL " and the stage number. Every live one is in
/// <see cref="Levels"/>, so the stage refreshes them together when it starts up; each also refreshes
/// itself whenever it becomes active.
/// </summary>
public class StageLevel : RectTransformBehaviour
{
    /// <summary>Every live stage-level label, in creation order.</summary>
    public static readonly List<StageLevel> Levels = new();

    /// <summary>The first UI text on the object or its active children; empty when none.</summary>
    [NotCopied] public TextGraphic? m_text;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var text = GetComponentInChildren<TextGraphic>();
        m_text = EngineObject.IsAlive(text) ? text : null;
        if (!Levels.Contains(this)) Levels.Add(this);
    }

    public override void OnEnable() => Refresh();

    public override void OnDestruct() => Levels.Remove(this);

    /// <summary>"TUTORIAL" during the tutorial, else "LEVEL " and the stage number without wrapping or grouping.</summary>
    public void Refresh()
        => Set(GameBehaviour.IsTutorial() ? "TUTORIAL" : "LEVEL " + GameBehaviour.GetCombineLevelNumber(false).ToString(CultureInfo.InvariantCulture));

    /// <summary>Shows the text on the label (or its text holder); nothing when the label has neither.</summary>
    public void Set(string? text)
    {
        if (!IsSetUp) OnCreate();
        if (EngineObject.IsAlive(m_text))
        {
            m_text.text = text ?? "";
            return;
        }
        var holder = GetComponent<TextLabel>();
        if (EngineObject.IsAlive(holder)) holder.text = text ?? "";
    }
}
