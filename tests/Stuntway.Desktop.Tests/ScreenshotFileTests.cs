/*
 * Checks what ScreenshotFile.Problem answers for a screenshot path: null when a PNG can be written
 * there, otherwise a text naming the reason. The tests also check what the call does to the disk:
 * it makes the missing folder, but neither creates the picture nor alters one already there. Paths
 * that should work lie under a temp folder unique to the test instance, which Dispose removes.
 */
namespace Stuntway.Desktop.Tests;

public sealed class ScreenshotFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "stuntway-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder throws DirectoryNotFoundException, an IOException, so tests that never
        // create the folder still pass.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The last two pass the extension check and fail on the folder: /proc takes no new folders,
    /// and /etc/hostname is normally a file.
    /// </summary>
    [Theory]
    [InlineData("shot", "must end in .png")]
    [InlineData("shot.jpg", "must end in .png")]
    [InlineData("/proc/stuntway-no/shot.png", "cannot write")]
    [InlineData("/etc/hostname/shot.png", "cannot write")]
    public void APathThatCannotTakeAPngIsNamedWithTheReason(string path, string reason)
    {
        string? problem = ScreenshotFile.Problem(path);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void AGoodPathMakesItsFolderAndLeavesNoFileBehind()
    {
        string path = Path.Combine(_dir, "deeper", "shot.png");
        Assert.Null(ScreenshotFile.Problem(path));
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void AnExistingFileIsKeptAsItWas()
    {
        Directory.CreateDirectory(_dir);
        // The upper-case ending shows that the extension check ignores case.
        string path = Path.Combine(_dir, "old.PNG");
        File.WriteAllText(path, "keep");
        Assert.Null(ScreenshotFile.Problem(path));
        Assert.Equal("keep", File.ReadAllText(path));
        string folder = Directory.CreateDirectory(Path.Combine(_dir, "folder.png")).FullName;
        Assert.Contains("is a folder", ScreenshotFile.Problem(folder));
    }
}
