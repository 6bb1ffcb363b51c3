using System.Globalization;

namespace Toyworks;

/// <summary>The options the executable understands. Unknown or malformed options stop it with the usage text.</summary>
public sealed class CommandLine
{
    public string? dataDir;
    public bool headless;
    public int? frames;
    public string? screenshotPath;
    public bool noAds;
    public bool showHelp;
    public bool bot;
    public double? botMaxMinutes;
    public string? contentDir;
    public bool checkContent;
    public int? fpsCap;
    /// <summary>Null: the window decides (off where drawing is certainly done in software).</summary>
    public bool? multisampling;

    /// <summary>The game-time cap of a bot run when --bot-max-minutes is not given.</summary>
    public const double DefaultBotMaxMinutes = 90;

    public const string Usage =
        """
        Usage: Toyworks [options]

          --data-dir DIR      keep the save (prefs.json) in DIR instead of the system's data folder
          --headless          run without a window, on a fixed 1/60 s clock
          --frames N          run N frames of the loaded factory (counted from the first frame after the loading
                              screen), then quit the normal way (the game is saved)
          --screenshot PATH   with a window: save a PNG of frame N of the loaded factory (--frames, default 120),
                              interface included; exit code 5 when it cannot be written
          --no-ads            development switch: no advertisements
          --bot               a bot plays the saved factory until every site it can reach is bought, then quits
                              (the game is saved); exit code 4 when it makes no progress for 5 minutes of game time
          --bot-max-minutes N with --bot: stop after N minutes of game time (default 90)
          --content-dir DIR   read the game's content (config/ and factories/) from DIR instead of the shipped copy
          --check-content     check the content, print every fault found (file, record, field) one per line, and
                              quit: exit code 1 with faults, 0 and "content ok" without; no window is opened
          --fps-cap N         with a window: cap the frame rate at N frames a second whatever the graphics
                              setting says; 0 draws as fast as the machine can
          --msaa on|off|auto  with a window: 4x multisampling; auto (the default) turns it off where the picture is
                              certainly drawn in software (no GPU device), where it would halve the frame rate
          --help              show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on a fault returns null and the message to show.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--data-dir":
                    if (!TryValue(args, ref i, arg, out cl.dataDir, out error)) return null;
                    if (string.IsNullOrWhiteSpace(cl.dataDir))
                    {
                        error = "--data-dir needs a folder, not an empty name.";
                        return null;
                    }
                    break;
                case "--headless":
                    cl.headless = true;
                    break;
                case "--frames":
                    if (!TryValue(args, ref i, arg, out var n, out error)) return null;
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = $"--frames needs a whole number above 0, not '{n}'.";
                        return null;
                    }
                    cl.frames = frames;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, arg, out cl.screenshotPath, out error)) return null;
                    if (string.IsNullOrWhiteSpace(cl.screenshotPath))
                    {
                        error = "--screenshot needs a file name, not an empty name.";
                        return null;
                    }
                    break;
                case "--no-ads":
                    cl.noAds = true;
                    break;
                case "--bot":
                    cl.bot = true;
                    break;
                case "--bot-max-minutes":
                    if (!TryValue(args, ref i, arg, out var m, out error)) return null;
                    if (!double.TryParse(m, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double minutes)
                        || !(minutes > 0) || double.IsInfinity(minutes))
                    {
                        error = $"--bot-max-minutes needs a number of minutes above 0, not '{m}'.";
                        return null;
                    }
                    cl.botMaxMinutes = minutes;
                    break;
                case "--content-dir":
                    if (!TryValue(args, ref i, arg, out cl.contentDir, out error)) return null;
                    break;
                case "--check-content":
                    cl.checkContent = true;
                    break;
                case "--fps-cap":
                    if (!TryValue(args, ref i, arg, out var cap, out error)) return null;
                    if (!int.TryParse(cap, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps > 1000)
                    {
                        error = $"--fps-cap needs a whole number from 0 (no cap) to 1000, not '{cap}'.";
                        return null;
                    }
                    cl.fpsCap = fps;
                    break;
                case "--msaa":
                    if (!TryValue(args, ref i, arg, out var msaa, out error)) return null;
                    if (msaa is not ("on" or "off" or "auto"))
                    {
                        error = $"--msaa needs on, off or auto, not '{msaa}'.";
                        return null;
                    }
                    cl.multisampling = msaa == "auto" ? null : msaa == "on";
                    break;
                case "--help":
                case "-h":
                    cl.showHelp = true;
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        if (cl.screenshotPath != null && cl.headless)
        {
            error = "--screenshot needs the window; leave out --headless.";
            return null;
        }
        if (cl.botMaxMinutes.HasValue && !cl.bot)
        {
            error = "--bot-max-minutes only applies with --bot.";
            return null;
        }
        return cl;
    }

    static bool TryValue(string[] args, ref int i, string option, out string? value, out string? error)
    {
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = null;
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
