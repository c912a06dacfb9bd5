using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>
/// A figure's information panel: a UI rectangle that stands in the scene by its figure and follows
/// it. At creation it finds its character among its parents and its life bar (a gauge below it, or
/// one made on its first filled image, enabled ones first); when it starts it leaves the figure for
/// the scene's root and from then on a tracker puts it at the figure's world position plus the
/// offset it had from its parent (along the world axes: it does not turn with the figure). The life
/// bar can be filled and shown for a while. A panel without a character stays under its parent.
/// </summary>
public class CharacterInfoBehaviourBase : RectTransformBehaviour
{
    /// <summary>The character: the first on the panel's object or its parents, found at creation.</summary>
    [NotCopied] public CharacterBehaviour? m_character;
    /// <summary>The life bar, found or made at creation; may be empty.</summary>
    [NotCopied] public FillAmountBehaviour? m_life;
    /// <summary>Seconds the life bar stays shown (on host panels: the whole panel).</summary>
    [NotCopied] public float fTimer;

    readonly List<Image> images = new();

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var character = GetComponentInParent<CharacterBehaviour>();
        m_character = EngineObject.IsAlive(character) ? character : null;
        var life = GetComponentInChildren<FillAmountBehaviour>();
        m_life = EngineObject.IsAlive(life) ? life : null;
        if (m_life == null) m_life = MakeLifeBar();
    }

    /// <summary>A gauge on the first filled image (enabled ones first, inactive objects included); empty when there is none.</summary>
    FillAmountBehaviour? MakeLifeBar()
    {
        images.Clear();
        _GameObject().GetComponentsInChildren(true, images);
        Image? pick = null;
        foreach (var image in images)
            if (EngineObject.IsAlive(image) && image.type == Image.Type.Filled && image.enabled) { pick = image; break; }
        if (pick == null)
            foreach (var image in images)
                if (EngineObject.IsAlive(image) && image.type == Image.Type.Filled) { pick = image; break; }
        images.Clear();
        return pick == null ? null : pick.sceneObject.AddComponent<FillAmountBehaviour>();
    }

    protected FillAmountBehaviour? Life()
    {
        if (!IsSetUp) OnCreate();
        return EngineObject.IsAlive(m_life) ? m_life : null;
    }

    /// <summary>Fills the life bar to the amount (0 empty, 1 full); nothing without one.</summary>
    public void Set(float amount)
    {
        var life = Life();
        if (life != null) life.Set(amount);
    }

    /// <summary>Shows the life bar and the panel for <paramref name="seconds"/> (the timer is set even without a bar).</summary>
    public void LifeActive(float seconds)
    {
        var life = Life();
        if (life != null)
        {
            life.Active();
            Active();
        }
        fTimer = seconds;
    }

    /// <summary>Hides the life bar.</summary>
    public void LifeInactive()
    {
        var life = Life();
        if (life != null) life.Inactive();
    }

    /// <summary>Shows the panel.</summary>
    public virtual void Active() => CUtility.Active(_GameObject());

    /// <summary>Hides the panel.</summary>
    public virtual void Inactive() => CUtility.Inactive(_GameObject());

    public void OFF() => Inactive();

    public FillAmountBehaviour? FillAmount() => Life();

    /// <summary>The figure the panel follows: the character here.</summary>
    protected virtual TransformBehaviour? Figure() => EngineObject.IsAlive(m_character) ? m_character : null;

    /// <summary>The start: a tracker on the panel follows the figure at the panel's present offset, and the panel leaves the figure.</summary>
    public override void OnFirstFrame()
    {
        Follow(Figure());
    }

    protected void Follow(TransformBehaviour? figure)
    {
        var tracker = _GameObject().AddComponent<TrackingBehaviour>();
        var t = Transform();
        if (figure == null || !EngineObject.IsAlive(t)) return;
        tracker.m_target = figure.Transform();
        tracker.vAdd = t.localPosition;
        t.SetParent(null, true);
        following = true;
    }

    bool following;

    /// <summary>A figure destroyed under a following panel: the panel stays where it was last put, and says so once.</summary>
    public override void OnAfterFrame()
    {
        if (!following || Figure() != null) return;
        following = false;
        Log.Warning($"Panel '{name}' lost its figure: it stays where it was last put", this);
    }

    /// <summary>The life bar's countdown: it hides in the frame its time runs out; a timer at 0 or below does nothing.</summary>
    public override void OnFrame()
    {
        if (fTimer <= 0f) return;
        fTimer -= Time.deltaTime;
        if (fTimer <= 0f) LifeInactive();
    }
}

