/*
 * Checks the registries that hold meshes, materials and textures by name. An entry is registered
 * as a finished object or as a maker function, and a maker runs at the first Get, whose result
 * later calls share. The registries are static, so they are cleared both before and after each
 * test to keep names from leaking between tests.
 */
using Stuntway.Engine.Core;
using Stuntway.Engine.Rendering;

namespace Stuntway.Engine.Tests.Rendering;

public sealed class RenderAssetsTests : IDisposable
{
    public RenderAssetsTests() => RenderAssets.Clear();

    public void Dispose() => RenderAssets.Clear();

    [Fact]
    public void ANamedMeshIsMadeOnceOnFirstUseAndThenShared()
    {
        int made = 0;
        RenderAssets.Meshes.Register("Car1_Body", () => { made++; return Primitives.Box(2, 1, 4); });
        // Registering alone must not run the maker; the count rises only with the first Get.
        Assert.Equal(0, made);
        Mesh? first = RenderAssets.Meshes.Get("Car1_Body");
        Assert.NotNull(first);
        Assert.Same(first, RenderAssets.Meshes.Get("Car1_Body"));
        Assert.Equal(1, made);
        Assert.True(RenderAssets.Meshes.Has("Car1_Body"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("NoSuchMaterial")]
    [InlineData("wheel")] // names are matched exactly
    public void AnEmptyOrUnknownNameGivesNothing(string? name)
    {
        // With "Wheel" present, the "wheel" case can fail only on its letter case and not because
        // the registry is empty.
        RenderAssets.Materials.Register("Wheel", new Material("Wheel"));
        Assert.Null(RenderAssets.Materials.Get(name));
        Assert.False(RenderAssets.Materials.Has(name));
    }

    [Fact]
    public void ALaterRegistrationReplacesTheEarlierOne()
    {
        var red = new Material("Red", Color.Red);
        var blue = new Material("Blue", Color.Blue);
        RenderAssets.Materials.Register("Skin", red);
        Assert.Same(red, RenderAssets.Materials.Get("Skin"));
        // Red has already been handed out by Get, so replacing the entry must also drop the object
        // kept for that name.
        RenderAssets.Materials.Register("Skin", () => blue);
        Assert.Same(blue, RenderAssets.Materials.Get("Skin"));
    }

    [Fact]
    public void AFailingMakerIsLoggedOnceAndGivesNothing()
    {
        var errors = new List<string>();
        void Listen(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.Message += Listen;
        try
        {
            RenderAssets.Textures.Register("Broken", () => throw new InvalidOperationException("no pixels"));
            Assert.Null(RenderAssets.Textures.Get("Broken"));
            // The second Get covers the memory of the failure: it gives null again and must not
            // add another error to the log.
            Assert.Null(RenderAssets.Textures.Get("Broken"));
        }
        finally { Log.Message -= Listen; }
        string error = Assert.Single(errors);
        Assert.Contains("Broken", error);
    }
}
