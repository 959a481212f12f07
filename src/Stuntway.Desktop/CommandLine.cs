/*
 * Turns the command-line arguments into an Options record, which DesktopHost reads to choose the
 * scene, window, sound, quality and run mode. Parse walks the arguments once from left to right,
 * fetching values through its local Value function and replacing the record with a changed copy at
 * each option. The first argument it cannot accept ends the walk, so the result holds either
 * options or an error message. Only the form of a value is checked here: DesktopHost tests whether
 * the scene exists and the screenshot can be written before it opens the window.
 */
using System.Globalization;
using Stuntway.Engine.Rendering;

namespace Stuntway.Desktop;

/// <summary>What the player or a test asked for on the command line.</summary>
internal sealed record Options
{
    public string? DataDir { get; init; }
    /// <summary>
    /// Null lets the host choose: the test block for a benchmark, otherwise the game's first scene.
    /// With CheckLevels it narrows the check to that level.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>
    /// The level benchmark rounds this down to whole blocks of 60 frames, with one block as the
    /// least: 130 measures 120 frames per preset, and 40 measures 60.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// When set, it replaces the measured and clamped frame time in the host's normal loop, so game
    /// time no longer depends on drawing speed.
    /// </summary>
    public float? FrameTime { get; init; }
    public string? InputScript { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public bool Bench { get; init; }
    public bool CheckLevels { get; init; }
    public bool Dev { get; init; }
    /// <summary>
    /// Null leaves the quality settings as they stand, because the host applies a preset only when
    /// one is given.
    /// </summary>
    public QualityPreset? Quality { get; init; }
    public bool HideFrameRate { get; init; }
    public bool Help { get; init; }
}

internal static class CommandLine
{
    /// <summary>
    /// The window size here repeats the defaults of Options.Width and Options.Height, so change
    /// them together.
    /// </summary>
    public const string Usage =
        "usage: Stuntway [options]\n" +
        "  --data-dir DIR       keep preferences, logs and screenshots in DIR\n" +
        "  --scene NAME         start in the named scene\n" +
        "  --frames N           quit after N frames\n" +
        "  --screenshot FILE    save the last frame as a PNG (checked before the first frame)\n" +
        "  --frame-time S       advance the game by S seconds every frame (repeatable runs)\n" +
        "  --input-script FILE  play scripted input from FILE\n" +
        "  --resolution WxH     window size (default 1280x720)\n" +
        "  --fullscreen         start in full screen (F11 toggles)\n" +
        "  --mute               no sound\n" +
        "  --quality PRESET     low, medium, high (the default) or ultra: shadows and anti-aliasing\n" +
        "  --hide-fps           start with the frame counter hidden (F3 shows and hides it)\n" +
        "  --bench              measure drawing of the test scene (or of --scene) per preset and print the figures\n" +
        "  --check-levels       check every level file and drive each course headless; one line per level (--scene X: only X)\n" +
        "  --dev                developer tools: F1 free camera, [ ] game time, F2 experience, F4 gold\n" +
        "  --help               show this text";

    /// <summary>The options, or the reason they could not be read.</summary>
    public static (Options? options, string? error) Parse(IReadOnlyList<string> args)
    {
        // A repeated option overwrites the earlier copy, so the last one wins.
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value()
            {
                // A following option is not taken as a value: "--scene --mute" reports a missing
                // scene name. A single dash passes, so "--frames -5" reaches the range check and
                // fails there.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                // Advances the loop's own index, so the value is not read again as an option.
                return args[++i];
            }
            switch (arg)
            {
                case "--data-dir":
                    if (Value() is not { } dir || dir.Trim().Length == 0) return (null, "--data-dir needs a folder");
                    o = o with { DataDir = dir };
                    break;
                case "--scene":
                    if (Value() is not { } scene || scene.Trim().Length == 0) return (null, "--scene needs a scene name");
                    o = o with { Scene = scene };
                    break;
                case "--frames":
                    // TryParse returns false for null, so a missing value gets the same message as
                    // a malformed or overflowing one.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return (null, "--frames needs a whole number of frames, 1 or more");
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    if (Value() is not { } shot || shot.Trim().Length == 0) return (null, "--screenshot needs a file name");
                    o = o with { Screenshot = shot };
                    break;
                case "--frame-time":
                    // NaN would slip through both range comparisons, hence the IsFinite test.
                    // Exactly 1 is accepted, 0 is not.
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float ft) || !float.IsFinite(ft) || ft <= 0 || ft > 1)
                        return (null, "--frame-time needs seconds between 0 and 1, such as 0.0166");
                    o = o with { FrameTime = ft };
                    break;
                case "--input-script":
                    if (Value() is not { } script || script.Trim().Length == 0) return (null, "--input-script needs a file");
                    o = o with { InputScript = script };
                    break;
                case "--resolution":
                    if (!TryParseResolution(Value(), out int w, out int h)) return (null, "--resolution needs WIDTHxHEIGHT, such as 1280x720");
                    o = o with { Width = w, Height = h };
                    break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--mute": o = o with { Mute = true }; break;
                case "--quality":
                    // Enum.TryParse also accepts numbers, even undefined ones such as "7";
                    // requiring a first letter rejects them.
                    if (Value() is not { Length: > 0 } q || !char.IsLetter(q[0]) || !Enum.TryParse(q, ignoreCase: true, out QualityPreset preset))
                        return (null, "--quality needs one of low, medium, high, ultra");
                    o = o with { Quality = preset };
                    break;
                case "--hide-fps": o = o with { HideFrameRate = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--check-levels": o = o with { CheckLevels = true }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                default: return (null, $"unknown option {arg}");
            }
        }
        return (o, null);
    }

    /// <summary>
    /// Use the sizes only when this returns true: "1280x50" fails the height limit yet leaves 1280
    /// and 50 behind.
    /// </summary>
    public static bool TryParseResolution(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        string[] parts = text.ToLowerInvariant().Split('x');
        // The count is tested before the parts are indexed. NumberStyles.None admits digits alone,
        // so signs and spaces fail.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 120 and <= 16384;
    }
}
