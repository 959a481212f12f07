/*
 * Turns an input script, written as text lines or as JSON, into a ScriptedInput timeline. Both
 * forms come down to the same thing: a word array per event, whose first two words AddEvent reads
 * as the moment and whose rest ParseAction turns into an InputEdit. Words are checked while
 * parsing; the edits run later, when Poll reaches their moment, and carry only values already
 * parsed. The helpers throw a plain FormatException without a place, and ParseLines or ParseJson
 * rethrows it as an InputScriptException that names the line or entry. Events are added in script
 * order, which decides between events of the same moment.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Stuntway.Engine.Data;

namespace Stuntway.Engine.Input;

/// <summary>A line of an input script that cannot be read; the message names the file and line (or entry).</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(string source, string place, string problem)
        : base($"{source} {place}: {problem}")
    {
        Source = source;
        Place = place;
        Problem = problem;
    }

    /// <summary>
    /// Hides Exception.Source, so code holding this as a plain Exception reads the base property
    /// and not the script's name.
    /// </summary>
    public new string Source { get; }

    /// <summary>"line 3" in a text script, "entry 3" in a JSON one.</summary>
    public string Place { get; }

    /// <summary>
    /// The bare reason, without the source and place that Message puts in front of it.
    /// </summary>
    public string Problem { get; }
}

public sealed partial class ScriptedInput
{
    /// <summary>
    /// The text form, one event a line ('#' starts a comment):
    /// <code>
    /// frame 1 key down W          at 0.5 key up W
    /// frame 3 mouse move 100 200  frame 3 mouse down left    frame 9 mouse up left
    /// frame 4 wheel 1
    /// frame 5 touch begin 1 100 200   frame 6 touch move 1 120 200   frame 7 touch end 1   frame 8 touch cancel
    /// frame 2 gamepad connect     frame 2 gamepad down South   frame 2 gamepad axis LeftX -0.5
    /// frame 2 axis Horizontal 0.5 frame 9 axis Horizontal release
    /// frame 1 screen 1920 1080 144
    /// </code>
    /// The JSON form is a list (or an object with "events") of such lines, or of objects
    /// {"frame": 1, "do": "key down W"} / {"at": 0.5, "do": "key up W"}.
    /// </summary>
    public static ScriptedInput Parse(string text, string source = "input script")
    {
        ArgumentNullException.ThrowIfNull(text);
        // Starts with the constructor's default screen, 1280 by 720 at 96 dpi. Poll applies that
        // in frame 1 before any event, so a "frame 1 screen ..." line still wins.
        var script = new ScriptedInput();
        // The trimmed copy only picks the form. The untrimmed text is what gets parsed, so leading
        // blank lines still count in reported line numbers. An empty text goes to ParseLines and
        // gives a script without events.
        string trimmed = text.TrimStart();
        if (trimmed.StartsWith('[') || trimmed.StartsWith('{')) ParseJson(script, text, source);
        else ParseLines(script, text, source);
        return script;
    }

    /// <summary>Reads a script file; an unreadable file or a bad line throws <see cref="InputScriptException"/>.</summary>
    public static ScriptedInput Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Parse stays outside the try, so a bad line keeps its own place and only a failed
            // read is reported as "file".
            throw new InputScriptException(path, "file", "cannot be read: " + e.Message);
        }
        return Parse(text, path);
    }

    static void ParseLines(ScriptedInput script, string text, string source)
    {
        // A Windows line keeps its '\r' here; the whitespace split below drops it.
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            // The cut comes before the split into words, so a '#' inside a word ends the line too:
            // "frame 2 axis Fire#2 1" shrinks to "frame 2 axis Fire" and fails the word count.
            // JSON entries have no such comments.
            int comment = line.IndexOf('#');
            if (comment >= 0) line = line[..comment];
            string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            // Blank and comment lines are skipped but still counted, so the number matches the one
            // an editor shows.
            string place = "line " + (i + 1).ToString(CultureInfo.InvariantCulture);
            try
            {
                AddEvent(script, words);
            }
            catch (FormatException e)
            {
                throw new InputScriptException(source, place, e.Message);
            }
        }
    }

    static void ParseJson(ScriptedInput script, string text, string source)
    {
        // A null document relies on problem being set; a line of 0 or less means the place is
        // unknown and is reported as "file".
        JsonDocument? document = JsonFile.Parse(text, out string? problem, out int line);
        if (document == null)
        {
            // The problem follows a colon in the message, so a leading "is " is dropped to keep it
            // readable.
            if (problem!.StartsWith("is ", StringComparison.Ordinal)) problem = problem[3..];
            throw new InputScriptException(source, line > 0 ? "line " + line.ToString(CultureInfo.InvariantCulture) : "file", problem);
        }
        // The elements read from the document are valid only until it is disposed, so the events
        // are built inside this block. What they keep is strings and parsed values, not elements.
        using (document)
        {
            JsonElement list = document.RootElement;
            // A root list skips the lookup and is used as it is; for an object, the lookup
            // replaces list with its "events" value.
            if (list.ValueKind == JsonValueKind.Object && !list.TryGetProperty("events", out list))
                throw new InputScriptException(source, "root", "an object script needs an \"events\" list");
            if (list.ValueKind != JsonValueKind.Array)
                throw new InputScriptException(source, "root", "\"events\" must be a list");
            int index = 0;
            foreach (JsonElement entry in list.EnumerateArray())
            {
                // Raised before the entry is read, so entries count from 1 and a failing one is
                // already numbered.
                index++;
                string place = "entry " + index.ToString(CultureInfo.InvariantCulture);
                try
                {
                    AddEvent(script, WordsOf(entry));
                }
                catch (FormatException e)
                {
                    throw new InputScriptException(source, place, e.Message);
                }
            }
        }
    }

    /// <summary>
    /// Rebuilds an entry as the words of a text line, so both forms share one set of checks: {"at":
    /// 0.5, "do": "key up W"} gives at, 0.5, key, up, W.
    /// </summary>
    static string[] WordsOf(JsonElement entry)
    {
        static string[] Split(string? s) => (s ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (entry.ValueKind == JsonValueKind.String) return Split(entry.GetString());
        if (entry.ValueKind != JsonValueKind.Object) throw new FormatException("an event is a line of text or an object with \"frame\" or \"at\" and \"do\"");
        if (!entry.TryGetProperty("do", out JsonElement action) || action.ValueKind != JsonValueKind.String)
            throw new FormatException("the event has no \"do\" text");
        string when;
        // "frame" wins when both are numbers; a "frame" that is not a number is passed over for
        // "at". The raw text keeps the number as written, so 1.5 reaches AddEvent unrounded and is
        // refused there as a frame.
        if (entry.TryGetProperty("frame", out JsonElement frame) && frame.ValueKind == JsonValueKind.Number)
            when = "frame " + frame.GetRawText();
        else if (entry.TryGetProperty("at", out JsonElement at) && at.ValueKind == JsonValueKind.Number)
            when = "at " + at.GetRawText();
        else
            throw new FormatException("the event needs a number \"frame\" or \"at\"");
        return Split(when + " " + action.GetString());
    }

    static void AddEvent(ScriptedInput script, string[] w)
    {
        // An empty JSON string arrives as no words at all, hence the length checks; empty text
        // lines are skipped earlier.
        string when = w.Length > 0 ? w[0].ToLowerInvariant() : "";
        if (when is not ("frame" or "at")) throw new FormatException($"\"{(w.Length > 0 ? w[0] : "")}\": an event starts with \"frame N\" or \"at SECONDS\"");
        // ParseAction reads w[2] unchecked and depends on this test.
        if (w.Length < 3) throw new FormatException($"expected \"{w[0]} {(w.Length > 1 ? w[1] : "…")} ACTION\"");
        int frame = 0;
        double t = 0;
        if (when == "frame")
        {
            // Digits only: "+1", "1.5" and numbers too large for an int fail. The lower bound
            // repeats AtFrame's own, because AtFrame throws an ArgumentOutOfRangeException, which
            // the callers would not catch and give a place.
            if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1)
                throw new FormatException($"frame \"{w[1]}\" must be a whole number from 1");
        }
        else
        {
            // A trailing lower-case "s" is optional: "0.5s" and "0.5" are the same time.
            string seconds = w[1].EndsWith('s') ? w[1][..^1] : w[1];
            if (!double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out t) || !double.IsFinite(t) || t < 0)
                throw new FormatException($"time \"{w[1]}\" must be seconds from 0");
        }
        // Runs before anything is added, so a bad action leaves no event behind.
        InputEdit edit = ParseAction(w);
        if (when == "frame") script.AtFrame(frame, edit);
        else script.AtTime(t, edit);
    }

    static InputEdit ParseAction(string[] w)
    {
        string verb = w[2].ToLowerInvariant();
        // Counts the words after the verb: "frame 1 key down W" has five words, so n is 2 and the
        // arguments are w[3] and w[4]. Each case must check n before it indexes them.
        int n = w.Length - 3;
        switch (verb)
        {
            case "key":
            {
                Expect(n == 2, "key down KEY or key up KEY");
                bool down = DownOrUp(w[3]);
                Key key = Name<Key>(w[4]);
                return (ref InputState s) => s.SetKey(key, down);
            }
            case "mouse":
            {
                Expect(n >= 1, "mouse down BUTTON, mouse up BUTTON or mouse move X Y");
                // Must come before DownOrUp, which would refuse "move".
                if (w[3].Equals("move", StringComparison.OrdinalIgnoreCase))
                {
                    Expect(n == 3, "mouse move X Y");
                    Vector2 p = Point(w[4], w[5]);
                    return (ref InputState s) => s.MousePosition = p;
                }
                Expect(n == 2, "mouse down BUTTON or mouse up BUTTON");
                bool down = DownOrUp(w[3]);
                MouseButton button = Name<MouseButton>(w[4]);
                return (ref InputState s) => s.SetMouseButton(button, down);
            }
            case "wheel":
            {
                Expect(n == 1, "wheel AMOUNT");
                float amount = Number(w[3]);
                // Lasts a single frame under InputSystem, whose Step zeroes the wheel after
                // reading it. Two wheel events in one frame do not add up; the later one replaces
                // the earlier.
                return (ref InputState s) => s.MouseWheel = amount;
            }
            case "touch":
            {
                Expect(n >= 1, "touch begin|move ID X Y, touch end ID or touch cancel");
                switch (w[3].ToLowerInvariant())
                {
                    // Both words make the same edit. StepTouches picks the phase by whether the id
                    // was down after the last frame, so a "move" for a new id is reported as
                    // Began.
                    case "begin":
                    case "move":
                    {
                        Expect(n == 4, $"touch {w[3]} ID X Y");
                        int id = Id(w[4]);
                        Vector2 p = Point(w[5], w[6]);
                        return (ref InputState s) => s.SetTouch(id, p);
                    }
                    case "end":
                    {
                        Expect(n == 2, "touch end ID");
                        int id = Id(w[4]);
                        return (ref InputState s) => s.RemoveTouch(id);
                    }
                    case "cancel":
                        Expect(n == 1, "touch cancel");
                        return (ref InputState s) =>
                        {
                            s.ClearTouches();
                            // Without this flag StepTouches would report the vanished fingers as
                            // Ended instead of Cancelled.
                            s.TouchesCancelled = true;
                        };
                    default:
                        throw new FormatException($"unknown touch action \"{w[3]}\" (begin, move, end, cancel)");
                }
            }
            case "gamepad":
            {
                Expect(n >= 1, "gamepad connect|disconnect, gamepad down|up BUTTON or gamepad axis AXIS VALUE");
                switch (w[3].ToLowerInvariant())
                {
                    case "connect":
                    case "disconnect":
                    {
                        Expect(n == 1, "gamepad " + w[3]);
                        bool connected = w[3].Equals("connect", StringComparison.OrdinalIgnoreCase);
                        return (ref InputState s) =>
                        {
                            s.GamepadConnected = connected;
                            // The GamepadConnect builder method only changes the connected flag;
                            // the script's disconnect also resets the pad.
                            if (!connected) s.ResetGamepad();
                        };
                    }
                    case "down":
                    case "up":
                    {
                        Expect(n == 2, $"gamepad {w[3]} BUTTON");
                        bool down = DownOrUp(w[3]);
                        GamepadButton button = Name<GamepadButton>(w[4]);
                        return (ref InputState s) =>
                        {
                            // Step reads the pad's buttons as 0 while it is disconnected, so the
                            // event connects it and a script needs no "gamepad connect" first.
                            s.GamepadConnected = true;
                            s.SetGamepadButton(button, down);
                        };
                    }
                    case "axis":
                    {
                        Expect(n == 3, "gamepad axis AXIS VALUE");
                        GamepadAxis axis = Name<GamepadAxis>(w[4]);
                        float value = Number(w[5]);
                        return (ref InputState s) =>
                        {
                            // GetGamepadAxis gives 0 without a pad, so this connects it as well.
                            s.GamepadConnected = true;
                            s.SetGamepadAxis(axis, value);
                        };
                    }
                    default:
                        throw new FormatException($"unknown gamepad action \"{w[3]}\" (connect, disconnect, down, up, axis)");
                }
            }
            case "axis":
            {
                Expect(n == 2, "axis NAME VALUE or axis NAME release");
                string name = w[3];
                // Tested before the number, which "release" would fail. The name is one word,
                // taken as written and not checked here.
                if (w[4].Equals("release", StringComparison.OrdinalIgnoreCase)) return (ref InputState s) => s.ReleaseAxis(name);
                float value = Number(w[4]);
                Expect(value >= -1 && value <= 1, "an axis value lies from -1 to 1");
                return (ref InputState s) => s.ForceAxis(name, value);
            }
            case "screen":
            {
                Expect(n is 2 or 3, "screen WIDTH HEIGHT [DPI]");
                // Id serves here as the whole-number parser; it lets negative values through, so
                // the sizes are checked next.
                int width = Id(w[3]), height = Id(w[4]);
                Expect(width > 0 && height > 0, "screen sizes are positive");
                // 0 stands for "not given" and leaves the current dpi alone, whether the word is
                // missing or is itself 0.
                float dpi = n == 3 ? Number(w[5]) : 0;
                Expect(dpi >= 0, "dpi is positive");
                return (ref InputState s) =>
                {
                    s.ScreenWidth = width;
                    s.ScreenHeight = height;
                    if (dpi > 0) s.Dpi = dpi;
                };
            }
            default:
                throw new FormatException($"unknown action \"{w[2]}\" (key, mouse, wheel, touch, gamepad, axis, screen)");
        }
    }

    static void Expect(bool ok, string form)
    {
        if (!ok) throw new FormatException("expected " + form);
    }

    static bool DownOrUp(string word) => word.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new FormatException($"\"{word}\" must be down or up"),
    };

    /// <summary>
    /// Ignores case, so "south" finds South. Enum.TryParse also takes numeric text, so a word
    /// starting with a digit or '-' is refused first, and IsDefined refuses a parsed value that no
    /// member has. Key.None is refused because InputSystem never reports it as held.
    /// </summary>
    static T Name<T>(string word) where T : struct, Enum
    {
        if (word.Length == 0 || char.IsDigit(word[0]) || word[0] == '-' || !Enum.TryParse(word, true, out T value) || !Enum.IsDefined(value)
            || (value is Key key && key == Key.None))
            throw new FormatException($"unknown {typeof(T).Name} \"{word}\"");
        return value;
    }

    static float Number(string word)
    {
        // The decimal separator is '.' whatever the machine's culture. The finite test refuses
        // "NaN" and also values beyond float range, such as 1e39, which parse as infinity.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            throw new FormatException($"\"{word}\" is not a number");
        return value;
    }

    static int Id(string word)
    {
        // A sign is allowed, so -5 passes; "1.5", "1e3" and values outside int range do not.
        if (!int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            throw new FormatException($"\"{word}\" is not a whole number");
        return value;
    }

    /// <summary>
    /// X is parsed first, so when both words are bad the message names X.
    /// </summary>
    static Vector2 Point(string x, string y) => new(Number(x), Number(y));
}
