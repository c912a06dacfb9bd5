using System.Numerics;
using Kestrel;
using Kestrel.UI;

namespace Stillshot;

/// <summary>Whether a pickup pays on arrival: <see cref="META"/> never pays, the others do.</summary>
public enum TakeItemKind
{
    NOTHING = 0,
    META = 1,
    END = 2,
}

/// <summary>
/// A pickup on the UI canvas, in practice a coin. Once set up (<see cref="ON"/>, before its first
/// frame) it waits out its delay hidden, hops in place with three shrinking bounces while drifting
/// to a point nearby (the bounce leg, progress 0 → 1), rests visible for a quarter of a second, then
/// flies to its goal (the flight leg, 1 → 2); on arrival it pays its gold, plays the progress tick
/// and removes itself. With the default speed each leg takes 1/3 s. A coin that ends before it
/// arrives (its object destroyed, the game closed) pays its share all the same, and a coin whose
/// goal is the zero vector arrives where it stands at the end of its bounce. Each frame evaluates
/// at most two powers and two sines and allocates nothing.
/// </summary>
public class TakeItem : RectTransformBehaviour
{
    const float Pi = 3.1415927f;
    const float ZeroGoal = 9.9999994e-11f;
    const float RestSeconds = 0.25f;

    /// <summary>What the player sees; disabled while the pickup waits.</summary>
    [NotCopied] public Graphic? m_graphic;
    /// <summary>Start of the current leg: an anchored position while bouncing, a world x/y in flight.</summary>
    public Vector2 vStart;
    /// <summary>End of the current leg.</summary>
    public Vector2 vBound;
    /// <summary>Progress: 0 → 1 the bounce leg, 1 → 2 the flight leg.</summary>
    public float fLerp;
    /// <summary>Height of the first hop, in canvas units.</summary>
    public float fHeight = 150f;
    /// <summary>Progress per second.</summary>
    public float fSpeed = 3f;
    /// <summary>Exponent of the progress in every curve.</summary>
    public float fPower = 2f;
    /// <summary>Seconds to wait before moving.</summary>
    public float fDelay;
    public TakeItemKind eKind = TakeItemKind.NOTHING;
    /// <summary>Gold paid on arrival.</summary>
    public float fAmount;
    /// <summary>World position of the goal.</summary>
    public Vector3 vGoal;
    /// <summary>Whether the bounce drifts to a random point nearby.</summary>
    public bool bRandBound = true;

    /// <summary>The exact share a coin shower gave this coin (its float amount loses digits above 2^24); 0 otherwise.</summary>
    [NotCopied] internal int nShare;
    /// <summary>True when the share is recorded in the gold ledger (it then moves from there on arrival).</summary>
    [NotCopied] internal bool bLedgered;
    /// <summary>Set once the coin has paid (or found it had nothing to pay).</summary>
    [NotCopied] internal bool bPaid;

    bool warnedNoRect;

    protected override void OnSetUp()
    {
        base.OnSetUp();
        var graphic = GetComponentInChildren<Graphic>();
        m_graphic = EngineObject.IsAlive(graphic) ? graphic : null;
    }

    /// <summary>Sets the goal, the amount, the delay and the kind, and nothing else.</summary>
    public void ON(Vector3 goal, float amount, float delay, TakeItemKind kind)
    {
        vGoal = goal;
        fAmount = amount;
        fDelay = delay;
        eKind = kind;
    }

    public void SetLerp(float value) => fLerp = value;
    public void SetSpeed(float value) => fSpeed = value;
    /// <summary>A straight bounce over the start point; matters only before the first frame.</summary>
    public void NotRandBound() => bRandBound = false;
    public Graphic? Graphic() => m_graphic;

    public override void OnFirstFrame()
    {
        var rect = Rect();
        if (rect == null) return;
        vStart = rect.anchoredPosition;
        vBound = bRandBound ? vStart + new Vector2(CUtility.RandomSigned(300f), CUtility.RandomSigned(100f)) : vStart;
        if (fDelay > 0f && EngineObject.IsAlive(m_graphic)) m_graphic.enabled = false;
    }

    public override void OnFrame()
    {
        if (bPaid) return;
        float dt = Time.deltaTime;
        if (fDelay > 0f)
        {
            fDelay -= dt;
            if (fDelay <= 0f && EngineObject.IsAlive(m_graphic)) m_graphic.enabled = true;
            return;
        }
        var rect = Rect();
        if (rect == null) return;
        float p = fLerp;
        fLerp += dt * fSpeed;
        float t = fLerp;
        if (p < 1f) Bounce(rect, t);
        else Fly(rect, t);
    }

    void Bounce(RectTransform rect, float t)
    {
        float drift = CUtility.Ease(t, fPower);
        float u, h;
        if (t < 0.5f) { u = CUtility.Divide(t, 0.5f); h = fHeight; }
        else if (t < 0.85f) { u = CUtility.Divide(t - 0.5f, 0.35f); h = fHeight * 0.5f; }
        else if (t < 1f) { u = CUtility.Divide(t - 0.85f, 0.15f); h = fHeight * 0.25f; }
        else { u = 0f; h = 0f; }
        float lift = h * Clamp01(MathF.Sin(MathF.Pow(u, fPower) * Pi));
        rect.anchoredPosition = vStart + (vBound - vStart) * drift + new Vector2(0f, lift);

        if (fLerp < 1f) return;
        // the turn
        if (vGoal.LengthSquared() < ZeroGoal)
        {
            // no goal to fly to: the coin has arrived where it stands
            Arrive();
            return;
        }
        var at = rect.position;
        vStart = new Vector2(at.X, at.Y);
        vBound = new Vector2(vGoal.X, vGoal.Y);
        fDelay = RestSeconds;
    }

    void Fly(RectTransform rect, float t)
    {
        float ease = CUtility.Ease(t - 1f, fPower);
        var at = rect.position;
        var xy = vStart + (vBound - vStart) * ease;
        rect.position = new Vector3(xy.X, xy.Y, at.Z);
        if (fLerp >= 2f) Arrive();
    }

    void Arrive()
    {
        Pay(atOnce: false);
        CSoundUtility.Progress();
        EngineObject.Destroy(_GameObject());
    }

    /// <summary>
    /// Pays the coin's gold once: from the ledger when the shower recorded it there (with the other
    /// coins arriving in the same frame, unless <paramref name="atOnce"/>), else straight into the store.
    /// </summary>
    void Pay(bool atOnce)
    {
        if (bPaid) return;
        bPaid = true;
        if (eKind == TakeItemKind.META) return;
        int amount = nShare > 0 ? nShare : (int)fAmount;
        if (amount <= 0) return;
        if (bLedgered) GoldStore.Receive(amount, atOnce);
        else GoldStore.Add(amount);
    }

    /// <summary>A coin that goes before it arrives (destroyed, its scene unloaded, the game closed) still pays its share.</summary>
    public override void OnDestruct() => Pay(atOnce: true);

    RectTransform? Rect()
    {
        var rect = Transform();
        if (EngineObject.IsAlive(rect)) return rect;
        if (!warnedNoRect) Log.Warning("TakeItem: the pickup is not on a UI rectangle; it does not move", this);
        warnedNoRect = true;
        return null;
    }

    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
