/*
 * Draws library UI over the running game in the real window and judges it by pixels: a counting
 * label, an underlined label, the settings panel and the social screen, one after another. Each
 * part is built under the common UI root, given some frames to draw, and then read from the latest
 * screenshot of one `Grabber`. Earlier parts are destroyed or closed before the next is shown, so
 * that they do not cover the sampled points. `LineRows` measures the lines drawn under labels.
 */
using System.Numerics;
using Kestrel.UI;
using Quillworks;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>The services library's settings panel, a counting label and an underlined label over the game's main screen, in the real window.</summary>
[Collection("Display")]
public class PresentationScreenTests
{
    readonly WindowFixture window;
    public PresentationScreenTests(WindowFixture window) { this.window = window; }

    /// <summary>Rows of the screen below a label's glyphs where the line's colour runs along most of the text's width.</summary>
    static int LineRows(Texture2D shot, Label label, Color32 line)
    {
        var mesh = label.GetMesh();
        // Vertices come in fours, one quad per glyph, so index 3 is a corner of the first glyph
        // and gives the left end and the height to search below.
        var first = mesh.GetVertex(3).position;
        // Relies on the line's quad being the last in the mesh. With two glyphs and a line there
        // are 12 vertices: 12 - 4 - 2 = 6, which is corner 2 of the second glyph's quad, 4 to 7.
        var last = mesh.GetVertex(mesh.currentVertCount - 4 - 2).position; // the glyph quad before the line's
        var left = label.transform.TransformPoint(first);
        var right = label.transform.TransformPoint(last);
        int rows = 0;
        // Screen y grows upwards, so the 12 rows beneath the glyph corner lie at smaller y values.
        for (int y = (int)left.Y - 12; y < (int)left.Y; y++)
        {
            int hits = 0, total = 0;
            // Two pixels are left out at both ends, where the line's edges may be blended with the
            // background.
            for (int x = (int)left.X + 2; x < (int)right.X - 2; x++, total++)
                if (Near(shot.GetPixel(x, y), line, 40)) hits++;
            // Over 90 percent must match: 181 of 200 pixels count as a line, 180 do not. An empty
            // span gives no row.
            if (total > 0 && hits > total * 0.9) rows++;
        }
        return rows;
    }

