/*
 * Checks which configured link addresses end up at the system's opener and which link buttons stay
 * visible. Stage() writes content files and a links file, then adds an ExternalController whose
 * opener is a RecordingOpener, so a press leaves a list entry instead of starting a program.
 * AddButton adds a UIButtonExternal for one link; the tests press it, or run a frame, and compare
 * the recorded targets, the log and the button's active state. Tests with addresses of their own
 * overwrite privacyUrl on the controller, since a path inside the content folder can only be
 * written once the stage exists.
 */
using Quarrin.External;
using Quarrin.UI;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Shatterfield.Game.Tests.Settings;

/// <summary>Link buttons: what reaches the system's opener, what never does, and which buttons show.</summary>
[Collection("Engine")]
public sealed class ExternalLinkTests
{
    /// <summary>
    /// Reports success for each target without starting anything, so the list shows both how often
    /// the opener was reached and with what text.
    /// </summary>
    private sealed class RecordingOpener : IExternalOpener
    {
        public readonly List<string> Opened = new();

        public bool Open(string target)
        {
            Opened.Add(target);
            return true;
        }
    }

    private const string PrivacyPage = "privacy/index.html";

    /// <summary>A stage whose content holds the privacy page, a page outside content, and a links file naming <paramref name="privacy"/>.</summary>
    private static (SettingsStage Stage, RecordingOpener Opener) Stage(string privacy)
    {
        var stage = new SettingsStage();
        stage.WriteContent(PrivacyPage, "<p>ours</p>");
        // The "../" puts this file beside the content folder, not in it. It really exists, so when
        // an address that climbs out to it is refused, a missing file is not the cause.
        stage.WriteContent("../outside.html", "<p>not ours</p>");
        // Serialize adds the quotes and escapes the address, so a backslash or quote in it still
        // gives valid JSON. Discord has an empty address and the App Store link is left out: two
        // different ways of having none.
        stage.WriteContent(ExternalLinkFile.DefaultFile, $$"""{ "privacyUrl": {{System.Text.Json.JsonSerializer.Serialize(privacy)}}, "discordUrl": "" }""");
        var opener = new RecordingOpener();
        // The links file has to be on disk before this line: the controller reads it while it is
        // being added, with no frame run.
        new SceneObject(stage.Engine, "Links").AddBehaviour<ExternalController>(c => c.opener = opener);
        return (stage, opener);
    }

    private static UIButtonExternal AddButton(SettingsStage stage, ExternalLink link) =>
        new SceneObject(stage.Engine, link.ToString()).AddBehaviour<UIButtonExternal>(b => b.link = link);

