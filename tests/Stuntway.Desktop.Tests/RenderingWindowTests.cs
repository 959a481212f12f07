/*
 * Renders small test scenes in the real game and measures the screenshots: shadows, sky, wall
 * lighting and the frame counter, along with how the game refuses a bad screenshot path and stops
 * on SIGINT. The picture tests go through Shoot, turn world points into pixels with Px, and
 * compare brightness by Luma around those pixels. The scene class supplies both the geometry and
 * the projection, so its camera and sizes must agree with what the game draws. The window is taken
 * to be 1280 × 720 throughout.
 */
using System.Diagnostics;
using System.Numerics;
using Scene = Stuntway.Game.SceneBuilders.TestShadowScene;

namespace Stuntway.Desktop.Tests;

/// <summary>The picture of the shadow yard, and how the window starts and stops around it.</summary>
public sealed partial class WindowTests
{
    const int W = 1280, H = 720;

    /// <summary>
    /// Runs the scene for the given number of frames and loads the screenshot. The frame count is
    /// part of the file name, so two lengths of one scene do not overwrite each other. The counter
    /// is hidden, as its dark panel would disturb the sky samples.
    /// </summary>
    PngImage Shoot(string scene, int frames = 3)
    {
        string shot = Path.Combine(_dataDir, $"{scene}-{frames}.png");
        (int code, string stdout, string stderr) = RunGame(["--data-dir", _dataDir, "--scene", scene, "--frames", frames.ToString(), "--hide-fps", "--mute", "--screenshot", shot]);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        return PngImage.Load(shot);
    }

    /// <summary>
    /// Weighted brightness from 0 to 255, with green counting most: pure green gives about 150,
    /// pure blue about 29.
    /// </summary>
    static double Luma((byte r, byte g, byte b) p) => 0.299 * p.r + 0.587 * p.g + 0.114 * p.b;

    // The darkest pixel of a 5 × 5 patch, so a point projected a pixel off still lands in a narrow shadow.
    static double DarkestNear(PngImage image, Vector2 at)
    {
        double best = double.MaxValue;
        // Coordinates are clamped, so a point projected at or past the edge reads the nearest
        // border pixels.
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                best = Math.Min(best, Luma(image.Pixel(Math.Clamp((int)at.X + dx, 0, image.Width - 1), Math.Clamp((int)at.Y + dy, 0, image.Height - 1))));
        return best;
    }

    /// <summary>
    /// The average of the 25 pixels around a point, which evens out texture and noise in lit
    /// ground. Unlike DarkestNear it does not clamp, so the point must lie at least two pixels
    /// inside the picture.
    /// </summary>
    static double MeanNear(PngImage image, Vector2 at)
    {
        double sum = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                sum += Luma(image.Pixel((int)at.X + dx, (int)at.Y + dy));
        return sum / 25;
    }

    static Vector2 Px(Vector3 world, bool wall = false) => Scene.ToScreen(world, W, H, wall);

    /// <summary>
    /// If open ground reads 150, a shadow must read below 120 to count.
    /// </summary>
    const double ShadowMargin = 30; // luma levels between sunlit and shadowed ground

    [DisplayFact]
    public void ABoxAndACarCastSolidShadowsRightFromWhereTheyTouchTheGround()
    {
        PngImage image = Shoot(Scene.SceneName);
        double openGround = MeanNear(image, Px(new Vector3(3, 0, -4)));
        double openRoad = MeanNear(image, Px(new Vector3(Scene.RoadX + 2.5f, 0, -6)));
        // Just beside the foot of the box and of the car, on their shadow side.
        float half = Scene.BoxSize / 2;
        // Each height is a point on the box's side, and its shadow falls further out the higher it
        // is. The low ones catch a shadow that starts detached from the foot.
        foreach (float h in new[] { 0.1f, 0.25f, 0.4f })
        {
            // The offset is taken from the box's centre, so subtracting the centre's height leaves
            // the point exactly h above the ground.
            double box = DarkestNear(image, Px(Scene.ShadowOnGround(Scene.BoxCentre + new Vector3(half, h - Scene.BoxCentre.Y, 0))));
            Assert.True(box < openGround - ShadowMargin, $"ground by the box (shadow of a point {h} m up its side) is {box:0}, open ground {openGround:0}");
        }
        foreach (float h in new[] { 0.35f, 0.6f, 0.9f })
        {
            // The same for the car, given as a world position, so h is used directly. It is
            // compared with open road, not ground, because the two surfaces differ in brightness.
            Vector3 side = new(Scene.CarCentre.X + Scene.CarSize.X / 2, h, Scene.CarCentre.Z);
            double car = DarkestNear(image, Px(Scene.ShadowOnGround(side)));
            Assert.True(car < openRoad - ShadowMargin, $"road by the car (shadow of a point {h} m up its side) is {car:0}, open road {openRoad:0}");
        }
    }

