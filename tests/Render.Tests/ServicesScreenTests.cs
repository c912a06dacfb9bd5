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

    /// <summary>The screen pixel at the centre of a UI element (the root canvas draws over the screen: world positions are pixels).</summary>
    static Color32 CentreOf(Texture2D shot, Component element)
    {
        var p = element.transform.position;
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>A pixel of a button between its left edge and its caption.</summary>
    static Color32 BesideCaption(Texture2D shot, Component button)
    {
        var (min, max) = Corners(button.sceneObject.rectTransform!);
        return shot.GetPixel((int)(min.X + 12), (int)((min.Y + max.Y) / 2));
    }

    [DisplayFact]
    public void TheCautionAndRateScreensDrawOverTheFirstStage()
    {
        var folder = Directory.CreateTempSubdirectory("stillshot-screens");
        try
        {
            using var e = window.StartGame(folder.FullName);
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
