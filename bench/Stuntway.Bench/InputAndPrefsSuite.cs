/*
 * Plays a scripted sequence through the input system and times each step together with a few reads
 * of its state, then times saving a preferences store after one changed value. The script must be
 * in place as the backend before the first frame, and it is taken out again before the world is
 * reset.
 */
using System.Diagnostics;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Engine.Input;

namespace Stuntway.Bench;

/// <summary>Input's cost per frame (time and allocation in steady state) and the preferences save the game runs after every change.</summary>
public sealed class InputAndPrefsSuite : IBenchSuite
{
    public string Name => "input";

    public void Run(Action<string, double, string> report)
    {
        HeadlessHost host = HeadlessHost.Start();
        InputSystem.SetBindings(InputBindings.Load(Path.Combine(Resources.ContentRoot, InputBindings.FileName), null));
        // Keys, stick and a finger that keep changing, so every path of the step runs.
        var script = new ScriptedInput();
        // Each ten-frame round holds the key for five frames and the finger for seven: from f = 1,
        // the key lifts at 6, the finger moves at 4 and lifts at 8. The script spans 20,000 frames
        // and only 12,000 are played, so input keeps changing to the end.
        for (int f = 1; f <= 20_000; f += 10)
        {
            script.KeyDown(f, Key.W).KeyUp(f + 5, Key.W);
            // Sweeps the stick from -0.99 (f = 1) to 0.91 (f = 191), then starts over.
            script.GamepadAxisSet(f, GamepadAxis.LeftX, (f % 200) / 100f - 1f);
            script.TouchBegin(f, 1, new System.Numerics.Vector2(f % 640, 100)).TouchMove(f + 3, 1, new System.Numerics.Vector2(f % 640 + 4, 100)).TouchEnd(f + 7, 1);
        }
        InputSystem.UseBackend(script);
        float sink = 0;
        void Frame()
        {
            InputSystem.Step(1f / 60f);
            // Summing the reads, with KeepAlive on the sum later, keeps their results in use.
            sink += InputSystem.Axis("Horizontal") + InputSystem.Axis("Throttle") + (InputSystem.ButtonPressed("ShiftUp") ? 1 : 0) + InputSystem.TouchCount;
        }
        for (int i = 0; i < 2_000; i++) Frame();
        const int frames = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // This stopwatch is allocated inside the byte window, but spread over 10,000 frames it
        // adds far less than one byte to each.
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report("input.step", watch.Elapsed.TotalMilliseconds * 1000 / frames, "us/frame");
        report("input.alloc", (double)allocated / frames, "bytes/frame");
        InputSystem.UseBackend(null);
        World.Reset();
        GC.KeepAlive(sink);

        string folder = Path.Combine(Path.GetTempPath(), "stuntway-bench-prefs-" + Environment.ProcessId);
        try
        {
            var store = new FilePrefsStore(folder);
            for (int i = 0; i < 300; i++) store.SetInt("Key" + i, i);
            store.Save();
            const int saves = 200;
            watch.Restart();
            for (int i = 0; i < saves; i++)
            {
                // The value differs every round, from 0 to 0.995, so each save has a real change
                // to write. The first round also adds this key to the 300 already stored.
                store.SetFloat("Volume", i / 200f);
                store.Save();
            }
            watch.Stop();
            report("prefs.save.300keys", watch.Elapsed.TotalMilliseconds / saves, "ms/save");
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
