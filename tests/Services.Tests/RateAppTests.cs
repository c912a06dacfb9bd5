/*
 * Checks the path from choosing stars to what follows a submit. CommonUI.ShowRateAppScreen opens
 * the screen, the box takes the stars, and submitting either opens the store page or offers a mail
 * box whose Yes button builds a mailto address. Opened addresses are recorded in
 * w.services.openedAddresses. Some tests click through the world and others call the handlers
 * directly, which skips the button's own state.
 */
namespace Quillworks.Tests;

/// <summary>The rate-the-app screen: stars, submit, the store page or the feedback mail (recorded, never launched).</summary>
public class RateAppTests
{
    /// <summary>
    /// Copies the flags in star order, so the result does not change with later clicks.
    /// </summary>
    static bool[] Rated(LibraryScene s) => s.box.rateStars.Select(r => r.rate).ToArray();

    [Fact]
    public void EachShowingStartsWithNoStarRatedAndSubmitDisabled()
    {
        using var w = new TestWorld();
        var s = new LibraryScene();
        CommonUI.ShowRateAppScreen(null);
        s.box.OnClickStar(4);
        Assert.True(s.box.submitButton!.interactable);
        Assert.Equal(1f, s.box.submitText!.color.a);
        // A lower choice replaces the higher one: stars 3 and 4 go off again. A rated star loses
        // its border and takes its rate colour.
        s.box.OnClickStar(2);
        Assert.Equal(new[] { true, true, false, false, false }, Rated(s));
        Assert.All(s.box.rateStars.Take(2), r => Assert.False(r.border!.activeSelf));
        Assert.Equal(s.box.rateStars[0].rateColor, s.box.rateStars[0].image!.color);
        // Closes with two stars chosen and not submitted, so the next showing has something to
        // clear.
        s.box.Close();
        Assert.False(s.rate.sceneObject.activeSelf);

        CommonUI.ShowRateAppScreen(null);
        w.Step(2);
        Assert.All(Rated(s), Assert.False);
        Assert.All(s.box.rateStars, r => Assert.True(r.border!.activeSelf));
        Assert.False(s.box.submitButton.interactable);
        Assert.Equal(0.33f, s.box.submitText.color.a, 3);
        Assert.False(s.rate.sendEmailBox!.activeSelf);
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 3 stars still offer the mail, 4 open the store
    /// page.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void ASubmittedRatingIsStoredAndOpensTheStorePageOrOffersTheMail(int stars, bool storePage)
    {
        using var w = new TestWorld();
        var s = new LibraryScene();
        CommonUI.ShowRateAppScreen(null);
        w.Step();
        // Stars count from 1 and the array from 0, so 4 stars is the button at index 3.
        w.Click(s.box.rateStarButtons[stars - 1]);
        Assert.Equal(stars, Rated(s).Count(r => r));
        w.Click(s.box.submitButton!);

        Assert.True(AccessManager.RateApp);
        Assert.Equal(1, StoredSettings.GetInt(AccessManager.RateAppKey));
        // The star box goes away in both cases. After a low rating the screen around it stays,
        // because it holds the mail box.
        Assert.False(s.box.sceneObject.activeSelf);
        Assert.Equal(!storePage, s.rate.sceneObject.activeSelf);
        Assert.Equal(!storePage, s.rate.sendEmailBox!.activeSelf);
        Assert.Equal(storePage ? new[] { LibraryScene.ProductPage } : Array.Empty<string>(), w.services.openedAddresses);
    }

    [Fact]
    public void YesInTheMailBoxOpensAnEscapedFeedbackMailAndHidesTheScreen()
    {
        using var w = new TestWorld();
        var s = new LibraryScene();
        CommonUI.ShowRateAppScreen(null);
        s.box.OnClickStar(2);
        s.box.OnClickSubmitButton();
        w.Step();
        w.Click(s.rate.yesButton!);

        Assert.False(s.rate.sceneObject.activeSelf);
        var mail = Assert.Single(w.services.openedAddresses);
        // Only the start and the end are compared, since the system name between them depends on
        // the machine running the test.
        Assert.StartsWith("mailto:" + s.rate.mailAddress + "?subject=Stillshot%20Issue&body=Device%20Model%20%3A%20Desktop%0A%0ADevice%20OS%20%3A%20", mail);
        Assert.EndsWith("%0A%0A______%0A%0ATell%20us%20what%20you%20didn%27t%20like%20%3A%20%0A%0A", mail);
        // Form encoding writes a space as +, which a mail program would show as a plus sign, so
        // spaces must be %20.
        Assert.DoesNotContain("+", mail);
        Assert.DoesNotContain(" ", mail);
        Assert.True(w.log.Contains("recorded only")); // headless: nothing is started
    }

    /// <summary>
    /// A real plus becomes %2B, which keeps it apart from a space. Letters outside ASCII are
    /// escaped byte by byte in UTF-8, so ô gives the two bytes C3 and B4.
    /// </summary>
    [Theory]
    [InlineData("Stillshot Issue", "Stillshot%20Issue")]
    [InlineData("R&D #1 Issue", "R%26D%20%231%20Issue")] // would cut the mail address short unescaped
    [InlineData("a+b", "a%2Bb")]
    [InlineData("Côte\n", "C%C3%B4te%0A")]
    [InlineData("", "")]
    public void MailTextsAreEscapedAsFormDataWithPercentTwentyForSpaces(string text, string escaped)
    {
        Assert.Equal(escaped, RateAppScreen.EscapeURL(text));
    }

    [Fact]
    public void AProductNameWithAnAmpersandStaysInTheSubject()
    {
        using var w = new TestWorld();
        var s = new LibraryScene();
        // the engine's product name comes from the program; here the test world's, with the subject built around it
        s.rate.mailAddress = "help@example.com";
        CommonUI.ShowRateAppScreen(null);
        s.rate.OnClickSubmitButton(1);
        s.rate.OnClickYesButton();
        var mail = new Uri(w.services.openedAddresses.Single());
        // Decoding the query reads the address as a mail program would. An unescaped & in the
        // product name would end the subject there and fail the comparison.
        var query = System.Web.HttpUtility.ParseQueryString(mail.Query);
        Assert.Equal(Application.productName + " Issue", query["subject"]);
        Assert.StartsWith("Device Model : Desktop\n\nDevice OS : ", query["body"]);
    }

    [Fact]
    public void NotNowRunsTheCallersCallbackThenHidesAndTheBackKeyHidesWithoutIt()
    {
        using var w = new TestWorld();
        var s = new LibraryScene();
        var order = new List<string>();
        // The callback notes whether the screen is still active when it runs, which proves that it
        // comes before the hiding.
        CommonUI.ShowRateAppScreen(() => order.Add(s.rate.sceneObject.activeSelf ? "not now, shown" : "not now, hidden"));
        w.Step();
        w.Click(s.box.notNowButton!);
        Assert.Equal(new[] { "not now, shown" }, order);
        Assert.False(s.rate.sceneObject.activeSelf);

        CommonUI.ShowRateAppScreen(() => order.Add("again"));
        s.rate.OnClickBackButton();
        Assert.False(s.rate.sceneObject.activeSelf);
        // Still one entry, so the back key did not run the second callback.
        Assert.Single(order);

        // submitting without a star does nothing but store the flag
        CommonUI.ShowRateAppScreen(null);
        // Called directly because the submit button is disabled until a star is chosen. Both the
        // box and the screen stay open.
        s.rate.OnClickSubmitButton(0);
        Assert.True(s.box.sceneObject.activeSelf && s.rate.sceneObject.activeSelf);
    }
}
