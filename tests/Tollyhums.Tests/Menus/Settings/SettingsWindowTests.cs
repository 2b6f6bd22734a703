/*
 * Runs the real game in its own process on the main screen, saving numbered screenshots as it
 * goes, and drives it with xdotool clicks and key presses. Each step acts, waits for a later frame
 * and measures what share of a rectangle has the expected colour; the verbose log confirms what
 * colours cannot show, such as digits reaching the gate or the audio being held. It is all one
 * session: a step starts from the screen the step before left open, so the order and the closing
 * clicks between screens matter.
 */
using System.Diagnostics;
using Tollyhums.Menus.Settings;
using Tollyhums.Tests.Window;
using Xunit.Abstractions;
using static Tollyhums.Tests.Window.WindowDriver;

namespace Tollyhums.Tests.Menus.Settings;

/// <summary>
/// The real window at 1280x720, driven with the mouse and keys as a grown-up would: the main screen with its settings
/// button, the settings, the gate, the parents' page, the credits, more apps, our page and the promotion, each saved
/// and checked by its colours. No button that leaves the game is pressed.
/// </summary>
public sealed class SettingsWindowTests
{
    private readonly ITestOutputHelper _out;
    public SettingsWindowTests(ITestOutputHelper output) { _out = output; }

    // The overlays' canvas is 1080 high: a canvas unit is 2/3 of a pixel, from the screen's centre (y up).
    private static (int x, int y) Centre(float cx, float cy) => ((int)(640 + cx * 2f / 3f), (int)(360 - cy * 2f / 3f));

    /// <summary>
    /// Only lower bounds are set, so pure white counts as cream too.
    /// </summary>
    private static bool Cream(int r, int g, int b) => r > 245 && g > 236 && b > 215;
    /// <summary>
    /// The three channel differences are summed and compared with 3 * d, so one channel may stray
    /// far if the others match: at the default 45, a colour 100 off in blue alone still passes, as
    /// 100 &lt; 135.
    /// </summary>
    private static bool Near(int r, int g, int b, (int r, int g, int b) c, int d = 45) =>
        Math.Abs(r - c.r) + Math.Abs(g - c.g) + Math.Abs(b - c.b) < d * 3;

