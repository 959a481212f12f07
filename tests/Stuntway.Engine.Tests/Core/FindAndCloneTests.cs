/*
 * Checks how World finds objects by name, tag and type, what World.Clone copies, and when
 * destroyed objects are let go. Each test builds a small hierarchy in the world that WorldTest
 * resets around it, then asks World for objects or compares a copy with its source. Tests that
 * depend on the end of a frame, such as delayed destroys and the cleanup behind the finds, call
 * Frames to get there.
 */
using System.Numerics;
using Stuntway.Engine.Core;

namespace Stuntway.Engine.Tests.Core;

public class FindAndCloneTests : WorldTest
{
    [Fact]
    public void FindByNameTagAndTypeSkipsInactiveObjects()
    {
        var car = new SceneObject("Car") { Tag = "Player" };
        var bot1 = new SceneObject("Bot") { Tag = "Car_bot" };
        var bot2 = new SceneObject("Bot") { Tag = "Car_bot" };
        var wheel = new SceneObject("Wheel", car.Transform);
        wheel.Add<Counter>();
        // bot2 shares its name and tag with bot1, so only being inactive keeps it out of the
        // results below.
        bot2.SetActive(false);

        Assert.Same(car, World.FindByTag("Player"));
        Assert.Equal(new[] { bot1 }, World.FindAllByTag("Car_bot"));
        Assert.Same(wheel, World.Find("Car/Wheel"));
        Assert.Same(bot1, World.Find("Bot"));
        Assert.NotNull(car.GetInChildren<Counter>());
        Assert.Same(wheel.Get<Counter>(), World.FindFirst<Counter>());
        // The only Counter sits on wheel, so this upward search must begin at the object itself,
        // while Get on car looks at car alone.
        Assert.NotNull(wheel.GetInParents<Counter>());
        Assert.Null(car.Get<Counter>());
        Assert.Single(World.FindAll<Counter>());
        Assert.Null(World.FindByTag("Nothing"));
    }

    /// <summary>
    /// Holds references into the cloned tree (object, transform, component and list), one that
    /// leads out of it, and a plain value, so the clone test can tell what is redirected from what
    /// is kept.
    /// </summary>
    sealed class Link : Component
    {
        public SceneObject? Target;
        public Transform? Point;
        public Counter? Other;
        public List<Transform> Points = new();
        public SceneObject? Outside;
        public int Value;
    }

    [Fact]
    public void CloneCopiesFieldsAndPointsInnerReferencesAtTheCopies()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        Counter counter = child.Add<Counter>();
        Link link = root.Add<Link>();
        link.Target = child;
        link.Point = child.Transform;
        link.Other = counter;
        link.Points.Add(child.Transform);
        link.Outside = outside;
        link.Value = 9;

        SceneObject copy = World.Clone(root, new Vector3(5, 0, 0), Quaternion.Identity);
        Link l2 = copy.Get<Link>()!;
        SceneObject child2 = copy.Transform.Find("child")!.Owner;

        Assert.NotSame(root, copy);
        Assert.Same(child2, l2.Target);
        Assert.Same(child2.Transform, l2.Point);
        Assert.Same(child2.Get<Counter>(), l2.Other);
        Assert.Same(child2.Transform, l2.Points.Single());
        // The copy needs a list of its own, or a change to one object's points would show up in
        // the other's.
        Assert.NotSame(link.Points, l2.Points);
        Assert.Same(outside, l2.Outside);
        Assert.Equal(9, l2.Value);
        // The clone's root is placed at (5, 0, 0) and the child keeps its local (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), child2.Transform.Position);
        Assert.True(l2.IsActiveAndEnabled);
    }

    [Fact]
    public void DestroyedObjectsAreNotAlive()
    {
        var o = new SceneObject("o");
        Counter c = o.Add<Counter>();
        World.DestroyNow(o);
        Assert.False(o.Alive());
        Assert.False(c.Alive());
        Assert.False(((SceneObject?)null).Alive());
        Assert.Equal(0, World.ObjectCount);
    }

    [Fact]
    public void DelayedDestroyWaitsScaledSeconds()
    {
        var o = new SceneObject("o");
        World.Destroy(o, 0.5f);
        // 29 frames are about 0.483 s and 31 about 0.517 s. Frame 30 is left unchecked, as
        // rounding could put its sum on either side of 0.5.
        Frames(29);
        Assert.False(o.IsDestroyed);
        Frames(2);
        Assert.True(o.IsDestroyed);
    }

    /// <summary>An object with a tag and a looked-up component type, destroyed; only a weak reference is kept.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference MadeAndDestroyed(string tag)
    {
        // Being barred from inlining keeps this local out of the caller, where it could still be
        // reachable when the collector runs.
        var o = new SceneObject("Gone") { Tag = tag };
        o.Add<Counter>();
        // The part leads back to its parent, so a leftover index entry for either Counter would
        // keep the object alive.
        new SceneObject("Part", o.Transform).Add<Counter>();
        World.Destroy(o);
        return new WeakReference(o);
    }

    [Fact]
    public void TheFindsLetGoOfADestroyedObjectAtTheEndOfTheFrame()
    {
        Assert.Empty(World.FindAll<Counter>()); // the type has an index from here on
        var kept = new SceneObject("Kept") { Tag = "Car_bot" };
        kept.Add<Counter>();
        WeakReference gone = MadeAndDestroyed("Car_bot");
        Frames(1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees whatever was still waiting for a finalizer during the first.
        GC.Collect();
        Assert.False(gone.IsAlive);
        Assert.Equal(new[] { kept }, World.FindAllByTag("Car_bot"));
        Assert.Same(kept.Get<Counter>(), World.FindAll<Counter>().Single());
    }

    [Fact]
    public void AnObjectRetaggedAndBackWithinAFrameIsFoundOnce()
    {
        var older = new SceneObject("Older") { Tag = "Car_bot" };
        var bot = new SceneObject("Bot") { Tag = "Car_bot" };
        bot.Tag = "Player";
        older.Tag = "Player";
        // bot drops the tag and takes it back before a frame has ended, so an entry left from the
        // first time must not list it twice.
        bot.Tag = "Car_bot";
        Assert.Equal(new[] { bot }, World.FindAllByTag("Car_bot"));
        Frames(1);
        Assert.Equal(new[] { bot }, World.FindAllByTag("Car_bot"));
        Assert.Equal(new[] { older }, World.FindAllByTag("Player"));
        older.Tag = "Car_bot";
        Frames(1);
        // older got the tag back after bot and still comes first, so the result follows the order
        // of creation, not of tagging.
        Assert.Equal(new[] { older, bot }, World.FindAllByTag("Car_bot"));
    }
}
