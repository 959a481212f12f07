/*
 * Drives the world with seeded random operations and checks it after each one. Life components
 * count their own callbacks and write down any that comes out of turn, and the classes derived
 * from it differ in the frame hooks they override. Broken then compares those counts and faults,
 * and the world's dispatch lists, with the state each component should be in. The test carries the
 * number of held builds along, because a hold excuses a component that has not started yet. At the
 * end it releases the holds and resets the world, so that creations and destroys can be matched
 * up.
 */
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

/// <summary>
/// Random sequences of making, activating, enabling, destroying, re-parenting and held builds, with
/// frames between, keep the lifecycle promises: creation before enabling, enable and disable in turn,
/// at most one destroy callback and nothing after it, and every live component in the list of each
/// callback it has exactly once (and in none when it is not live).
/// </summary>
public sealed class RandomLifecycleTests : WorldTest
{
    /// <summary>Checks its own callbacks as they come.</summary>
    class Life : Component
    {
        /// <summary>
        /// Enables less Disables is 1 while the component is enabled and 0 otherwise, which Broken
        /// compares with IsLive.
        /// </summary>
        public int Creates, Enables, Disables, Destroys;
        /// <summary>
        /// Gathered here instead of thrown inside a callback, so that the test can report them with
        /// the seed and the latest operations.
        /// </summary>
        public readonly List<string> Faults = new();

        void Fault(string what) => Faults.Add($"{Owner?.Name}/{GetType().Name}: {what}");

        protected internal override void OnCreate()
        {
            if (Creates++ > 0) Fault("created twice");
            if (Destroys > 0) Fault("created after its destroy");
        }

        protected internal override void OnEnabled()
        {
            if (Creates == 0) Fault("enabled before it was created");
            if (Destroys > 0) Fault("enabled after its destroy");
            // Counts first, then compares: a first enable gives 1 - 0 and passes, a second one
            // without a disable gives 2 - 0 and is a fault.
            if (++Enables - Disables != 1) Fault($"enabled again without a disable ({Enables}/{Disables})");
        }

        protected internal override void OnDisabled()
        {
            // The mirror of the check above: 1 - 1 passes, while a disable with no enable before
            // it gives 0 - 1.
            if (Enables - ++Disables != 0) Fault($"disabled without an enable ({Enables}/{Disables})");
        }

        protected internal override void OnDestroyed()
        {
            if (Destroys++ > 0) Fault("destroyed twice");
            // A component can be destroyed without ever having been created, and then it must get
            // no destroy callback.
            if (Creates == 0) Fault("destroy callback without a creation");
        }

        protected void Ticked(string hook)
        {
            // Runs in the middle of a frame, so it catches a call to a component that stopped
            // being live earlier in the same frame, which Broken, looking between operations,
            // would miss.
            if (!IsLive || Destroys > 0 || !Owner.ActiveInHierarchy || !Enabled) Fault($"{hook} while not live");
        }
    }

    sealed class Busy : Life
    {
        protected internal override void OnFrame() => Ticked("frame");
        protected internal override void OnFixedStep() => Ticked("fixed step");
        protected internal override void OnAfterFrame() => Ticked("after-frame");
    }

    sealed class FrameOnly : Life
    {
        protected internal override void OnFrame() => Ticked("frame");
    }

    /// <summary>
    /// Overrides no frame hook, so it belongs in none of the dispatch lists even while it is live.
    /// </summary>
    sealed class Quiet : Life;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void RandomSequencesKeepTheLifecyclePromises(int seed)
    {
        // A seed replays its whole sequence. Adding, removing or moving a draw changes what each
        // seed tests.
        var random = new Random(seed);
        var objects = new List<SceneObject>();
        var components = new List<Life>();
        var journal = new List<string>();
        int held = 0;