    [WindowFact]
    public void EveryGrownUpsScreenOpensFromTheMainScreenInTheWindow()
    {
        // Declared before the game, so it is disposed after it: the folder must outlive the
        // process that writes screenshots into it.
        using var home = new TempFolder("settings-window");
        string shots = home.Combine("shots");
        Directory.CreateDirectory(shots);
        ProcessStartInfo psi = GameProcess.StartInfo(new[]
        {
            "--scene", "MainScreen", "--frames", "100000", "--screenshot", Path.Combine(shots, "s.png"), "--screenshot-every", "10", "--verbose",
        }, home);
        using var game = new LoggedGame(psi);
        string Log() => game.Log();
        // Counts lines of the whole log so far, not of the last step, so callers compare with an
        // earlier count to see something new.
        int Count(string fragment) => Log().Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));
        // The game's output arrives a little after the frame that wrote it.
        void Logged(string line) => Assert.True(WaitFor(() => Log().Contains(line, StringComparison.Ordinal), TimeSpan.FromSeconds(10), 50), $"no \"{line}\" in {Log()}");

        // Drops the "s-" and reads the rest as a number, since as text "s-90" would sort after
        // "s-120".
        int Frame(string f) => int.Parse(Path.GetFileNameWithoutExtension(f)[2..], System.Globalization.CultureInfo.InvariantCulture);
        // Shot empties the folder, and Max throws on an empty sequence, so no files means frame 0.
        int Newest() => Directory.GetFiles(shots, "s-*.png").Select(Frame).DefaultIfEmpty(0).Max();
        // A frame saved a while after the last action, once a later one exists (so it is written whole).
        int last = 0;
        Screenshot Shot(string name)
        {
            // With frame 100 the newest, after is 120 and the wait ends once a frame above 130
            // exists. Here last stands in for Newest(), which falls back to 0 once the folder has
            // been emptied.
            int after = Math.Max(last, Newest()) + 20;
            Assert.True(WaitFor(() => Newest() > after + 10 || game.HasExited, TimeSpan.FromSeconds(20), 50), $"no new frames for {name}");
            Assert.False(game.HasExited, Log());
            // Strictly below the newest, because the newest file may still be being written.
            string chosen = Path.Combine(shots, $"s-{Directory.GetFiles(shots, "s-*.png").Select(Frame).Where(n => n < Newest()).Max()}.png");
            string kept = home.Combine(name + ".png");
            File.Copy(chosen, kept);
            // Must be read before the files are deleted, or the next shot would lose its place in
            // the frame count.
            last = Newest();
            foreach (string f in Directory.GetFiles(shots)) File.Delete(f);
            _out.WriteLine($"{name}: {kept}");
            return Screenshot.Load(kept);
        }
        void Click((int x, int y) at)
        {
            Xdotool("mousemove", "--window", WindowOf(game.Process), at.x.ToString(), at.y.ToString());
            // Gives the game time to see the pointer at its new place before the button goes down.
            Thread.Sleep(150);
            Xdotool("click", "1");
        }
        // How often the gate has been passed. The log keeps the lines of earlier passes, so the
        // second pass must find a second "4 digits" and a second "Passed" line.
        int typed = 0;
        void TypeYear()
        {
            // Each digit is seen by the gate before the next one goes.
            foreach (string k in new[] { "1", "9", "8", "0" })
            {
                int before = Count("ParentalLock: ");
                Xdotool("key", k);
                Assert.True(WaitFor(() => Count("ParentalLock: ") > before, TimeSpan.FromSeconds(10), 50), $"the gate did not take {k}: {Log()}");
            }
            Assert.True(WaitFor(() => Count("ParentalLock: 4 digits") > typed, TimeSpan.FromSeconds(10), 50), $"four digits were not typed: {Log()}");
            Xdotool("key", "Return");
            Assert.True(WaitFor(() => Count("ParentalLock: Passed") > typed, TimeSpan.FromSeconds(10), 50), $"the gate did not pass: {Log()}");
            typed++;
        }

        try
        {
            // The game's exit also ends this wait; the check in Shot then fails and shows the log.
            Assert.True(WaitFor(() => Log().Contains("MainScreen: opening scroll") || game.HasExited, TimeSpan.FromSeconds(60), 50), Log());
            Screenshot main = Shot("main");
            Assert.True(main.Fraction(1185, 30, 1250, 95, (r, g, b) => Near(r, g, b, (155, 140, 240))) > 0.25, "the settings button");
            Assert.True(main.Fraction(1100, 35, 1155, 90, (r, g, b) => Near(r, g, b, (155, 140, 240))) > 0.2, "the grown-ups' button");

            // The middle of the settings button's rectangle checked above: (1185 + 1250) / 2 and
            // (30 + 95) / 2.
            Click((1217, 63));
            Screenshot settings = Shot("settings");
            Assert.True(settings.Fraction(300, 150, 980, 560, Cream) > 0.3, "the settings panel");
            Assert.True(settings.Fraction(320, 245, 400, 325, (r, g, b) => Near(r, g, b, (255, 143, 177), 50)) > 0.25, "music on, pink");
            // Grey means red and green within 22 of each other and blue at most 4 below red; the
            // cap of 240 on red keeps the cream panel from counting.
            Assert.True(settings.Fraction(880, 245, 960, 325, (r, g, b) => r > 150 && r < 240 && Math.Abs(r - g) < 22 && b >= r - 4) > 0.12, "captions off, grey");
            Assert.True(settings.Fraction(880, 245, 960, 325, (r, g, b) => Near(r, g, b, (155, 227, 122), 40)) < 0.02, "captions off, not green");
            Assert.True(settings.Fraction(880, 245, 960, 325, (r, g, b) => Near(r, g, b, (255, 90, 90), 40)) > 0.03, "captions off, its red bar");

            // Centre turns this into pixel (840, 493): 640 + 200 across, and 360 + 133 down
            // because the canvas's y points up.
            Click(Centre(300, -200));
            Screenshot gate = Shot("gate");
            Logged("KZAudioController: voice Audio/Voices/shared/parentalGate");
            Assert.True(gate.Fraction(490, 275, 790, 530, (r, g, b) => Near(r, g, b, (255, 241, 201), 30)) > 0.2, "the keypad's keys");
            Assert.True(gate.Fraction(725, 560, 780, 615, (r, g, b) => Near(r, g, b, (127, 211, 107), 50)) > 0.3, "the confirm key");

            TypeYear();
            Screenshot parents = Shot("parents");
            Assert.True(parents.Fraction(470, 370, 540, 440, (r, g, b) => Near(r, g, b, (126, 200, 255), 50)) > 0.25, "keep in touch");
            Assert.True(parents.Fraction(740, 370, 810, 440, (r, g, b) => Near(r, g, b, (127, 211, 168), 50)) > 0.25, "privacy policy");

            Click(Centre(-540, 280));
            Thread.Sleep(600);
            Click(Centre(0, -200));
            Thread.Sleep(2500);
            Screenshot credits = Shot("credits");
            Assert.True(credits.Fraction(300, 100, 980, 620, Cream) > 0.4, "the credits panel");
            // Thin letters cover little: 0.003 of this 680 by 520 area is about 1,060 pixels.
            Assert.True(credits.Fraction(300, 100, 980, 620, (r, g, b) => r < 140 && g < 90 && b > 90) > 0.003, "the credits' words");

            Click(Centre(500, 380));
            Thread.Sleep(600);
            Click((63, 63));
            Screenshot more = Shot("more-apps");
            Assert.True(more.Fraction(310, 320, 450, 420, (r, g, b) => Near(r, g, b, (92, 200, 240), 55)) > 0.2, "the first app's icon");
            Assert.True(more.Fraction(570, 320, 710, 420, (r, g, b) => Near(r, g, b, (127, 211, 107), 55)) > 0.15, "the second app's icon");
            Assert.True(more.Fraction(830, 320, 970, 420, (r, g, b) => Near(r, g, b, (255, 179, 71), 55)) > 0.2, "the third app's icon");

            Click(Centre(590, 330));
            Thread.Sleep(600);
            // The middle of the grown-ups' button checked on the main screen. The gate asks again
            // here, although it was passed earlier in the session.
            Click((1127, 63));
            Thread.Sleep(600);
            TypeYear();
            Screenshot page = Shot("our-page");
            Logged($"WebViewController: showing {TollyhumsSite.MoreAppsPage}");
            Logged("KZAudioController: all audio held");
            Assert.True(page.Fraction(320, 330, 960, 370, (r, g, b) => r > 245 && g > 245 && b > 245) > 0.5, "the address bar");
            Click(Centre(720, 380));
            Assert.True(WaitFor(() => Log().Contains("KZAudioController: all audio resumed"), TimeSpan.FromSeconds(5), 50), "closing the page resumes the audio");

            Click((163, 63));
            Screenshot promo = Shot("promotion");
            Assert.True(promo.Fraction(520, 140, 760, 370, (r, g, b) => Near(r, g, b, (255, 214, 107), 45)) > 0.2, "the puppy's picture");
        }
        finally
        {
            // Written on failure as well, since the log is the best clue to the step that went
            // wrong.
            _out.WriteLine(Log());
        }
    }
}
