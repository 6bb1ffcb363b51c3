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
    /// <param name="setEnv">Variables the child gets instead of the inherited ones.</param>
    /// <summary>
    /// The virtual X server of a wrapped run sometimes refuses the window library's connection although it had just
    /// answered (seen when runs follow each other quickly): the run then dies before the game starts. That says
    /// nothing about the game, so such a run is made again, at most twice.
    /// </summary>
    public const string DisplayRefused = "Failed to open display";

    public static AppResult Run(IEnumerable<string> args, string[]? wrapper = null, string[]? removeEnv = null, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string>? setEnv = null)
    {
        var list = args.ToList();
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(list, wrapper, removeEnv, timeout, setEnv);
            if (wrapper == null || attempt >= 3 || !(result.stdout + result.stderr).Contains(DisplayRefused)) return result;
        }
    }

    static AppResult RunOnce(IEnumerable<string> args, string[]? wrapper, string[]? removeEnv, TimeSpan? timeout,
        IReadOnlyDictionary<string, string>? setEnv)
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
        command.Add(DotnetHostPath());
        command.Add(AppDll);
        command.AddRange(args);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        foreach (var name in removeEnv ?? []) psi.Environment.Remove(name);
        foreach (var (name, value) in setEnv ?? new Dictionary<string, string>()) psi.Environment[name] = value;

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

    /// <summary>
    /// Runs <paramref name="program"/> with <paramref name="programArgs"/>, then the `dotnet` host and the game's dll,
    /// then <paramref name="gameArgs"/>: for a script that starts the game itself.
    /// </summary>
    public static AppResult RunScript(string program, string[] programArgs, IEnumerable<string> gameArgs, TimeSpan timeout) =>
        Run(gameArgs, wrapper: [program, .. programArgs], timeout: timeout);

    /// <summary>The `dotnet` that runs these tests (the CLI says where), so the game gets the same runtime.</summary>
    public static string DotnetHostPath()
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

/// <summary>
/// A run of the game that the test watches while it plays: its output line by line, and signals sent to the game's
/// own process (found by its data folder, since under xvfb-run it is a grandchild of the process started here).
/// </summary>
sealed class RunningApp : IDisposable
{
    readonly Process _process;
    readonly string _marker;
    readonly StringBuilder _stdout = new(), _stderr = new();
    readonly object _gate = new();

    RunningApp(Process process, string marker)
    {
        _process = process;
        _marker = marker;
    }

    /// <param name="marker">A text only this run's command line holds (its data folder), to find the game's process.</param>
    public static RunningApp Start(IEnumerable<string> args, string marker, string[]? wrapper = null)
    {
        var psi = new ProcessStartInfo
        {
            WorkingDirectory = AppProcess.OutputDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var command = new List<string>();
        if (wrapper != null) command.AddRange(wrapper);
        command.Add(AppProcess.DotnetHostPath());
        command.Add(AppProcess.AppDll);
        command.AddRange(args);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        var process = new Process { StartInfo = psi };
        var app = new RunningApp(process, marker);
        process.OutputDataReceived += (_, e) => app.Append(app._stdout, e.Data);
        process.ErrorDataReceived += (_, e) => app.Append(app._stderr, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    void Append(StringBuilder to, string? line)
    {
        if (line == null) return;
        lock (_gate)
        {
            to.Append(line).Append('\n');
            Monitor.PulseAll(_gate);
        }
    }

    public string stdout
    {
        get { lock (_gate) return _stdout.ToString(); }
    }

    string Describe()
    {
        lock (_gate) return $"--- stdout ---\n{_stdout}\n--- stderr ---\n{_stderr}";
    }

    /// <summary>Waits until standard output matches <paramref name="pattern"/>; fails if the run ends or the time is up first.</summary>
    public void WaitForOutput(System.Text.RegularExpressions.Regex pattern, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (!pattern.IsMatch(_stdout.ToString()))
            {
                var left = end - DateTime.UtcNow;
                if (_process.HasExited || left <= TimeSpan.Zero)
                    Assert.Fail($"The game never printed a line matching /{pattern}/ (ended: {_process.HasExited}).\n{Describe()}");
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
            }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Sends <paramref name="signal"/> (a POSIX number) to the game's own process.</summary>
    public void Signal(int signal)
    {
        int pid = GamePid();
        Assert.True(kill(pid, signal) == 0, $"kill({pid}, {signal}) failed.");
    }

    int GamePid()
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string cmdline;
            try { cmdline = File.ReadAllText(Path.Combine(dir, "cmdline")); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            var parts = cmdline.Split('\0');
            // The game's process runs the dll itself; xvfb-run's shell carries the same words but starts with its own name.
            if (parts.Length > 1 && parts.Contains(AppProcess.AppDll) && parts.Contains(_marker)
                && !Path.GetFileName(parts[0]).StartsWith("xvfb-run", StringComparison.Ordinal)
                && Path.GetFileName(parts[0]) is not ("sh" or "bash" or "dash"))
                return pid;
        }
        Assert.Fail($"No running game process holds '{_marker}'.\n{Describe()}");
        return 0;
    }

    /// <summary>Kills the started process outright (SIGKILL); false when it had already ended by itself.</summary>
    public bool KillNow()
    {
        try
        {
            if (_process.HasExited) return false;
            _process.Kill();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>True once the started process has ended.</summary>
    public bool hasExited => _process.HasExited;

    public AppResult WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit();
            Assert.Fail($"The game did not end within {timeout.TotalSeconds:0} s after the signal and was killed.\n{Describe()}");
        }
        _process.WaitForExit(); // drains the redirected streams
        lock (_gate) return new AppResult(_process.ExitCode, _stdout.ToString(), _stderr.ToString());
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
