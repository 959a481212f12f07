/*
 * Feeds each loader its good file and then the damaged copies from JsonMutations. The Kinds table
 * pairs a file name and good bytes with a delegate that runs the loader and says whether it
 * refused the file. The theory takes a kind by name, and LoadOnce runs every copy in a fresh
 * folder with its own log capture, so no copy sees traces of another. Failures are collected over
 * all copies and asserted together at the end. The services kind changes process-wide settings,
 * which Dispose puts back.
 */
using System.Text;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Input;
using Stuntway.Engine.Services;

namespace Stuntway.Engine.Tests.Data;

/// <summary>
/// Every engine loader against a few hundred damaged copies of a good file of its kind: nothing
/// may escape as an exception, whatever is refused is named (file and all) in the log, and what
/// the loader reports fits on one line.
/// </summary>
public sealed class LoaderFuzzTests : IDisposable
{
    readonly string _previousDataFolder = Application.DataFolder;

    public void Dispose()
    {
        // The services loader leaves the data folder pointing at a temporary folder that no longer
        // exists, so the earlier one is restored after each test.
        Application.SetDataFolder(_previousDataFolder);
        ServiceConfig.Use(null);
    }

    /// <summary>Loads the file of its kind from the folder; adds what it told beyond the log; true when the file was refused, null when the loader does not say.</summary>
    delegate bool? Loader(string folder, string path, List<string> told);

    /// <summary>A kind of file; lines starting with <paramref name="AboutValues"/> judge values, not the file, and need not name it.</summary>
    sealed record FileKind(string FileName, Func<byte[]> Good, Loader Load, string? AboutValues = null);

    /// <summary>
    /// The position of an entry sets its mutation seed, so inserting or reordering kinds changes
    /// the damaged copies that later kinds get; an entry added at the end leaves the others as they
    /// were.
    /// </summary>
    static readonly Dictionary<string, FileKind> Kinds = new()
    {
        ["preferences"] = new(FilePrefsStore.DefaultFileName, GoodPrefs, (folder, path, _) =>
        {
            // Read before the store is built, because its constructor may move the file away.
            byte[] before = File.ReadAllBytes(path);
            var store = new FilePrefsStore(folder);
            bool refused = store.DamagedFileMovedTo != null;
            if (refused) Assert.Equal(before, File.ReadAllBytes(store.DamagedFileMovedTo!));
            // Whatever was read, the store saves a file it reads back whole.
            store.SetString("after", "ok");
            // Saving must also work straight after a refusal, when prefs.json has just been moved
            // aside.
            store.Save();
            var again = new FilePrefsStore(folder);
            Assert.Null(again.DamagedFileMovedTo);
            Assert.Equal("ok", again.GetString("after", ""));
            return refused;
        }),
        ["input bindings"] = new(InputBindings.FileName, () => File.ReadAllBytes(ContentBindings), (_, path, _) =>
        {
            InputBindings bindings = InputBindings.Load(path, null);
            // Without a player's file, a refused file shows as a result with no axes and no
            // buttons at all.
            return bindings.Axes.Count + bindings.Buttons.Count == 0;
        }),
        ["player input bindings"] = new(InputBindings.FileName, () => Encoding.UTF8.GetBytes(PlayerBindings), (_, path, _) =>
        {
            // The roles are swapped here: the shipped file is good and the damaged copy is the
            // player's.
            InputBindings bindings = InputBindings.Load(ContentBindings, path);
            Assert.NotNull(bindings.FindAxis("Throttle")); // the shipped ones stay whatever the player's file holds
            // Refusal is read from the folder: a player's file that is no longer at its path was
            // set aside.
            return !File.Exists(path);
        }),
        ["remote settings"] = new(JsonRemoteSettings.FileName, () => Encoding.UTF8.GetBytes(RemoteSettingsFile), (folder, _, _) =>
        {
            var settings = new JsonRemoteSettings();
            bool read = settings.LoadFile(folder);
            // The getters are called for their side effects only. A value of another kind may pass
            // LoadFile and fail when it is converted, and that must not throw either.
            _ = (settings.GetInt("banner_off_time", 0), settings.GetFloat("ratio", 0), settings.GetBool("ads_on", false), settings.GetString("name", ""));
            return !read;
        }),
        ["services"] = new(ServiceConfig.FileName, () => Encoding.UTF8.GetBytes(ServicesFile), (folder, _, _) =>
        {
            Application.SetDataFolder(folder);
            ServiceSection.ReadFiles = true;
            // The folder has to be set and the current configuration cleared before Current is
            // read, or values from an earlier copy could be tested instead of this one.
            ServiceConfig.Use(null);
            ServiceConfig config = ServiceConfig.Current;
            AdsConfig ads = AdsConfig.Read();
            AnalyticsConfig analytics = AnalyticsConfig.Read();
            _ = (ServiceConfig.WebAddress(config.RemoteSettingsUrl), analytics.AttributionAppId.Length);
            ads.Check();
            // The configuration carries on with whatever it could use and reports no overall
            // result, so the test judges this kind by its log lines alone.
            return null;
        }, AboutValues: "ads: "),
        ["input script"] = new("drive.json", () => Encoding.UTF8.GetBytes(ScriptFile), (_, path, told) =>
        {
            try
            {
                ScriptedInput.Load(path);
                return false;
            }
            catch (InputScriptException e)
            {
                // This exception type is the script loader's agreed way to refuse, so its message
                // is checked like a log line. Any other type leaves the delegate and counts as
                // escaped.
                told.Add(e.Message);
                return true;
            }
        }),
    };