        for (int op = 0; op < 120; op++)
        {
            // Listed before the operation, so an object made in case 0 or 1 cannot be picked as
            // its own parent.
            var live = objects.Where(o => o.Exists).ToList();
            SceneObject? Pick() => live.Count == 0 ? null : live[random.Next(live.Count)];
            Life? PickComponent()
            {
                var alive = components.Where(c => c.Alive()).ToList();
                return alive.Count == 0 ? null : alive[random.Next(alive.Count)];
            }
            // Making an object takes two of the twelve values, and so does running frames, which
            // fall to the default case as 10 and 11.
            int what = random.Next(12);
            switch (what)
            {
                case 0:
                case 1:
                {
                    var o = new SceneObject("o" + objects.Count);
                    SceneObject? parent = random.Next(3) == 0 ? Pick() : null;
                    if (parent != null) o.Transform.SetParent(parent.Transform, false);
                    if (random.Next(4) == 0) o.SetActive(false);
                    objects.Add(o);
                    journal.Add($"make {o.Name} under {parent?.Name ?? "root"}");
                    // what is still 0 or 1 after the jump, so case 2 takes the object just made,
                    // and no object starts without a component.
                    goto case 2;
                }
                case 2:
                {
                    SceneObject? o = what == 2 ? Pick() : objects[^1];
                    if (o == null) break;
                    // One Busy in five starts out disabled, which covers a component added without
                    // being enabled.
                    Life c = random.Next(3) switch
                    {
                        0 => o.Add<Busy>(b => b.Enabled = random.Next(5) > 0),
                        1 => o.Add<FrameOnly>(),
                        _ => o.Add<Quiet>(),
                    };
                    components.Add(c);
                    journal.Add($"add {c.GetType().Name} to {o.Name}");
                    break;
                }
                case 3:
                {
                    SceneObject? o = Pick();
                    if (o == null) break;
                    bool on = random.Next(2) == 0;
                    o.SetActive(on);
                    journal.Add($"{o.Name} active {on}");
                    break;
                }
                case 4:
                {
                    if (PickComponent() is not { } c) break;
                    c.Enabled = !c.Enabled;
                    journal.Add($"{c.Owner.Name}/{c.GetType().Name} enabled {c.Enabled}");
                    break;
                }
                case 5:
                {
                    SceneObject? o = Pick();
                    if (o == null) break;
                    // Covers both ways out: destroyed later by the frame, or at once in the middle
                    // of the sequence.
                    if (random.Next(2) == 0) World.Destroy(o);
                    else World.DestroyNow(o);
                    journal.Add($"destroy {o.Name}");
                    break;
                }
                case 6:
                {
                    if (PickComponent() is not { } c) break;
                    World.Destroy(c);
                    journal.Add($"destroy component on {c.Owner.Name}");
                    break;
                }
                case 7:
                {
                    SceneObject? o = Pick(), parent = random.Next(3) == 0 ? null : Pick();
                    // Skips moves that would close a loop. If b hangs under a, then a must not be
                    // moved under b.
                    if (o == null || parent == o || parent != null && IsBelow(parent, o)) break;
                    o.Transform.SetParent(parent?.Transform, random.Next(2) == 0);
                    journal.Add($"move {o.Name} under {parent?.Name ?? "root"}");
                    break;
                }
                case 8:
                    // Holds may nest and stay open over later operations, frames among them, until
                    // case 9 or the end of the test releases them.
                    World.BeginBuild();
                    held++;
                    journal.Add("hold");
                    break;
                case 9:
                    if (held == 0) break;
                    World.EndBuild();
                    held--;
                    journal.Add("release");
                    break;
                default:
                    Frames(random.Next(1, 3));
                    journal.Add("frames");
                    break;
            }
            string? broken = Broken(components, held);
            Assert.True(broken == null, $"seed {seed}, after: {string.Join("; ", journal.TakeLast(8))}\n{broken}");
        }
        while (held-- > 0) World.EndBuild();
        // With the holds released, these frames let waiting starts and destroys go through before
        // the reset.
        Frames(2);
        World.Reset();
        // The loop above leaves held at -1, hence the plain 0. After the reset nothing may be live
        // or still stand in a list.
        Assert.Null(Broken(components, 0));
        foreach (Life c in components)
            Assert.True(c.Creates == 0 ? c.Destroys == 0 : c.Destroys == 1, $"seed {seed}: {c.Owner.Name}/{c.GetType().Name} created {c.Creates}, destroyed {c.Destroys}");
    }

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 60).Select(s => new object[] { s });

    /// <summary>
    /// Walks up from the parent, so an object does not count as below itself and the caller has to
    /// test for that case separately.
    /// </summary>
    static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        for (Transform? t = o.Transform.Parent; t != null; t = t.Parent)
            if (t == ancestor.Transform) return true;
        return false;
    }

    /// <summary>
    /// Describes the first broken promise it meets, or returns null when all components are as they
    /// should be.
    /// </summary>
    static string? Broken(List<Life> components, int held)
    {
        foreach (Life c in components)
        {
            if (c.Faults.Count > 0) return string.Join("\n", c.Faults);
            (int frame, int fix, int after) = World.DispatchEntries(c);
            bool live = c.IsLive;
            string name = $"{c.Owner.Name}/{c.GetType().Name}";
            // Each count must be exactly 1 for a live component with that hook and 0 otherwise. A
            // count of 2 would mean two calls a frame.
            if (frame != (live && c.Hooks.Frame ? 1 : 0) || fix != (live && c.Hooks.Fixed ? 1 : 0) || after != (live && c.Hooks.After ? 1 : 0))
                return $"{name} (live {live}) stands in the frame list {frame}, fixed {fix}, after-frame {after} times";
            // A held build holds back what starts; what already runs goes on.
            bool mayLive = c.Alive() && c.Owner.Exists && c.Enabled && c.Owner.ActiveInHierarchy;
            // The rule is lopsided. A live component must be allowed to live whatever held is, but
            // one that may live and does not is broken only with no hold open: an enabled
            // component added under one hold passes, and fails if it is still not live at held 0.
            if (live ? !mayLive : mayLive && held == 0) return $"{name} is {(live ? "" : "not ")}live: enabled {c.Enabled}, active {c.Owner.ActiveInHierarchy}, destroyed {c.IsDestroyed}, held builds {held}";
            // Ties the world's view to the callbacks received: 3 enables and 2 disables must mean
            // live, 3 and 3 not live.
            if (live != (c.Enables - c.Disables == 1)) return $"{name}: live {live} but enabled {c.Enables} and disabled {c.Disables} times";
        }
        return null;
    }
}