/// <summary>The character panel placed on figures.</summary>
public class CharacterInfoBehaviour : CharacterInfoBehaviourBase
{
}

/// <summary>
/// A host's panel: besides the life bar it shows the host's name and its country's flag, asked of
/// the host once when the panel starts ("YOU" and the device's flag for the player's figure, a
/// random name and flag for every other host). Shown, it stays up for 3 seconds (or the time
/// <see cref="CharacterInfoBehaviourBase.LifeActive"/> gives) and then hides itself.
/// </summary>
public class HostInfoBehaviourBase : CharacterInfoBehaviour
{
    /// <summary>Seconds a shown panel stays up.</summary>
    public const float ShowTime = 3f;

    /// <summary>The host: the first on the panel's object or its parents, found at creation.</summary>
    [NotCopied] public HostBehaviour? m_host;
    /// <summary>The flag picture (set in the scene); may be empty.</summary>
    public Image? m_flag;
    /// <summary>The name label: the first on the panel's object or its active children; may be empty.</summary>
    [NotCopied] public Label? m_name;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        FindHost();
    }

    void FindHost()
    {
        var host = GetComponentInParent<HostBehaviour>();
        m_host = EngineObject.IsAlive(host) ? host : null;
        var label = GetComponentInChildren<Label>();
        m_name = EngineObject.IsAlive(label) ? label : null;
    }

    protected override TransformBehaviour? Figure() => EngineObject.IsAlive(m_host) ? m_host : null;

    /// <summary>The start: the host's flag and name, then the follow as every panel does.</summary>
    public override void OnFirstFrame()
    {
        if (!IsSetUp) OnCreate();
        FindHost();
        var host = EngineObject.IsAlive(m_host) ? m_host : null;
        if (host != null)
        {
            if (EngineObject.IsAlive(m_flag))
            {
                // a country without a flag shows none (not an empty picture)
                var flag = host.GetCountryName();
                m_flag.sprite = flag;
                m_flag.enabled = EngineObject.IsAlive(flag);
            }
            if (EngineObject.IsAlive(m_name)) m_name.text = host.GetName();
        }
        else Log.Warning($"Panel '{name}' stands under no host: it shows no name or flag", this);
        Follow(host);
    }

    /// <summary>Shows the panel for 3 seconds.</summary>
    public override void Active()
    {
        CUtility.Active(_GameObject());
        fTimer = ShowTime;
    }

    public override void Inactive() => CUtility.Inactive(_GameObject());

    /// <summary>The name label's text; empty without a label.</summary>
    public string? Name() => EngineObject.IsAlive(m_name) ? m_name.text : null;

    /// <summary>Counts the shown time down; once it is spent the panel hides itself.</summary>
    public override void OnFrame()
    {
        if (fTimer > 0f) fTimer -= Time.deltaTime;
        else Inactive();
    }
}

/// <summary>The host panel of the stages: it stays as it is (no countdown) until it is hidden.</summary>
public class HostInfoBehaviour : HostInfoBehaviourBase
{
    public override void OnFrame() { }
}

/// <summary>The base of the player's own panel.</summary>
public abstract class PlayerInfoBehaviourBase : HostInfoBehaviour
{
}

/// <summary>The player's own panel: "YOU" and the flag of the player's country, from the player's figure.</summary>
public class PlayerInfoBehaviour : PlayerInfoBehaviourBase
{
}

/// <summary>A plain button of the item lists.</summary>
public class ItemBehaviourBase : ButtonBehaviour
{
}

/// <summary>A plain button of the item lists.</summary>
public class ItemBehaviour : ItemBehaviourBase
{
}