    [DisplayFact]
    public void AThinPoleCastsOneUnbrokenShadowAndTheSkyIsAGradient()
    {
        PngImage image = Shoot(Scene.SceneName);
        var broken = new List<string>();
        // Walks up the pole in 10 cm steps, leaving out its foot and its top 40 cm, and collects
        // every gap, so that a failure lists all the broken places at once.
        for (float h = 0.3f; h < Scene.PoleHeight - 0.4f; h += 0.1f)
        {
            Vector3 ground = Scene.ShadowOnGround(Scene.PoleFoot + new Vector3(0, h, 0));
            double inShadow = DarkestNear(image, Px(ground));
            // The lit reference lies half a metre off along both ground axes, close enough to
            // share the surface but clear of the narrow shadow.
            double beside = MeanNear(image, Px(ground + new Vector3(0.5f, 0, -0.5f)));
            if (inShadow > beside - ShadowMargin) broken.Add($"{h:0.0} m: {inShadow:0} vs {beside:0}");
        }
        Assert.True(broken.Count == 0, "the pole's shadow is broken where the shadow of these heights falls: " + string.Join(", ", broken));

        // The sky: pale just over the horizon, deeper and bluer at the top of the picture.
        Vector3 eye = Scene.CameraPosition, ahead = Vector3.Normalize(Scene.CameraTarget - eye) with { Y = 0 };
        // A point 5000 units ahead at eye height projects practically onto the horizon, whatever
        // the camera's pitch, because the direction was flattened to Y = 0 first.
        int horizon = (int)Px(eye + Vector3.Normalize(ahead) * 5000).Y;
        Assert.InRange(horizon, 40, H / 2);
        (double r, double g, double b) top = RowMean(image, 2), low = RowMean(image, horizon - 6);
        // The paler sky near the horizon holds more red. Blue minus red then measures how blue a
        // row is, so the second check does not depend on brightness alone.
        Assert.True(low.r - top.r > 25, $"top row {top}, row over the horizon {low}: no gradient");
        Assert.True(top.b - top.r > low.b - low.r + 15, $"top row {top} is not bluer than the horizon {low}");
    }

    // The far cascades are drawn every other frame and kept between: in a still scene a frame that
    // keeps them must show the same shadows as one that draws them (the pole's shadow reaches into
    // the far cascade).
    [DisplayFact]
    public void AFrameThatKeepsTheFarShadowsShowsTheSameShadowsAsOneThatDrawsThem()
    {
        // Two consecutive frame counts end on opposite turns of the every-other-frame update, so
        // one picture has the far cascades freshly drawn and the other has them kept.
        PngImage drawn = Shoot(Scene.SceneName, 3), kept = Shoot(Scene.SceneName, 4);
        int differing = 0;
        // Differences up to 6 levels are ignored as noise, and fewer than 50 of the 921,600 pixels
        // may exceed that.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                if (Math.Abs(Luma(drawn.Pixel(x, y)) - Luma(kept.Pixel(x, y))) > 6) differing++;
        Assert.True(differing < 50, $"{differing} pixels differ between two frames of a still scene");
        // Identical pictures could also both lack the shadow, so the far end of the pole's shadow
        // is checked on its own.
        Vector3 tip = Scene.ShadowOnGround(Scene.PoleFoot + new Vector3(0, Scene.PoleHeight - 0.5f, 0));
        double inShadow = DarkestNear(kept, Px(tip)), beside = MeanNear(kept, Px(tip + new Vector3(0.5f, 0, -0.5f)));
        Assert.True(inShadow < beside - ShadowMargin, $"the far end of the pole's shadow is {inShadow:0} beside {beside:0}");
    }

    /// <summary>
    /// Averages each channel over a whole row, so that single pixels hardly count.
    /// </summary>
    static (double r, double g, double b) RowMean(PngImage image, int y)
    {
        double r = 0, g = 0, b = 0;
        for (int x = 0; x < image.Width; x++)
        {
            (byte pr, byte pg, byte pb) = image.Pixel(x, y);
            r += pr; g += pg; b += pb;
        }
        return (r / image.Width, g / image.Width, b / image.Width);
    }

    [DisplayFact]
    public void ASunlitWallSeenCloseIsEvenWithoutAcne()
    {
        PngImage image = Shoot(Scene.WallSceneName);
        // The upper middle of the wall: clear of its foot, where it darkens towards the ground.
        Vector3 c = Scene.WallCentre - new Vector3(0, 0, Scene.WallSize.Z / 2);
        // The two corners span 6 m across and 2 m down the wall's near face; a is the upper left
        // and b the lower right on screen.
        Vector2 a = Px(c + new Vector3(-3, 1.5f, 0), wall: true), b = Px(c + new Vector3(3, -0.5f, 0), wall: true);
        var values = new List<double>();
        for (int y = (int)a.Y; y < (int)b.Y; y += 2)
            for (int x = (int)a.X; x < (int)b.X; x += 2)
                values.Add(Luma(image.Pixel(x, y)));
        // If the corners came out swapped or off target, the loops would collect few samples or
        // none, and an even result would mean nothing.
        Assert.True(values.Count > 10_000, $"only {values.Count} samples: the wall is not where the test looks");
        double mean = values.Average(), variance = values.Average(v => (v - mean) * (v - mean));
        // A variance below 4 means a typical deviation under 2 levels, so even faint stripes fail.
        // The mean is checked as well, since a uniformly dark wall would be perfectly even.
        Assert.True(variance < 4, $"the wall's brightness varies by {variance:0.0} (mean {mean:0}): a pattern of self-shadowing, or a lamp lit at midday");
        Assert.True(mean > 120, $"the wall is {mean:0}: not lit by the sun");
    }

