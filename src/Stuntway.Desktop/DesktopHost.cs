using System.Diagnostics;
using System.Globalization;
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
internal sealed class DesktopHost
{
    readonly Options _options;
    Renderer? _renderer;
    Stuntway.Desktop.UI.UiRenderer? _ui;
    RaylibInputBackend? _devices;
    Font _font;
    bool _screenshotRequested;
    bool _hadFocus, _paused;
    int _appliedVsync = -1, _appliedTargetFps = int.MinValue;

    public DesktopHost(Options options) => _options = options;

    public int Run()
    {
        if (_options.Bench || _options.CheckLevels) Log.ToConsole = false; // only the figures or the report go to the console
        Log.OpenFile(Application.DataFolder);
        Log.Info($"Stuntway {Application.Version}, data folder {Application.DataFolder}");
        RaylibLog.Install();
        GameSetup.RegisterAll();
        World.Reset(); // a new game: every static at its start
        Prefs.UseFile(Application.DataFolder);
        if (_options.CheckLevels) return LevelCheck.Run(Console.Out) ? 0 : 1;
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

        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.VerticalSync > 0) flags |= ConfigFlags.VSyncHint;
        if (QualitySettings.AntiAliasing >= 2) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Stuntway");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Stuntway: no display: the window could not be opened");
            return 2;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
            if (_options.Fullscreen) ToggleFullscreen();
            StartAudio();
            if (script != null) InputSystem.UseBackend(script);
            else InputSystem.UseBackend(_devices = new RaylibInputBackend());
            _renderer = new Renderer();
            _ui = new Stuntway.Desktop.UI.UiRenderer();
            _font = TextFont.Load();
            Scenes.LoadImmediately(scene);
            return _options.Bench ? RunBench() : RunLoop();
        }
        finally
        {
            World.NotifyQuit();
            Prefs.Save();
            InputSystem.UseBackend(null);
            SoundSystem.Backend = new SilentAudioBackend();
            _ui?.Dispose();
            _renderer?.Dispose();
            Raylib.CloseWindow();
            Log.CloseFile();
        }
    }

    static IEnumerable<string> AllScenes()
    {
        for (int i = 0; i < Scenes.Count; i++) yield return Scenes.NameAt(i);
    }

    void StartAudio()
    {
        if (_options.Mute)
        {
            SoundSystem.MasterVolume = 0;
            Log.Info("sound muted");
            return;
        }
        RaylibAudioBackend? device = RaylibAudioBackend.TryStart();
        if (device != null) SoundSystem.Backend = device;
    }

    int RunLoop()
    {
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !Application.IsQuitRequested)
        {
            frame++;
            bool last = _options.Frames is { } n && frame >= n;
            FollowFocus();
            ApplyFrameRate();
            float dt = _options.FrameTime ?? Math.Clamp(Raylib.GetFrameTime(), 0f, Time.MaxFrameSimulation);
            if (!_paused) GameLoop.RunFrame(dt);
            else GameLoop.RunPausedFrame();
            HandleWindowKeys();
            Draw(last && _options.Screenshot != null ? _options.Screenshot : null);
            if (last) return 0;
        }
        // Closed or quit before the frame count: the picture as it stands (prepared by the last frame) is the last frame.
        if (_options.Screenshot != null) Draw(_options.Screenshot);
        return 0;
    }

    void Draw(string? saveTo)
    {
        Raylib.BeginDrawing();
        _renderer!.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _ui!.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        DrawOverlay();
        if (saveTo != null || _screenshotRequested)
        {
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(saveTo ?? DefaultScreenshotPath());
            _screenshotRequested = false;
        }
        Raylib.EndDrawing();
    }

    string _overlay = "";
    double _overlayAt = double.NegativeInfinity;

    // The figures change twice a second, so the text is not rebuilt every frame.
    void DrawOverlay()
    {
        double now = Raylib.GetTime();
        if (now - _overlayAt >= 0.5)
        {
            _overlay = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps  {_renderer!.DrawCalls} draws  {_renderer.ObjectsDrawn} objects");
            _overlayAt = now;
        }
        string text = _overlay;
        Raylib.DrawTextEx(_font, text, new System.Numerics.Vector2(11, 11), 20, 1, new Raylib_cs.Color(0, 0, 0, 160));
        Raylib.DrawTextEx(_font, text, new System.Numerics.Vector2(10, 10), 20, 1, Raylib_cs.Color.White);
        if (_paused) Raylib.DrawTextEx(_font, "paused", new System.Numerics.Vector2(10, 34), 20, 1, Raylib_cs.Color.Yellow);
    }

    // Read through the game's input, so a scripted run can press them too.
    void HandleWindowKeys()
    {
        if (InputSystem.KeyPressed(Key.F11)) ToggleFullscreen();
        if (InputSystem.KeyPressed(Key.F12)) _screenshotRequested = true;
    }

    // Borderless full screen: no change of the monitor's mode, and the window comes back as it was.
    static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    // A window that never had focus (a virtual display without a window manager) is not paused.
    void FollowFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) _hadFocus = true;
        bool pause = _hadFocus && !focused;
        if (pause == _paused) return;
        _paused = pause;
        if (pause) _devices?.CancelTouches();
        SoundSystem.Paused = pause;
        Application.SetPaused(pause);
    }

    void ApplyFrameRate()
    {
        int vsync = QualitySettings.VerticalSync > 0 ? 1 : 0;
        if (vsync != _appliedVsync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVsync = vsync;
        }
        int target = _paused ? 15 : Application.TargetFrameRate;
        if (target != _appliedTargetFps)
        {
            Raylib.SetTargetFPS(target > 0 ? target : 0);
            _appliedTargetFps = target;
        }
    }

    static string DefaultScreenshotPath()
    {
        string dir = Path.Combine(Application.DataFolder, "screenshots");
        return Path.Combine(dir, "stuntway-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
    }

    static void SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Image image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok) Log.Info("screenshot saved to " + full);
            else Log.Error("could not save the screenshot to " + full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"could not save the screenshot to {path}: {e.Message}");
        }
    }

    /// <summary>Frames per second and draw calls of the test scene, with shadows off and at 150 m.</summary>
    int RunBench()
    {
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        var results = new List<string>();
        // Another scene than the test block is measured under its own name.
        string prefix = Scenes.ActiveName == TestCityBlock.SceneName ? "" : Scenes.ActiveName + "_";
        foreach ((string name, bool shadows) in new[] { (prefix + "shadows_off", false), (prefix + "shadows_150", true) })
        {
            QualitySettings.Shadows = shadows ? ShadowQuality.HardAndSoft : ShadowQuality.Off;
            QualitySettings.ShadowDistance = 150;
            QualitySettings.ShadowResolution = ShadowResolution.High;
            for (int i = 0; i < 30; i++) BenchFrame();
            const int frames = 240;
            long draws = 0;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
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
            results.Add(string.Create(CultureInfo.InvariantCulture, $"render_alloc_{name}: {allocated / (double)frames:0} bytes/frame"));
        }
        results.Add(prefix == "" ? $"render_objects: {TestCityBlock.RendererCount} objects" : $"render_objects_{prefix.TrimEnd('_')}: {World.FindAll<MeshRenderer>().Count} objects");
        foreach (string line in results) Console.WriteLine(line);
        return 0;
    }

    void BenchFrame()
    {
        GameLoop.RunFrame(1f / 60f);
        Raylib.BeginDrawing();
        _renderer!.Render(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.EndDrawing();
    }
}
