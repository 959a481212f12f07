using Raylib_cs;
using Stuntway.Engine.Audio;
using Stuntway.Engine.Core;

namespace Stuntway.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through the sound device as one stereo float stream, refilled from the
/// main thread whenever the device has used up a buffer; the game's state is never touched from
/// the device's thread.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    const int Rate = 44100;
    const int FramesPerBuffer = 2048;
    readonly float[] _buffer = new float[FramesPerBuffer * 2];
    AudioStream _stream;
    bool _open;

    RaylibAudioBackend() { }

    public string Name => "sound device";

    /// <summary>The device backend, or null (with one log line) when there is no sound device.</summary>
    public static RaylibAudioBackend? TryStart()
    {
        if (!SoundDeviceLikely())
        {
            // Opening the device anyway makes the system sound library print pages of errors.
            Log.Info("no sound device: playing silently");
            return null;
        }
        bool ready = false;
        RaylibLog.Quietly(() =>
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        });
        if (!ready)
        {
            Log.Info("no sound device: playing silently");
            return null;
        }
        var backend = new RaylibAudioBackend();
        Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
        backend._stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.PlayAudioStream(backend._stream);
        backend._open = true;
        return backend;
    }

    /// <summary>A sound server or a sound card is there to open.</summary>
    static bool SoundDeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            string cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : "";
            return cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Pump(float seconds)
    {
        if (!_open) return;
        // The stream keeps two buffers; refill each one the device has finished.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            SoundSystem.Mix(_buffer, Rate);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, FramesPerBuffer);
        }
    }

    public void Shutdown()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
