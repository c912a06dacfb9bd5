using System.Numerics;
using Quillworks;
using Stillshot.Content;

namespace Kestrel.Render.Tests;

/// <summary>The services library's screens drawn over the first stage of the game in the real window.</summary>
[Collection("Display")]
public class ServicesScreenTests
{
    readonly WindowFixture window;
    public ServicesScreenTests(WindowFixture window) { this.window = window; }

    static bool Near(Color32 a, Color32 b, int tol) => Math.Abs(a.r - b.r) <= tol && Math.Abs(a.g - b.g) <= tol && Math.Abs(a.b - b.b) <= tol;

    /// <summary>The screen pixel at the centre of a UI element (the root canvas draws over the screen: world positions are pixels).</summary>
    static Color32 CentreOf(Texture2D shot, Component element)
    {
        var p = element.transform.position;
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>A pixel of a button between its left edge and its caption.</summary>
    static Color32 BesideCaption(Texture2D shot, Component button)
    {
        var rect = button.sceneObject.rectTransform!;
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return shot.GetPixel((int)(c[0].X + 12), (int)((c[0].Y + c[2].Y) / 2));
    }

    /// <summary>The stage's sky under the screen's dim: a picture drawn over the stage, not instead of it.</summary>
    static Color32 DimmedSky()
    {
        var sky = StillshotContent.StageSettings[0].sky;
        float keep = 1f - StillshotContent.DimColor.a;
        return (Color32)new Color(sky.r * keep, sky.g * keep, sky.b * keep);
    }

    /// <summary>Light (text) pixels inside an element's rectangle on the screen.</summary>
    static int LitPixels(Texture2D shot, RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        int lit = 0;
        for (int y = (int)c[0].Y; y < (int)c[2].Y; y++)
            for (int x = (int)c[0].X; x < (int)c[2].X; x++)
            {
                var p = shot.GetPixel(x, y);
                if (p.r > 190 && p.g > 190 && p.b > 190) lit++;
            }
        return lit;
    }

    static void Save(Texture2D shot, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "window-checks");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name), shot.EncodeToPNG());
    }

    [DisplayFact]
    public void TheCautionAndRateScreensDrawOverTheFirstStage()
    {
        var folder = Directory.CreateTempSubdirectory("stillshot-screens");
        try
        {
            using var e = Engine.Create(new EngineOptions
            {
                content = StillshotContent.Create(),
                platform = window.platform,
                productName = StillshotContent.ProductName,
                randomSeed = 1,
                dataPath = Path.Combine(folder.FullName, "data"),
                temporaryCachePath = Path.Combine(folder.FullName, "cache"),
            });
            e.StartAt(0);
            for (int i = 0; i < 120 && !(Stillshot.GameBehaviour.currentStageScene.isLoaded && World.FindAll<Stillshot.SceneChangerBehaviour>(true).Count == 0); i++)
                e.RunFrame(1f / 60f);
            Assert.True(Stillshot.GameBehaviour.currentStageScene.isLoaded, "the first stage came up");
            var grab = new SceneObject("grab").AddComponent<Grabber>();
            var ui = CommonUI.Instance!;

            // the exit question: head, body, No and Yes over the dimmed stage
            CommonUI.ShowExitScreen();
            for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
            var shot = grab.shot!;
            Save(shot, "exit-screen.png");
            var exit = ui.exitScreen!;
            Assert.True(Near(shot.GetPixel(20, 900), DimmedSky(), 4), $"dimmed sky {shot.GetPixel(20, 900)}");
            Assert.InRange(LitPixels(shot, exit.head!.rectTransform), 300, 20000);
            Assert.InRange(LitPixels(shot, exit.body!.rectTransform), 300, 20000);
            // the buttons' colours beside their captions, No on the left of Yes
            Assert.True(Near(BesideCaption(shot, exit.okButton!), (Color32)StillshotContent.OkColor, 10), $"the Yes button {BesideCaption(shot, exit.okButton!)}");
            Assert.True(Near(BesideCaption(shot, exit.noButton!), (Color32)StillshotContent.NoColor, 10), $"the No button {BesideCaption(shot, exit.noButton!)}");
            Assert.True(exit.noButton!.transform.position.X < exit.okButton!.transform.position.X);
            exit.OnClickNoButton();

            // the rate-the-app screen as it opens: no star rated, submit greyed out
            CommonUI.ShowRateAppScreen(null);
            for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
            shot = grab.shot!;
            Save(shot, "rate-screen-opened.png");
            var box = ui.rateAppScreen!.rateAppBox!;
            Assert.False(Near(BesideCaption(shot, box.submitButton!), (Color32)StillshotContent.OkColor, 30), $"submit is greyed out {BesideCaption(shot, box.submitButton!)}");
            Assert.True(Near(CentreOf(shot, box.rateStars[0]), (Color32)StillshotContent.StarColor, 12), $"first star {CentreOf(shot, box.rateStars[0])}");

            // ... and with three stars rated
            box.OnClickStar(3);
            for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
            shot = grab.shot!;
            Save(shot, "rate-screen.png");
            var stars = box.rateStars;
            Assert.True(Near(shot.GetPixel(20, 900), DimmedSky(), 4), $"dimmed sky {shot.GetPixel(20, 900)}");
            Assert.True(Near(CentreOf(shot, stars[2]), (Color32)StillshotContent.StarRatedColor, 12), $"third star {CentreOf(shot, stars[2])}");
            Assert.True(Near(CentreOf(shot, stars[3]), (Color32)StillshotContent.StarColor, 12), $"fourth star {CentreOf(shot, stars[3])}");

            // three stars submitted: the feedback-mail question replaces the stars
            box.OnClickSubmitButton();
            for (int i = 0; i < 2; i++) e.RunFrame(1f / 60f);
            shot = grab.shot!;
            Save(shot, "rate-mail-box.png");
            Assert.True(Near(CentreOf(shot, stars[2]), (Color32)StillshotContent.PanelColor, 6), "the stars are gone");
            Assert.True(Near(BesideCaption(shot, ui.rateAppScreen.yesButton!), (Color32)StillshotContent.OkColor, 10), "the Yes button");
            ui.rateAppScreen.OnClickNoButton();

            // the internet caution shows its template's own message, the OK button alone in the middle
            CommonUI.ShowInternetCautionScreen();
            for (int i = 0; i < 3; i++) e.RunFrame(1f / 60f);
            shot = grab.shot!;
            Save(shot, "internet-caution.png");
            var internet = ui.internetCautionScreen!;
            Assert.False(internet.head!.sceneObject.activeSelf);
            Assert.InRange(LitPixels(shot, internet.sceneObject.transform.FindPath("Panel/Message")!.sceneObject.rectTransform!), 300, 20000);
            Assert.InRange(internet.okButton!.transform.position.X, 266f, 274f);
            Assert.True(Near(BesideCaption(shot, internet.okButton), (Color32)StillshotContent.OkColor, 10), "the OK button");
        }
        finally { folder.Delete(true); }
    }
}
