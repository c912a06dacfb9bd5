using Kestrel;
using Kestrel.UI;

namespace Quillworks;

/// <summary>A row of dots marking the current entry of a list: one dot per entry, the current one in <see cref="selectedColor"/>.</summary>
public class ListIndicator : Behaviour
{
    /// <summary>Use the dots already placed under the indicator instead of making them.</summary>
    public bool UsePrepared;
    /// <summary>One dot (an image), copied once per entry and then switched off.</summary>
    public SceneObject? IndicatorObject;
    public Color selectedColor = Color.white;
    public Color deselectedColor = new(1f, 1f, 1f, 0.35f);

    [NotCopied] public int listNum;
    [NotCopied] public Image?[] indicatorImages = Array.Empty<Image?>();
    [NotCopied] public int selectedIndex;

    public override void OnCreate()
    {
        if (!UsePrepared) return;
        indicatorImages = sceneObject.GetComponentsInChildren<Image>().ToArray<Image?>();
        listNum = indicatorImages.Length;
    }

    /// <summary>Makes <paramref name="count"/> dots from the template (once; never with prepared dots).</summary>
    public void Init(int count)
    {
        if (UsePrepared || indicatorImages.Length > 0) return;
        if (!EngineObject.IsAlive(IndicatorObject))
        {
            Log.Warning($"List indicator '{name}' has no dot to copy", this);
            return;
        }
        listNum = Math.Max(0, count);
        indicatorImages = new Image?[listNum];
        for (int i = 0; i < listNum; i++)
        {
            var dot = EngineObject.Instantiate(IndicatorObject, transform, true);
            dot.SetActive(true);
            indicatorImages[i] = dot.GetComponentInChildren<Image>(includeInactive: true);
        }
        IndicatorObject.SetActive(false);
    }

    /// <summary>Makes that dot the current one; an index outside the dots does nothing.</summary>
    public void Show(int index)
    {
        if (index < 0 || index >= listNum || index >= indicatorImages.Length) return;
        selectedIndex = index;
        for (int i = 0; i < listNum && i < indicatorImages.Length; i++)
            if (EngineObject.IsAlive(indicatorImages[i])) indicatorImages[i]!.color = deselectedColor;
        if (EngineObject.IsAlive(indicatorImages[index])) indicatorImages[index]!.color = selectedColor;
    }

    /// <summary>Steps the current dot one to the right (or left); past either end it stays and no colour changes.</summary>
    public void Move(bool toTheRight)
    {
        int next = selectedIndex + (toTheRight ? 1 : -1);
        if (next != listNum && next != -1) Show(next);
        else selectedIndex = next == listNum ? listNum - 1 : 0;
    }
}