    [DisplayFact]
    public void TheSettingsPanelACountingLabelAndAnUnderlinedLabelDrawOverTheMainScreen()
    {
        var folder = Directory.CreateTempSubdirectory("stillshot-presentation");
        try
        {
            using var e = window.StartGame(folder.FullName);
            var grab = new SceneObject("grab").AddComponent<Grabber>();
            var root = CommonUI.Instance!.sceneObject;
            var font = Resources.Load<Font>("Fonts/DejaVuSans");

            // a gold counter along the top, counting from 0 to 1000 in a second of real time
            var counterObject = SceneObject.CreateChild(root, "GoldCounter", true, typeof(Label), typeof(UINumberAnimation));
            var counterRect = counterObject.rectTransform!;
            // Both anchors sit at the middle of the top edge, so the position below is measured
            // downwards from there.
            counterRect.anchorMin = counterRect.anchorMax = new Vector2(0.5f, 1f);
            counterRect.sizeDelta = new Vector2(700, 130);
            counterRect.anchoredPosition = new Vector2(0, -420);
            var counterLabel = counterObject.GetComponent<Label>()!;
            (counterLabel.font, counterLabel.fontSize, counterLabel.fontStyle, counterLabel.alignment) = (font, 96f, FontStyle.Bold, TextAlignment.Center);
            var counter = counterObject.GetComponent<UINumberAnimation>()!;
            counter.animTime = 1f;
            // The two texts go before and after the number, so 0 reads "0 GOLD".
            counter.Init(0, "", " GOLD");

            // an underlined label in the middle
            var linkObject = SceneObject.CreateChild(root, "Rewards", true, typeof(Label), typeof(Underline));
            var link = linkObject.GetComponent<Label>()!;
            linkObject.rectTransform!.sizeDelta = new Vector2(800, 140);
            linkObject.rectTransform.anchoredPosition = new Vector2(0, 250);
            (link.font, link.fontSize, link.fontStyle, link.alignment, link.text) = (font, 80f, FontStyle.Bold, TextAlignment.Center, "Daily rewards");
            var underline = linkObject.GetComponent<Underline>()!;
            underline.UnderlineColor = StillshotContent.TitleLineColor;
            underline.LineOffset = 10f;
            // Given in the label's own units; on screen the line is expected to be 3 to 6 rows
            // high.
            underline.LineThickness = 8f;

            counter.StartAnimation(1000);
            // Thirty frames are half a second, so about 500 is expected. The range of 300 to 700
            // is wide because the counter follows real time.
            for (int i = 0; i < 30; i++) e.RunFrame(1f / 60f);
            var shot = grab.shot!;
            Save(shot, "counter-and-underline.png");
            Assert.InRange(counter.Number, 300, 700);
            Assert.Equal(counter.Number + " GOLD", counterLabel.text);
            Assert.InRange(LitPixels(shot, counterRect), 1500, 60000);
            Assert.InRange(LineRows(shot, link, (Color32)StillshotContent.TitleLineColor), 3, 6);
            // Makes 70 frames in all, about 1.17 seconds, past the one second the count takes, so
            // it must rest exactly on its target.
            for (int i = 0; i < 40; i++) e.RunFrame(1f / 60f);
            Assert.Equal("1000 GOLD", counterLabel.text);

            // the settings panel over everything, its icon from the stored switch (loops muted earlier)
            EngineObject.Destroy(counterObject);
            EngineObject.Destroy(linkObject);
            // Stored before the panel is created and initialised, so that its icon starts out as
            // the muted one.
            StoredSettings.SetInt(SoundManager.MuteLoopKey, 1);
            var settings = EngineObject.Instantiate(Resources.Load<SceneObject>(StillshotContent.SettingsScreenTemplate)!, root.transform, false).GetComponent<SettingsScreen>()!;
            settings.sceneObject.rectTransform!.SetFullScreen();
            settings.Init();
            // Hiding and showing again checks that the panel comes back complete after having been
            // closed.
            settings.Hide();
            settings.Show();
            for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
            shot = grab.shot!;
            Save(shot, "settings-muted.png");
            Assert.True(Near(shot.GetPixel(20, 900), DimmedSky(), 4), $"dimmed sky {shot.GetPixel(20, 900)}");
            var panel = settings.transform.FindPath("Panel")!.sceneObject.rectTransform!;
            var (pmin, _) = Corners(panel);
            // Sampled 30 pixels in from the lower left corner, clear of the panel's edge and its
            // contents.
            Assert.True(Near(shot.GetPixel((int)pmin.X + 30, (int)pmin.Y + 30), (Color32)StillshotContent.PanelColor, 6), "the panel");
            var sound = settings.SoundButton!.sceneObject.rectTransform!;
            var (smin, smax) = Corners(sound);
            // Near the right edge at half height, where the button's face is not covered by icon
            // or caption.
            Assert.True(Near(shot.GetPixel((int)smax.X - 10, (int)(smin.Y + smax.Y) / 2), (Color32)StillshotContent.SoundButtonColor, 10), "the music button");
            var title = settings.transform.FindPath("Panel/Title")!.sceneObject.GetComponent<Label>()!;
            // The title has its line as last quad too, which is what `LineRows` needs.
            Assert.InRange(LineRows(shot, title, (Color32)StillshotContent.TitleLineColor), 3, 6);
            var icon = settings.SoundImage!.rectTransform;
            // Counted before the switch is pressed, to be compared with the icon drawn afterwards.
            int mutedIcon = LitPixels(shot, icon);
            Assert.Same(settings.SoundOff, settings.SoundImage.sprite);

            // the switch turns the music on: the crossed speaker gives way to the one with waves
            settings.OnClickSoundButton();
            for (int i = 0; i < 2; i++) e.RunFrame(1f / 60f);
            shot = grab.shot!;
            Save(shot, "settings-music-on.png");
            Assert.False(SoundManager.MuteLoop);
            int onIcon = LitPixels(shot, icon);
            Assert.InRange(mutedIcon, 500, 20000);
            Assert.InRange(onIcon, 500, 20000);
            // Different counts show that another picture was really drawn and not just assigned.
            // The ranges above rule out an empty or completely lit area.
            Assert.NotEqual(mutedIcon, onIcon);

            // the social screen (no caller in the game shows it; its template must still look right)
            settings.OnClickBackButton();
            var social = EngineObject.Instantiate(Resources.Load<SceneObject>(StillshotContent.SocialScreenTemplate)!, root.transform, false).GetComponent<SocialScreen>()!;
            social.sceneObject.rectTransform!.SetFullScreen();
            social.Show();
            for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
            shot = grab.shot!;
            Save(shot, "social-screen.png");
            var preview = social.characterImage!.rectTransform;
            var (cmin, cmax) = Corners(preview);
            // The tile's colour is worked out from the sprite's own part of its texture, so
            // another character picture needs no change here.
            var expected = SpriteAtlasManager.GetMostColor(social.characterImage.sprite!.texture, social.characterImage.sprite.rect);
            Assert.True(Near(shot.GetPixel((int)cmin.X + 30, (int)(cmin.Y + cmax.Y) / 2), (Color32)expected, 12), $"the preview's tile {shot.GetPixel((int)cmin.X + 30, (int)(cmin.Y + cmax.Y) / 2)} against {(Color32)expected}");
            var camera = social.instagramButton!.sceneObject.rectTransform!;
            var (bmin, _) = Corners(camera);
            // Six pixels inside the corner is button face, not the symbol on it.
            Assert.True(Near(shot.GetPixel((int)bmin.X + 6, (int)bmin.Y + 6), (Color32)StillshotContent.SocialColors[0], 10), "the first network's button");
            Assert.InRange(LitPixels(shot, social.notNowButton!.sceneObject.rectTransform!), 300, 20000);
            // Neither opening these screens nor going back may leave a scene change behind.
            Assert.Empty(World.FindAll<Stillshot.SceneChangerBehaviour>(true));
        }
        finally { folder.Delete(true); }
    }
}
