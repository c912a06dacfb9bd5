using System.Collections;
using System.Globalization;
using System.Text;
using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>
/// A label that shows a number between a prefix and a postfix and counts from it to a new one
/// over <see cref="animTime"/> seconds, showing whole steps on the way (truncated toward zero)
/// and ending exactly on the target. While the object is inactive the number changes but the
/// label keeps its text.
/// </summary>
public class UINumberAnimation : Behaviour
{
    public bool useRealTime = true;
    public float animTime = 0.2f;
    /// <summary>Seconds of game time before the count (always game time).</summary>
    public float delayTime;
    public string? prefix;
    public string? postfix;

    [NotCopied] public TextGraphic? text;
    [NotCopied] public Routine? animateRoutine;

    readonly StringBuilder builder = new();
    int number;

    /// <summary>The number the label stands for.</summary>
    public int Number => number;

    public override void OnCreate() => text = GetComponent<TextGraphic>();

    /// <summary>Stops any count and shows this number with these texts around it.</summary>
    public void Init(int value, string? prefixText = null, string? postfixText = null)
    {
        StopAllRoutines();
        animateRoutine = null;
        number = value;
        prefix = prefixText;
        postfix = postfixText;
        UpdateText();
    }

    /// <summary>Writes prefix, number and postfix into the label while the object is active.</summary>
    public void UpdateText()
    {
        if (!sceneObject.activeInHierarchy || !EngineObject.IsAlive(text)) return;
        builder.Clear();
        if (!string.IsNullOrEmpty(prefix)) builder.Append(prefix);
        builder.Append(number.ToString(CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(postfix)) builder.Append(postfix);
        text.text = builder.ToString();
    }

    /// <summary>Counts from the shown number to <paramref name="target"/> (a new count replaces a running one).</summary>
    public void StartAnimation(int target) => this.SafeStartRoutine(ref animateRoutine, CountRoutine(target));

    IEnumerator CountRoutine(int target)
    {
        int from = number;
        float clock = 0f;
        bool first = true;
        if (delayTime != 0f) yield return TimeExtensions.WaitSeconds(delayTime);
        while (clock < animTime)
        {
            int step = (int)(from + Math.Clamp(clock / animTime, 0f, 1f) * ((double)target - from));
            // the label is written only when the shown step changes, so a count makes a new text per step, not per frame
            if (step != number || first)
            {
                first = false;
                number = step;
                UpdateText();
            }
            yield return null;
            clock += useRealTime ? Time.unscaledDeltaTime : Time.deltaTime;
        }
        number = target;
        UpdateText();
    }

    /// <summary>Switches the label's best-fit sizing.</summary>
    public void SetBestFit(bool bestFit)
    {
        if (!EngineObject.IsAlive(text)) return;
        if (text is Text uiText) uiText.resizeTextForBestFit = bestFit;
        else if (text is Label label) label.enableAutoSizing = bestFit;
    }
}
