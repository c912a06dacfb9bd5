/*
 * Gathers the enabled labels' text into one reused quad list before each draw and submits it to
 * the engine's overlays, building the shared font atlas when first needed.
 */
using System.Numerics;

namespace Kestrel;

/// <summary>Draws the enabled <see cref="ScreenLabel"/>s as one overlay list above everything else.</summary>
public sealed class ScreenLabelModule : EngineModule
{
    internal readonly List<ScreenLabel> labels = new();
    readonly DrawList2D list = new() { sortOrder = 30000 };
    Texture2D? atlas;

    protected internal override void BeforeDraw()
    {
        if (labels.Count == 0) return;
        if (!EngineObject.IsAlive(atlas)) atlas = BitmapFont.CreateAtlas();
        list.Clear();
        float sw = engine.Platform.screenWidth, sh = engine.Platform.screenHeight;
        foreach (var l in labels)
        {
            if (string.IsNullOrEmpty(l.text)) continue;
            float w = BitmapFont.Measure(l.text, l.scale), h = BitmapFont.GlyphHeight * l.scale;
            var origin = new Vector2(l.anchor.X * sw - l.pivot.X * w, l.anchor.Y * sh - l.pivot.Y * h) + l.pixelOffset;
            // Rounding puts glyphs on whole pixels: on an 800-pixel-wide screen, a centred "AB" at
            // scale 3 is 33 wide, so x = 400 - 16.5 = 383.5 becomes 384.
            BitmapFont.AddText(list, atlas, l.text, new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y)), l.scale, l.color);
        }
        engine.Overlays.Submit(list);
    }

    protected internal override void Shutdown()
    {
        if (atlas != null) EngineObject.Destroy(atlas);
    }
}
