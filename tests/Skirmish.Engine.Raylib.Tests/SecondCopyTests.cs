/*
 * Checks that a second copy started on a data folder already in use says so, exits with code 0 and
 * leaves the saved settings alone. The first copy runs headless until its log shows it is well
 * under way; then prefs.dat is read, the second copy runs to its end, and the file is compared.
 * The first copy is killed in the finally block, before Dispose removes the shared folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Skirmish.Engine.Raylib.Tests;

/// <summary>Two copies of the game on one data folder.</summary>
public sealed class SecondCopyTests : IDisposable
{
    /// <summary>
    /// Only a unique name is made here, not the folder, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skirmish-second-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task ASecondCopySaysTheGameIsRunningAndKeepsNothing()
    {
        string app = FindApp();
        using var first = Start(app, "--headless", "--seconds", "60", "--data-dir", folder);
        var firstOutput = new ConcurrentQueue<string>();
        first.OutputDataReceived += (_, e) => { if (e.Data is not null) firstOutput.Enqueue(e.Data); };
        first.BeginOutputReadLine();
        try
        {
            var ready = Stopwatch.StartNew();
            // Past its first frames, by which it has written its settings.
            while (!firstOutput.Any(l => l.Contains("frame 60 ")))
            {
                // A copy that dies early fails the test at once with its output, instead of using
                // up the minute.
                Assert.False(first.HasExited, "the first copy stopped: " + string.Join("\n", firstOutput));
                Assert.True(ready.Elapsed < TimeSpan.FromSeconds(60), "the first copy did not start");
                await Task.Delay(20);
            }
            string prefs = Path.Combine(folder, "prefs.dat");
            // Null stands for a missing file, so the later comparison also fails if the file
            // appears or vanishes in between.
            byte[]? before = File.Exists(prefs) ? File.ReadAllBytes(prefs) : null;

            using var second = Start(app, "--headless", "--frames", "5", "--data-dir", folder);
            // Both reads begin before the wait, because a child blocked on a full pipe would never
            // exit.
            var output = second.StandardOutput.ReadToEndAsync();
            var errors = second.StandardError.ReadToEndAsync();
            Assert.True(second.WaitForExit(60_000), "the second copy did not finish");
            second.WaitForExit();
            Assert.Equal(0, second.ExitCode);
            // The message may come on either stream, so the two texts are joined.
            Assert.Contains($"already running with the data folder {folder}", await output + await errors);
            // Compares contents byte by byte while the first copy is still running, so a changed
            // write by either copy would show.
            Assert.Equal(before, File.Exists(prefs) ? File.ReadAllBytes(prefs) : null);
        }
        finally
        {
            first.Kill();
            // Kill only requests the end; waiting ensures the process is gone before the folder is
            // deleted.
            first.WaitForExit();
        }
    }

    private static Process Start(string app, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(app);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        // Keeps a value set on the test machine from reaching either copy.
        psi.Environment.Remove("SKIRMISH_STORE_KEY");
        return Process.Start(psi)!;
    }

    private static string FindApp()
    {
        // tests/Skirmish.Engine.Raylib.Tests/bin/<Configuration>/<tfm>/ -> src/Skirmish.App/bin/<Configuration>/<tfm>/skirmish.dll
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string tfm = here.Name, config = here.Parent!.Name;
        // Five parents up from the framework folder: configuration, bin, project, tests, root.
        string root = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        string path = Path.Combine(root, "src", "Skirmish.App", "bin", config, tfm, "skirmish.dll");
        Assert.True(File.Exists(path), $"the app is not built at {path}");
        return path;
    }
}
