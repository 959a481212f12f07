/*
 * Boots the registered game without a window and checks that it reaches the expected scene with no
 * logged error, then compares the registered data assets with the files on disk. Both tests start
 * from TestState.Fresh, which registers everything and resets the world.
 */
using System.Reflection;
using Stuntway.Engine.Core;
using Stuntway.Engine.Data;
using Stuntway.Game.Tests.Core;

namespace Stuntway.Game.Tests;

/// <summary>The composition root boots the game headless as the window does, and names every data asset it ships.</summary>
public class GameSetupTests
{
    [Fact]
    public void TheGameBootsHeadlessIntoTheSceneTheWindowStartsIn()
    {
        TestState.Fresh();
        var errors = new List<string>();
        void Listen(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // Log.Message is static, so the handler is removed in the finally block. Otherwise later
        // tests would go on adding to this list.
        Log.Message += Listen;
        try
        {
            Assert.True(Scenes.Exists(GameSetup.FirstScene), "the composition root did not register the first scene");
            HeadlessHost host = HeadlessHost.Start(GameSetup.FirstScene);
            host.Step(30);
            // A first run boots on into the frame-rate test through the loading scene.
            Assert.Equal(Stuntway.Game.Levels.SceneNames.FpsTest, Scenes.ActiveName);
            Assert.True(World.ObjectCount > 0, "the first scene built nothing");
        }
        finally
        {
            Log.Message -= Listen;
            TestState.Fresh();
        }
        Assert.Empty(errors);
    }

    [Fact]
    public void EveryShippedDataAssetIsRegisteredAndLoads()
    {
        TestState.Fresh();
        string[] shipped = Directory.GetFiles(Path.Combine(Resources.ContentRoot, "assets"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order().ToArray();
        // Comparing both sorted lists catches a file nobody registered as well as a registration
        // without a file.
        Assert.Equal(shipped, GameSetup.DataAssets.Select(a => a.Name).Order());
        // The asset type is known only at run time, so the generic Load is bound to each type by
        // reflection.
        MethodInfo load = typeof(Resources).GetMethod(nameof(Resources.Load))!;
        foreach ((string name, Type type) in GameSetup.DataAssets)
            Assert.True(load.MakeGenericMethod(type).Invoke(null, [name]) != null, $"{name} did not load as {type.Name}");
    }
}