    public static TheoryData<string> KindNames => new(Kinds.Keys);

    [Theory]
    [MemberData(nameof(KindNames))]
    public void DamagedFilesNeverEscapeTheLoaderAndEveryRefusalNamesTheFile(string kindName)
    {
        FileKind kind = Kinds[kindName];
        byte[] good = kind.Good();
        // Fixed per kind, so a failure comes back on every run.
        int seed = 1000 + Kinds.Keys.ToList().IndexOf(kindName);

        // The good file, also behind a byte-order mark, loads without a word.
        foreach (byte[] bytes in new[] { good, [0xEF, 0xBB, 0xBF, .. good] })
        {
            (bool? refused, List<string> said, Exception? escaped) = LoadOnce(kind, bytes, out _);
            Assert.Null(escaped);
            // Compared with true because the result may also be null, for a loader that does not
            // say; the empty list of messages covers that case.
            Assert.False(refused == true, $"{kindName}: the good file was refused: {string.Join(" | ", said)}");
            Assert.Empty(said);
        }

        // Failures are gathered instead of asserted at once, so one run shows whether a fault
        // touches a single mutation or a whole kind of them.
        var failures = new List<string>();
        int refusals = 0, n = 0;
        foreach ((string mutation, byte[] bytes) in JsonMutations.Of(good, seed))
        {
            n++;
            (bool? refused, List<string> said, Exception? escaped) = LoadOnce(kind, bytes, out string path);
            string which = $"#{n} ({mutation})";
            if (escaped != null)
            {
                // Without a result there is nothing more to judge, so the copy is skipped and does
                // not count as a refusal.
                failures.Add($"{which}: {escaped.GetType().Name} escaped: {escaped.Message}");
                continue;
            }
            if (refused == true) refusals++;
            if (refused == true && said.Count == 0) failures.Add($"{which}: refused without a word");
            if (refused == null && said.Count > 0) refusals++; // a loader that keeps going still says what it skipped
            foreach (string line in said)
            {
                // The line must hold the full path and not just the file name, so a reader of the
                // log can find the file.
                if (!line.Contains(path, StringComparison.Ordinal)) failures.Add($"{which}: \"{line}\" does not name {path}");
                if (line.Contains('\n')) failures.Add($"{which}: \"{line}\" spans several lines");
            }
        }
        Assert.True(failures.Count == 0, $"{kindName}: {failures.Count} of {n} damaged files went wrong:\n" + string.Join("\n", failures.Take(12)));
        // Guards against a test that passes because nothing was really damaged. With 300 copies,
        // at least 76 must be refused; some mutations, such as a flipped byte inside a text, can
        // leave a valid file.
        Assert.True(refusals > n / 4, $"{kindName}: only {refusals} of {n} damaged files were refused; the mutations do not reach the loader");
    }

