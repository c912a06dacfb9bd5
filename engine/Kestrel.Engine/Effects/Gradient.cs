/*
 * Turns a position into a colour using two independent key lists, one for RGB and one for alpha.
 * SetKeys is where both lists are replaced, and it sorts them by time, which Evaluate needs for
 * its scan from the first key to the pair around the requested time. The two lists may differ in
 * length and times.
 */
namespace Kestrel;

/// <summary>
/// The alpha of this colour has no effect in Evaluate; opacity comes from the alpha keys.
/// </summary>
public struct GradientColorKey
{
    public Color color;
    public float time;
    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;
    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>
/// A colour over 0..1 from colour keys and alpha keys, each blended linearly between keys and
/// clamped outside them. With no keys it is opaque white.
/// </summary>
[Copied]
public sealed class Gradient
{
    GradientColorKey[] colors = Array.Empty<GradientColorKey>();
    GradientAlphaKey[] alphas = Array.Empty<GradientAlphaKey>();

    /// <summary>
    /// Returns a copy, so editing its elements changes nothing until the array is assigned back,
    /// which sorts it again.
    /// </summary>
    public GradientColorKey[] colorKeys { get => (GradientColorKey[])colors.Clone(); set => SetKeys(value, alphas); }
    public GradientAlphaKey[] alphaKeys { get => (GradientAlphaKey[])alphas.Clone(); set => SetKeys(colors, value); }

    public void SetKeys(GradientColorKey[]? colorKeys, GradientAlphaKey[]? alphaKeys)
    {
        // OrderBy is stable and ToArray copies: keys with equal times keep their given order, and
        // the caller's array is neither reordered nor kept. Null counts as no keys.
        colors = (colorKeys ?? Array.Empty<GradientColorKey>()).OrderBy(k => k.time).ToArray();
        alphas = (alphaKeys ?? Array.Empty<GradientAlphaKey>()).OrderBy(k => k.time).ToArray();
    }

    /// <summary>From one colour to another (alphas included) over 0..1.</summary>
    public static Gradient Fade(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(from, 0), new GradientColorKey(to, 1) },
                  new[] { new GradientAlphaKey(from.a, 0), new GradientAlphaKey(to.a, 1) });
        return g;
    }

    public Color Evaluate(float time)
    {
        var rgb = Color.white;
        int n = colors.Length;
        if (n > 0)
        {
            if (time <= colors[0].time) rgb = colors[0].color;
            else if (time >= colors[n - 1].time) rgb = colors[n - 1].color;
            else
            {
                // The checks above put time strictly between the first and last key, so the scan
                // stops within the array. With keys at 0, 0.5 and 1, time 0.6 stops at i = 2 and
                // blends by 0.2. Two keys at 0.5 make a hard step: 0.5 itself gives the first,
                // anything just above starts from the second.
                int i = 1;
                while (colors[i].time < time) i++;
                var a = colors[i - 1];
                var b = colors[i];
                float span = b.time - a.time;
                rgb = Color.Lerp(a.color, b.color, span > 0 ? (time - a.time) / span : 1f);
            }
        }
        float alpha = 1f;
        int m = alphas.Length;
        if (m > 0)
        {
            if (time <= alphas[0].time) alpha = alphas[0].alpha;
            else if (time >= alphas[m - 1].time) alpha = alphas[m - 1].alpha;
            else
            {
                // Same search on the alpha keys: from 1 at time 0 to 0 at time 1, time 0.25 gives
                // 0.75.
                int i = 1;
                while (alphas[i].time < time) i++;
                var a = alphas[i - 1];
                var b = alphas[i];
                float span = b.time - a.time;
                alpha = a.alpha + (b.alpha - a.alpha) * (span > 0 ? (time - a.time) / span : 1f);
            }
        }
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }
}
