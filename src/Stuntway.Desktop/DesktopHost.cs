using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Stuntway.Desktop.Audio;
using Stuntway.Desktop.Input;
using Stuntway.Desktop.Rendering;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Input;
using Stuntway.Engine.Rendering;
using Stuntway.Game;
using Stuntway.Game.Content;
using Stuntway.Game.SceneBuilders;

namespace Stuntway.Desktop;

/// <summary>
/// The native window and its frame: input, the game's frame, poses for drawing, sound, then the
/// picture. Honours the target frame rate and vertical sync, pauses the game while the window is
/// out of focus after having had it, and quits on close.
/// </summary>
internal sealed partial class DesktopHost
{
    readonly Options _options;
    Renderer? _renderer;
    Stuntway.Desktop.UI.UiRenderer? _ui;
    RaylibInputBackend? _devices;
    Font _font;
    bool _screenshotRequested;
    bool _hadFocus, _paused;
    bool _showFrameRate;
    readonly FrameRate _frameRate = new();
    long _frameStart;
    int _frames;
    volatile string? _stopSignal;
    int _appliedVsync = -1, _appliedTargetFps = int.MinValue;

    public DesktopHost(Options options)
    {
        _options = options;
        _showFrameRate = !options.HideFrameRate;
    }

    public int Run()
    {
        if (_options.Bench || _options.CheckLevels) Log.ToConsole = false; // only the figures or the report go to the console
        Log.OpenFile(Application.DataFolder);
        Log.Info($"Stuntway {Application.Version}, data folder {Application.DataFolder}");
        RaylibLog.Install();
        GameSetup.RegisterAll();
        World.Reset(); // a new game: every static at its start
        Prefs.UseFile(Application.DataFolder);
        if (_options.CheckLevels) return LevelCheck.Run(Console.Out, _options.Scene is { } only ? n => n == only : null) ? 0 : 1;
        if (_options.Dev) DevTools.Enable();
        Stuntway.Engine.Services.RemoteSettings.Start(); // the local remote-settings.json, then the configured address
        GameLoop.PreparesDraw = true;
        string scene = _options.Bench ? _options.Scene ?? TestCityBlock.SceneName : _options.Scene ?? GameSetup.FirstScene;
        if (!Scenes.Exists(scene))
        {
            Console.Error.WriteLine($"Stuntway: there is no scene named \"{scene}\"; scenes: {string.Join(", ", AllScenes())}");
            return 2;
        }

        ScriptedInput? script = null;
        if (_options.InputScript != null)
        {
            try { script = ScriptedInput.Load(_options.InputScript); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
            {
                Console.Error.WriteLine($"Stuntway: cannot play the input script {_options.InputScript}: {e.Message}");
                return 2;
            }
        }

        // A screenshot that could not be written is found now, not after every frame has run.
        if (_options.Screenshot != null && ScreenshotFile.Problem(_options.Screenshot) is { } problem)
        {
            Console.Error.WriteLine("Stuntway: cannot take the screenshot: " + problem);
            return 2;
        }
        if (_options.Quality is { } preset) QualitySettings.Apply(preset);

        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.VerticalSync > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Stuntway");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Stuntway: no display: the window could not be opened");
            return 2;
        }
        // Ctrl+C and a polite kill end the run as a window close does; a second Ctrl+C ends it at once.
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        int code = 1;
        string reason = "an unexpected error";
        try
        {
            Log.Info($"window {Raylib.GetRenderWidth()}×{Raylib.GetRenderHeight()}, {GlNative.RendererAndVersion() ?? "renderer unknown"}");
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
            if (_options.Fullscreen) ToggleFullscreen();
            StartAudio();
            if (script != null) InputSystem.UseBackend(script);
            else InputSystem.UseBackend(_devices = new RaylibInputBackend());
            _renderer = new Renderer();
            ApplyAntiAliasing();
            Stuntway.Game.Garage.CarIcons.Renderer = new CarIconRenderer(_renderer);
            _ui = new Stuntway.Desktop.UI.UiRenderer();
            _font = TextFont.Load();
            Log.Info($"scene {scene}; shadows {QualitySettings.Shadows} ({QualitySettings.ShadowResolution}, {QualitySettings.ShadowCascades} cascades, {QualitySettings.ShadowDistance:0} m), anti-aliasing {(_renderer.SmoothEdges ? "on" : "off")}");
            if (_options.Bench && IsLevelBench(scene)) return RunLevelBench(scene);
            Scenes.LoadImmediately(scene);
            if (_options.Bench && scene.StartsWith(MainMenuScene.SceneName, StringComparison.Ordinal)) return RunSceneBench(scene);
            (code, reason) = _options.Bench ? (RunBench(), "the benchmark finished") : RunLoop();
            return code;
        }
        finally
        {
            World.NotifyQuit();
            Prefs.Save();
            InputSystem.UseBackend(null);
            SoundSystem.Backend = new SilentAudioBackend();
            _ui?.Dispose();
            Stuntway.Game.Garage.CarIcons.Renderer = null;
            _renderer?.Dispose();
            Raylib.CloseWindow();
            Log.Info($"closing after {_frames} frames: {reason}; preferences saved, exit code {code}");
            Log.CloseFile();
        }
    }

    void OnStopSignal(PosixSignalContext context)
    {
        if (_stopSignal != null) return; // asked twice: let the system end the program
        context.Cancel = true;
        _stopSignal = context.Signal == PosixSignal.SIGINT ? "interrupted (SIGINT)" : "asked to stop (SIGTERM)";
    }

    // Anti-aliasing is a pass over the finished picture: on the software renderer it costs less
    // than multisampling, and it follows the setting from one frame to the next.
    void ApplyAntiAliasing() => _renderer!.SmoothEdges = QualitySettings.AntiAliasing >= 2;

    static IEnumerable<string> AllScenes()
    {
        for (int i = 0; i < Scenes.Count; i++) yield return Scenes.NameAt(i);
    }

    void StartAudio()
    {
        // Muting leaves the sound device unopened; the volume of 0 covers whatever backend is
        // already set.
        if (_options.Mute)
        {
            SoundSystem.MasterVolume = 0;
            Log.Info("sound muted");
            return;
        }
        RaylibAudioBackend? device = RaylibAudioBackend.TryStart();
        if (device != null) SoundSystem.Backend = device;
    }

    (int code, string reason) RunLoop()
    {
        _frameStart = Stopwatch.GetTimestamp();
        string reason = "the window was closed";
        while (true)
        {
            if (_stopSignal is { } signal) { reason = signal; break; }
            if (Raylib.WindowShouldClose()) break;
            if (Application.IsQuitRequested) { reason = "the game quit"; break; }
            _frames++;
            bool last = _options.Frames is { } n && _frames >= n;
            FollowFocus();
            ApplyFrameRate();
            ApplyAntiAliasing();
            ApplyDisplayRequest();
            float dt = _options.FrameTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, Time.MaxFrameSimulation);
            if (!_paused) GameLoop.RunFrame(dt);
            else GameLoop.RunPausedFrame();
            HandleWindowKeys();
            if (!Draw(last ? _options.Screenshot : null)) return (1, "the screenshot could not be written");
            CountFrame();
            if (last) return (0, $"{_frames} frames drawn");
        }
        // Closed, interrupted or quit before the frame count: the picture as it stands (prepared by the last frame) is the last frame.
        if (_options.Screenshot != null && !Draw(_options.Screenshot)) return (1, reason + "; the screenshot could not be written");
        return (0, reason);
    }

    void CountFrame()
    {
        long now = Stopwatch.GetTimestamp();
        // The first frame carries the start-up (shaders, scene building): it is not a frame time.
        if (_frames > 1) _frameRate.Add(Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds);
        _frameStart = now;
    }

    /// <summary>Draws a frame, saving it when asked; false when the requested file could not be written.</summary>
    bool Draw(string? saveTo)
    {
        Raylib.BeginDrawing();
        _renderer!.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _ui!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        DrawOverlay();
        bool saved = true;
        if (saveTo != null || _screenshotRequested)
        {
            Rlgl.DrawRenderBatchActive();
            saved = ScreenshotFile.Save(saveTo ?? DefaultScreenshotPath()) || saveTo == null;
            if (!saved) Console.Error.WriteLine($"Stuntway: could not save the screenshot to {saveTo} (see the log)");
            _screenshotRequested = false;
        }
        Raylib.EndDrawing();
        return saved;
    }

    string _overlay = "";
    bool _overlayHasFigure;
    /// <summary>
    /// Negative infinity makes the first draw build the text at once, since the time elapsed is
    /// then infinite.
    /// </summary>
    double _overlayAt = double.NegativeInfinity;

    // The figures are rebuilt four times a second (every frame until the first frame time is in),
    // so the text is not made anew every frame.
    void DrawOverlay()
    {
        int height = Raylib.GetRenderHeight();
        int row = 0;
        // Flat text over everything, whatever depth state the passes before left behind.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        if (_showFrameRate)
        {
            double now = Raylib.GetTime();
            if (now - _overlayAt >= 0.25 || !_overlayHasFigure)
            {
                double fps = _frameRate.PerSecond;
                _overlayHasFigure = fps > 0;
                _overlay = fps > 0
                    ? string.Create(CultureInfo.InvariantCulture, $"{fps:0} fps  {_renderer!.DrawCalls} draws  {_renderer.ObjectsDrawn} objects")
                    : string.Create(CultureInfo.InvariantCulture, $"-- fps  {_renderer!.DrawCalls} draws  {_renderer.ObjectsDrawn} objects");
                _overlayAt = now;
            }
            Overlay.Line(_font, _overlay, row++, height, Raylib_cs.Color.White);
        }
        if (_paused) Overlay.Line(_font, "paused", row, height, Raylib_cs.Color.Yellow);
    }

    // Read through the game's input, so a scripted run can press them too.
    void HandleWindowKeys()
    {
        if (InputSystem.KeyPressed(Key.F11)) ToggleFullscreen();
        if (InputSystem.KeyPressed(Key.F12)) _screenshotRequested = true;
        if (InputSystem.KeyPressed(Key.F3)) _showFrameRate = !_showFrameRate;
    }

    // Borderless full screen: no change of the monitor's mode, and the window comes back as it was.
    static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Display.IsFullscreen = !Display.IsFullscreen;
    }

    // The settings' window size and full screen, asked for through Display.
    static void ApplyDisplayRequest()
    {
        if (!Display.TakeRequest(out int w, out int h, out bool full)) return;
        if (full != Display.IsFullscreen) ToggleFullscreen();
        if (!full && (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h)) Raylib.SetWindowSize(w, h);
    }

    // A window that never had focus (a virtual display without a window manager) is not paused.
    void FollowFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _hadFocus = true;
        bool pause = _hadFocus && !focused;
        // Passes on changes only, so the game and the sound get one notice per loss or return of
        // focus.
        if (pause == _paused) return;
        _paused = pause;
        // A finger lifted while the window is out of focus may go unreported, so touches in
        // progress are ended on leaving.
        if (pause) _devices?.CancelTouches();
        SoundSystem.Paused = pause;
        Application.SetPaused(pause);
    }

    void ApplyFrameRate()
    {
        // Reduced to 0 or 1, so a change between two positive settings does not touch the window.
        int vsync = QualitySettings.VerticalSync > 0 ? 1 : 0;
        if (vsync != _appliedVsync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVsync = vsync;
        }
        // 15 frames a second keep a paused window responsive at little cost.
        int target = _paused ? 15 : Application.TargetFrameRate;
        if (target != _appliedTargetFps)
        {
            // Raylib takes 0 as no limit, so zero and negative targets both run uncapped.
            Raylib.SetTargetFPS(target > 0 ? target : 0);
            _appliedTargetFps = target;
        }
    }

    static string DefaultScreenshotPath()
    {
        string dir = Path.Combine(Application.DataFolder, "screenshots");
        // Milliseconds in the name keep pictures taken within one second apart, and the invariant
        // culture keeps the digits and calendar the same everywhere.
        return Path.Combine(dir, "stuntway-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>
    /// Frames per second, draw calls and allocations of the test scene per quality preset and
    /// window size, then each pass's share of a frame (measured with waits between passes).
    /// </summary>
    int RunBench()
    {
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        var results = new List<string>();
        // Another scene than the test block is measured under its own name.
        string prefix = Scenes.ActiveName == TestCityBlock.SceneName ? "" : Scenes.ActiveName + "_";
        (string name, QualityPreset preset, int width, int height)[] runs =
        [
            ("shadows_off", QualityPreset.Low, 1280, 720),
            ("medium", QualityPreset.Medium, 1280, 720),
            ("default", QualityPreset.High, 1280, 720),
            ("default_1920x1080", QualityPreset.High, 1920, 1080),
        ];
        // The code under test settles first (just-in-time compilation, buffers sized to the scene).
        for (int i = 0; i < 150; i++) BenchFrame();
        foreach ((string run, QualityPreset preset, int width, int height) in runs)
        {
            string name = prefix + run;
            QualitySettings.Apply(preset);
            ApplyAntiAliasing();
            if (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) Raylib.SetWindowSize(width, height);
            for (int i = 0; i < 60; i++) BenchFrame();
            const int frames = 240;
            long draws = 0;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            _renderAllocated = 0;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                BenchFrame();
                draws += _renderer!.DrawCalls;
            }
            double seconds = clock.Elapsed.TotalSeconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            results.Add(string.Create(CultureInfo.InvariantCulture, $"render_fps_{name}: {frames / seconds:0.#} fps"));
            results.Add(string.Create(CultureInfo.InvariantCulture, $"render_draw_calls_{name}: {draws / (double)frames:0.#} calls/frame"));
            results.Add(string.Create(CultureInfo.InvariantCulture, $"render_alloc_{name}: {_renderAllocated / (double)frames:0} bytes/frame"));
            results.Add(string.Create(CultureInfo.InvariantCulture, $"frame_alloc_{name}: {allocated / (double)frames:0} bytes/frame"));

            const int measured = 60;
            Renderer.PassTimes t = _renderer!.Passes;
            t.Clear();
            _renderer.MeasurePasses = true;
            for (int i = 0; i < measured; i++) BenchFrame();
            _renderer.MeasurePasses = false;
            foreach ((string pass, double ms) in new[] { ("shadows", t.Shadows), ("surfaces", t.Surfaces), ("sky", t.Sky), ("see_through", t.SeeThrough), ("smoothing", t.Smoothing) })
                results.Add(string.Create(CultureInfo.InvariantCulture, $"render_pass_{pass}_{name}: {ms / measured:0.00} ms"));
        }
        results.Add(prefix == "" ? $"render_objects: {TestCityBlock.RendererCount} objects" : $"render_objects_{prefix.TrimEnd('_')}: {World.FindAll<MeshRenderer>().Count} objects");
        foreach (string line in results) Console.WriteLine(line);
        return 0;
    }

    long _renderAllocated;

    /// <summary>Frame time and allocations of another scene with its interface, drawn as the window draws it.</summary>
    int RunSceneBench(string scene)
    {
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        string name = new string(scene.Where(char.IsLetterOrDigit).ToArray()).ToLowerInvariant();
        for (int i = 0; i < 120; i++) SceneBenchFrame();
        const int frames = 600;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) SceneBenchFrame();
        double seconds = clock.Elapsed.TotalSeconds;
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}_frame_{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: {seconds * 1000 / frames:0.###} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}_alloc: {allocated / (double)frames:0} bytes/frame"));
        return 0;
    }

    void SceneBenchFrame()
    {
        Application.TargetFrameRate = -1;
        GameLoop.RunFrame(1f / 60f);
        Raylib.BeginDrawing();
        _renderer!.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _ui!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }

    void BenchFrame()
    {
        GameLoop.RunFrame(1f / 60f);
        Raylib.BeginDrawing();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _renderer!.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _renderAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
        Raylib.EndDrawing();
        _frames++;
    }
}