    /// <summary>
    /// Runs one file through its loader in a folder of its own. The folder is deleted on return, so
    /// the path handed back serves only for comparing text.
    /// </summary>
    static (bool? Refused, List<string> Said, Exception? Escaped) LoadOnce(FileKind kind, byte[] bytes, out string path)
    {
        using var dir = new TempFolder();
        path = dir.File(kind.FileName);
        File.WriteAllBytes(path, bytes);
        using var log = new LogCapture();
        var told = new List<string>();
        try
        {
            bool? refused = kind.Load(dir.Path, path, told);
            // The lines are copied into a new list while the capture is still open. Lines that
            // start with the kind's AboutValues prefix, "ads: " for services, are dropped because
            // they need not name the file.
            return (refused, [.. log.Problems.Where(l => kind.AboutValues == null || !l.StartsWith(kind.AboutValues, StringComparison.Ordinal)), .. told], null);
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            // Assertion failures inside a loader delegate are not caught here and fail the test
            // directly; other exceptions are handed back so that the caller can name the mutation.
            return (null, [], e);
        }
    }

    static string ContentBindings => Path.Combine(Resources.ContentRoot, InputBindings.FileName);

    /// <summary>
    /// The store itself writes the good file, so the sample follows the real format when that
    /// changes. It holds all three kinds of value and text beyond ASCII, which gives the mutations
    /// something of each to hit.
    /// </summary>
    static byte[] GoodPrefs()
    {
        using var dir = new TempFolder();
        var store = new FilePrefsStore(dir.Path);
        store.SetInt("Money", 1250);
        store.SetInt("Unlocked_0", 1);
        store.SetFloat("Volume", 0.75f);
        store.SetFloat("Best_1", 42.125f);
        store.SetString("Language", "Russian");
        store.SetString("Name", "Гонщик 🚗");
        store.Save();
        return File.ReadAllBytes(store.Path);
    }

    /// <summary>
    /// Redefines "Throttle", the axis the loader check looks up, so damage here could disturb a
    /// shipped binding if the two were merged badly.
    /// </summary>
    const string PlayerBindings = """
        {
          "axes": [ { "name": "Throttle", "positive": ["W", "Up", "K"], "gamepadAxis": "RightTrigger", "deadZone": 0.1, "invert": false } ],
          "buttons": [ { "name": "ShiftUp", "keys": ["P"], "gamepadButtons": ["RightBumper"] } ]
        }
        """;

    /// <summary>
    /// The first four names match the getters called by the loader entry, one for each kind of
    /// value; the list adds nesting and a null for the mutations.
    /// </summary>
    const string RemoteSettingsFile = """
        { "banner_off_time": 20, "ratio": 0.5, "ads_on": true, "name": "Сезон 1", "list": [1, 2, {"a": null}] }
        """;

    /// <summary>
    /// Fills both the top level and the nested sections that AdsConfig and AnalyticsConfig read, so
    /// damage can land in each of them.
    /// </summary>
    const string ServicesFile = """
        {
          "RemoteSettingsUrl": "https://config.invalid/remote.json",
          "ReachabilityUrl": "http://probe.invalid/",
          "ReachabilityTimeoutSeconds": 3,
          "Ads": { "Provider": "simulated", "RewardedUnit": "0123456789abcdef", "BannerUnit": "fedcba9876543210", "LoadSeconds": 1.5 },
          "Analytics": { "AttributionDevKey": "dev", "AttributionAppId": "app" }
        }
        """;

    /// <summary>
    /// Mixes the two accepted forms of an event, a plain text and an object with "frame" or "at",
    /// so both parsing paths meet damaged input.
    /// </summary>
    const string ScriptFile = """
        { "events": [
          "frame 1 key down W",
          { "frame": 3, "do": "gamepad axis LeftX -0.5" },
          { "at": 0.5, "do": "key up W" },
          "frame 4 touch begin 1 100 200",
          "frame 9 axis Horizontal release"
        ] }
        """;
}