    /// <summary>
    /// Both paths must be refused before the window opens, with exit code 2 and a reason on stderr.
    /// The first lacks the extension, and the second lies where no folder can be created.
    /// </summary>
    [DisplayTheory]
    [InlineData("shot-without-extension", "must end in .png")]
    [InlineData("/proc/stuntway-cannot/shot.png", "cannot write")]
    public void AScreenshotPathThatCannotBeWrittenStopsTheStartWith2(string path, string message)
    {
        (int code, _, string stderr) = RunGame(["--data-dir", _dataDir, "--scene", Scene.SceneName, "--frames", "1000", "--screenshot", path]);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.DoesNotContain("window ", File.ReadAllText(Path.Combine(_dataDir, "stuntway.log"))); // nothing was drawn
    }

    [DisplayFact]
    public async Task CtrlCSavesTheScreenshotLogsTheCloseAndExits0()
    {
        string shot = Path.Combine(_dataDir, "interrupted.png"), log = Path.Combine(_dataDir, "stuntway.log");
        using Process game = StartGame(["--data-dir", _dataDir, "--scene", Scene.SceneName, "--mute", "--screenshot", shot]);
        // Both streams are drained so that the game cannot block on a full pipe; only the errors
        // are kept, for the failure message.
        Task<string> stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        // The signal must not arrive before the scene is up, so the log is polled every 100 ms for
        // the scene's line, for at most 30 s.
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(log) && ReadShared(log).Contains("scene " + Scene.SceneName)) && clock.Elapsed < TimeSpan.FromSeconds(30)) await Task.Delay(100);
        await Task.Delay(1500); // a few frames into the run
        // Process.Kill would end the game outright, with no chance to save. The kill command sends
        // the interrupt that Ctrl+C sends in a terminal.
        using (Process kill = Process.Start("kill", ["-INT", game.Id.ToString()])) kill.WaitForExit();
        if (!game.WaitForExit(30_000))
        {
            game.Kill(true);
            Assert.Fail("the game did not stop on SIGINT");
        }
        string errors = await stderr;
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{errors}");
        Assert.True(File.Exists(shot), "no screenshot was saved");
        Assert.Equal(W, PngImage.Load(shot).Width);
        string text = ReadShared(log);
        Assert.Contains("closing after", text);
        Assert.Contains("interrupted (SIGINT)", text);
    }

    [DisplayFact]
    public void TheFrameCounterShowsByDefaultAndHidesByOptionOrF3AndTheLogNamesRendererWindowAndScene()
    {
        Directory.CreateDirectory(_dataDir);
        string script = Path.Combine(_dataDir, "f3.txt");
        // F3 goes down on frame 1 and the run lasts 4 frames, so the switch has taken effect by
        // the time of the screenshot.
        File.WriteAllText(script, "frame 1 key down F3\nframe 2 key up F3\n");
        // Runs the game with extra options and tells from the picture whether the counter is on.
        bool PanelShown(params string[] extra)
        {
            string shot = Path.Combine(_dataDir, "counter.png");
            (int code, _, string stderr) = RunGame(["--data-dir", _dataDir, "--scene", Scene.SceneName, "--frames", "4", "--mute", "--screenshot", shot, .. extra]);
            Assert.True(code == 0, stderr);
            PngImage image = PngImage.Load(shot);
            // The counter sits on a dark panel in the top left, over the bright sky.
            int dark = 0;
            for (int y = 8; y < 28; y++)
                for (int x = 8; x < 120; x++)
                    if (Luma(image.Pixel(x, y)) < 90) dark++;
            // The area holds 20 × 112 = 2240 pixels, so over a fifth must be dark; bright digits
            // on the panel do not matter.
            return dark > 500;
        }
        // The four runs cover both starting states: the same key press hides a visible counter and
        // shows a hidden one.
        Assert.True(PanelShown(), "no frame counter by default");
        Assert.False(PanelShown("--hide-fps"), "--hide-fps left the counter on");
        Assert.False(PanelShown("--input-script", script), "F3 did not hide the counter");
        Assert.True(PanelShown("--hide-fps", "--input-script", script), "F3 did not show the hidden counter");

        string log = ReadShared(Path.Combine(_dataDir, "stuntway.log"));
        Assert.Matches(@"window 1280×720, .+, OpenGL \d", log);
        Assert.Contains("scene " + Scene.SceneName, log);
    }

    /// <summary>
    /// Opens the log while allowing others to write or delete it, since the SIGINT test reads it
    /// while the game still has it open.
    /// </summary>
    static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
