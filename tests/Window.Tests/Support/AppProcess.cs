/*
 * Starts the app's assembly under the dotnet host with its output redirected, for tests that need
 * it in a process of its own. Run builds on Start and waits for the end, while a caller of Start
 * owns the process, must read its output and can send it signals.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Window.Tests.Support;

/// <summary>The built game executable (copied next to this test assembly), run as a child process.</summary>
internal static partial class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Cairnix.dll");

    /// <summary>Starts the app; <paramref name="environment"/> entries set to null are removed.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        Assert.True(File.Exists(AppDll), $"the app was not built next to the tests: {AppDll}");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Must come first: the host takes it as the program to run and hands the arguments after
        // it to the app.
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (environment is not null)
        {
            // The start info begins with this process's variables, so removing one hides an
            // inherited value from the app.
            foreach (var (k, v) in environment)
            {
                if (v is null)
                {
                    psi.Environment.Remove(k);
                }
                else
                {
                    psi.Environment[k] = v;
                }
            }
        }

        return Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
    }

    /// <summary>Runs the app to the end (at most <paramref name="timeout"/>) and returns its exit code and output.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, TimeSpan? timeout = null)
    {
        using var p = Start(args, environment);
        // Both streams are read while the app runs; otherwise a full pipe would block it until the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not finish within {timeout ?? TimeSpan.FromSeconds(60)}");
        }

        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Sends a POSIX signal to a process.</summary>
    public static void Signal(Process process, int signal) => Assert.Equal(0, Kill(process.Id, signal));

    /// <summary>
    /// Prefers the host named by the dotnet command line, then the one running these tests, and
    /// last whichever "dotnet" the search path finds.
    /// </summary>
    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>
    /// Returns 0 on success, which Signal asserts; needs a Unix system.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    internal sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