    [Theory]
    [InlineData("https://shatterfield.example/privacy", "https://shatterfield.example/privacy")]
    [InlineData("https://shatterfield.example/a?b=c&d=-e", "https://shatterfield.example/a?b=c&d=-e")]
    [InlineData(PrivacyPage, "{content}/privacy/index.html")]
    [InlineData("file://{content}/privacy/index.html", "{content}/privacy/index.html")]
    public void A_privacy_press_opens_exactly_the_configured_address(string configured, string expected)
    {
        (SettingsStage stage, RecordingOpener opener) = Stage(configured.Replace("{content}", "CONTENT"));
        using (stage)
        {
            // The content folder is only known once the stage exists.
            ExternalController controller = ExternalController.Find(stage.Engine)!;
            // Replaces the address read from the links file, which holds the word CONTENT where
            // the folder belongs. It is set before the button is added, so the visibility check
            // and the press both see the real one.
            controller.privacyUrl = configured.Replace("{content}", stage.ContentRoot);
            UIButtonExternal button = AddButton(stage, ExternalLink.Privacy);
            stage.Frames(1);
            Assert.True(button.SceneObject.ActiveSelf);

            button.OnButtonPressed();
            Assert.Equal([expected.Replace("{content}", stage.ContentRoot)], opener.Opened);
            Assert.Empty(stage.Log.Problems);
        }
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("JavaScript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("http://shatterfield.example/privacy")]
    [InlineData("ftp://shatterfield.example/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("file://{content}/../outside.html")]
    [InlineData("file://{content}/privacy/%2e%2e/%2e%2e/outside.html")]
    [InlineData("file://elsewhere.example/{content}/privacy/index.html")]
    [InlineData("/etc/passwd")]
    [InlineData("{content}/privacy/index.html")]
    [InlineData("../outside.html")]
    [InlineData("privacy/../../outside.html")]
    [InlineData("privacy\\..\\..\\outside.html")]
    [InlineData("privacy/missing.html")]
    [InlineData("privacy")]
    [InlineData("-n")]
    [InlineData("--help")]
    [InlineData("-https://shatterfield.example/")]
    [InlineData("https://")]
    [InlineData("https://someone@shatterfield.example/")]
    [InlineData("https://shatterfield.example/a b")]
    [InlineData("https://shatterfield.example/\n--help")]
    [InlineData("smb://shatterfield.example/share")]
    public void A_hostile_or_unknown_address_never_reaches_the_opener_and_is_logged(string configured)
    {
        (SettingsStage stage, RecordingOpener opener) = Stage(PrivacyPage);
        using (stage)
        {
            // Stage was given an address that is accepted, so the refusal below can only come from
            // the one set here.
            ExternalController.Find(stage.Engine)!.privacyUrl = configured.Replace("{content}", stage.ContentRoot);
            AddButton(stage, ExternalLink.Privacy).OnButtonPressed();
            Assert.Empty(opener.Opened);
            // The filter looks for this one message, so a press must log it exactly once; an empty
            // opener list alone would also fit a press that did nothing.
            Assert.Single(stage.Log.Warnings, w => w.Contains("Privacy link is not opened", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_link_inside_content_that_leads_out_is_refused()
    {
        (SettingsStage stage, RecordingOpener opener) = Stage(PrivacyPage);
        using (stage)
        {
            string outside = Path.Combine(Path.GetDirectoryName(stage.ContentRoot)!, "outside.html");
            File.CreateSymbolicLink(Path.Combine(stage.ContentRoot, "privacy", "linked.html"), outside);
            // The first link is to a file, this one to the folder above content, so
            // "up/outside.html" passes through a linked directory. Neither address holds "..": as
            // text both stay inside content, and only following the links shows where they lead.
            Directory.CreateSymbolicLink(Path.Combine(stage.ContentRoot, "up"), Path.GetDirectoryName(stage.ContentRoot)!);
            ExternalController controller = ExternalController.Find(stage.Engine)!;
            UIButtonExternal button = AddButton(stage, ExternalLink.Privacy);
            foreach (string address in new[] { "privacy/linked.html", "up/outside.html" })
            {
                controller.privacyUrl = address;
                button.OnButtonPressed();
            }
            Assert.Empty(opener.Opened);
            // One warning for each of the two addresses. The wording matters: it shows they were
            // refused for where they lead and not as files that could not be found.
            Assert.Equal(2, stage.Log.Warnings.Count(w => w.Contains("outside the game's content folder", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Links_with_no_address_hide_their_buttons_and_configured_ones_show()
    {
        (SettingsStage stage, RecordingOpener opener) = Stage(PrivacyPage);
        using (stage)
        {
            UIButtonExternal privacy = AddButton(stage, ExternalLink.Privacy);
            UIButtonExternal discord = AddButton(stage, ExternalLink.Discord);
            UIButtonExternal store = AddButton(stage, ExternalLink.AppStore);
            // Buttons without an address hide themselves during this frame, so ActiveSelf is only
            // worth reading after it.
            stage.Frames(1);
            Assert.True(privacy.SceneObject.ActiveSelf);
            Assert.False(discord.SceneObject.ActiveSelf);
            Assert.False(store.SceneObject.ActiveSelf);
            Assert.Empty(opener.Opened);
        }
    }

    [Fact]
    public void Without_a_links_controller_a_press_only_clicks()
    {
        // Built directly and not through Stage(), so the scene has no ExternalController for the
        // button to find.
        using var stage = new SettingsStage();
        int clicks = 0;
        // Kept in a variable because the event is static and the handler has to be removed at the
        // end; a second lambda with the same body would not match it.
        UIButton.UIButtonPressedHandler click = () => clicks++;
        UIButton.onUIButtonPressedE += click;
        UIButtonExternal button = AddButton(stage, ExternalLink.Privacy);
        button.OnButtonPressed();
        Assert.Equal(1, clicks);
        Assert.Empty(stage.Log.Problems);
        UIButton.onUIButtonPressedE -= click;
    }

    [Theory]
    [InlineData("not json", "is not valid JSON")]
    [InlineData("[\"https://a.example\"]", "must hold an object")]
    [InlineData("{ \"privacyUrl\": 7 }", "must be a text")]
    public void A_bad_links_file_is_logged_and_every_link_stays_without_an_address(string text, string complaint)
    {
        using var stage = new SettingsStage();
        stage.WriteContent(ExternalLinkFile.DefaultFile, text);
        ExternalController controller = new SceneObject(stage.Engine, "Links").AddBehaviour<ExternalController>(c => c.opener = new RecordingOpener());
        // Read straight after the add, without a frame. The three files fail at different depths:
        // the text does not parse, it parses to an array, or the object holds a number where an
        // address belongs.
        Assert.Single(stage.Log.Errors, e => e.Contains(complaint, StringComparison.Ordinal));
        Assert.All(Enum.GetValues<ExternalLink>(), link => Assert.False(controller.HasAddress(link)));
    }

    [Fact]
    public void The_shipped_links_open_our_own_privacy_page_and_nothing_else_is_configured()
    {
        ContentFiles shipped = ContentFiles.BesideExecutable();
        using var stage = new SettingsStage();
        // Made with new and never added to a scene, so Load is the only thing that fills in its
        // addresses here.
        var controller = new ExternalController { linksFile = null };
        Assert.True(ExternalLinkFile.Load(shipped, ExternalLinkFile.DefaultFile, controller));
        // The reason is passed as the assertion's message, so a refused shipped address says why
        // in the test output.
        Assert.True(LinkAddress.TryApprove(controller.privacyUrl, shipped.Root, out string target, out string reason), reason);
        Assert.StartsWith(shipped.Root, target, StringComparison.Ordinal);
        // Ties the test to the wording of the shipped page: rewriting this phrase there means
        // changing it here too.
        Assert.Contains("sends nothing", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.All(Enum.GetValues<ExternalLink>().Where(l => l != ExternalLink.Privacy), link => Assert.False(controller.HasAddress(link)));
        Assert.Empty(stage.Log.Problems);
    }
}
