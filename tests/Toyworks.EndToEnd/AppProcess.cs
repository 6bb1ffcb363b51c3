namespace Toyworks.EndToEnd;

/// <summary>What a finished run of the game printed and how it ended.</summary>
sealed record AppResult(int exitCode, string stdout, string stderr)
{
    public string Describe() => $"exit code {exitCode}\n--- stdout ---\n{stdout}\n--- stderr ---\n{stderr}";
}

/// <summary>
/// Runs the built game as a child process, exactly as a player starts it: `dotnet Toyworks.dll` from the test
/// output folder, where the project reference has copied the program, its content folder and Raylib's native library.
/// </summary>
static class AppProcess
{
    /// <summary>Long enough for a loaded machine that renders in software; a run that needs more is hung.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(120);

    public static string OutputDir => AppContext.BaseDirectory;

    public static string AppDll
    {
        get
        {
            string dll = Path.Combine(OutputDir, "Toyworks.dll");
            Assert.True(File.Exists(dll), $"The built game is missing: {dll}. The project reference to src/Toyworks should copy it here.");
            return dll;
        }
    }

    /// <param name="wrapper">A program (and its arguments) that starts the game, e.g. xvfb-run; null for none.</param>
    /// <param name="removeEnv">Variables the child must not inherit.</param>
    public static AppResult Run(IEnumerable<string> args, string[]? wrapper = null, string[]? removeEnv = null, TimeSpan? timeout = null)
    {
        var psi = new ProcessStartInfo
        {
            WorkingDirectory = OutputDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var command = new List<string>();
        if (wrapper != null) command.AddRange(wrapper);
        command.Add(DotnetHost());
        command.Add(AppDll);
        command.AddRange(args);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var name in removeEnv ?? []) psi.Environment.Remove(name);

        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {psi.FileName}.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var limit = timeout ?? DefaultTimeout;
        if (!process.WaitForExit(limit))
        {
            // xvfb-run leaves its X server behind unless the whole tree goes.
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit();
            Assert.Fail($"`{string.Join(' ', command)}` did not end within {limit.TotalSeconds:0} s and was killed.\n"
                        + $"--- stdout ---\n{Finished(stdout)}\n--- stderr ---\n{Finished(stderr)}");
        }
        process.WaitForExit(); // drains the redirected streams
        return new AppResult(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The `dotnet` that runs these tests (the CLI says where), so the game gets the same runtime.</summary>
    static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    static string Finished(Task<string> text) => text.Wait(TimeSpan.FromSeconds(5)) ? text.Result : "(not closed)";

    /// <summary>Full path of <paramref name="program"/> on PATH, or null.</summary>
    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
