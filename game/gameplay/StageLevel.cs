using Kestrel;

namespace Stillshot;

/// <summary>The stage-level label: every live one is in <see cref="Levels"/>.</summary>
public class StageLevel : FrameworkBehaviour
{
    /// <summary>Every live stage-level label, in creation order.</summary>
    public static readonly List<StageLevel> Levels = new();

    protected override void OnSetUp()
    {
        base.OnSetUp();
        if (!Levels.Contains(this)) Levels.Add(this);
    }

    public override void OnDestruct() => Levels.Remove(this);

    /// <summary>"TUTORIAL" during the tutorial, else "LEVEL " and the stage number without wrapping.</summary>
    public void Refresh() => Set(GameBehaviour.IsTutorial() ? "TUTORIAL" : "LEVEL " + GameBehaviour.GetCombineLevelNumber(false));

    /// <summary>Shows the text through the label's text component (or its text label); nothing without either.</summary>
    public void Set(string? text)
    {
        var component = GetComponent<TextBehaviour>();
        if (EngineObject.IsAlive(component))
        {
            component.Set(text ?? "");
            return;
        }
        var label = GetComponent<TextLabel>();
        if (EngineObject.IsAlive(label)) label.text = text ?? "";
    }
}
