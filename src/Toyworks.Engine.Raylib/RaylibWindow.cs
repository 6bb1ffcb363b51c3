using Raylib_cs;
using Toyworks.Engine.Input;
using static Raylib_cs.Raylib;
using EngineKey = Toyworks.Engine.Input.Key;
using EngineMouseButton = Toyworks.Engine.Input.MouseButton;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;

namespace Toyworks.Engine.Raylib;

/// <summary>
/// The game's window: opens a resizable OpenGL window with 4× multisampling, feeds the engine's input state, and draws
/// a world (every camera by depth, then the UI). There is at most one per process, as Raylib has one window.
/// <para>Render scale: below 1 the 3D scene is drawn into an off-screen texture of that fraction of the window and
/// stretched over it (cheaper on weak GPUs; multisampling is then lost, the filtering smooths instead), while the UI is
/// always drawn at the window's full resolution so text stays sharp.</para>
/// The app's loop: <c>PollInput(world.input)</c>, <c>world.Tick(dt)</c>, <c>Render(world)</c>, until <see cref="shouldClose"/>.
/// </summary>
public sealed class RaylibWindow : IDisplay, IDisposable
{
    static readonly (EngineKey key, KeyboardKey raylib)[] s_keys =
    {
        (EngineKey.W, KeyboardKey.W), (EngineKey.A, KeyboardKey.A), (EngineKey.S, KeyboardKey.S), (EngineKey.D, KeyboardKey.D),
        (EngineKey.Q, KeyboardKey.Q), (EngineKey.E, KeyboardKey.E), (EngineKey.R, KeyboardKey.R), (EngineKey.F, KeyboardKey.F),
        (EngineKey.Space, KeyboardKey.Space), (EngineKey.Enter, KeyboardKey.Enter), (EngineKey.Escape, KeyboardKey.Escape),
        (EngineKey.Tab, KeyboardKey.Tab), (EngineKey.LeftShift, KeyboardKey.LeftShift), (EngineKey.LeftControl, KeyboardKey.LeftControl),
        (EngineKey.Up, KeyboardKey.Up), (EngineKey.Down, KeyboardKey.Down), (EngineKey.Left, KeyboardKey.Left), (EngineKey.Right, KeyboardKey.Right),
        (EngineKey.F1, KeyboardKey.F1), (EngineKey.F2, KeyboardKey.F2), (EngineKey.F3, KeyboardKey.F3), (EngineKey.F4, KeyboardKey.F4),
        (EngineKey.F5, KeyboardKey.F5), (EngineKey.F6, KeyboardKey.F6), (EngineKey.F7, KeyboardKey.F7), (EngineKey.F8, KeyboardKey.F8),
        (EngineKey.F9, KeyboardKey.F9), (EngineKey.F10, KeyboardKey.F10), (EngineKey.F11, KeyboardKey.F11), (EngineKey.F12, KeyboardKey.F12),
        (EngineKey.Alpha0, KeyboardKey.Zero), (EngineKey.Alpha1, KeyboardKey.One), (EngineKey.Alpha2, KeyboardKey.Two),
        (EngineKey.Alpha3, KeyboardKey.Three), (EngineKey.Alpha4, KeyboardKey.Four), (EngineKey.Alpha5, KeyboardKey.Five),
        (EngineKey.Alpha6, KeyboardKey.Six), (EngineKey.Alpha7, KeyboardKey.Seven), (EngineKey.Alpha8, KeyboardKey.Eight),
        (EngineKey.Alpha9, KeyboardKey.Nine),
    };

    /// <summary>Engine key of each Raylib key code that the game reads (None for the rest), for the press queue.</summary>
    static readonly EngineKey[] s_fromRaylib = BuildKeyLookup();

    static EngineKey[] BuildKeyLookup()
    {
        int max = 0;
        foreach (var (_, raylib) in s_keys) max = Math.Max(max, (int)raylib);
        var lookup = new EngineKey[max + 1];
        foreach (var (key, raylib) in s_keys) lookup[(int)raylib] = key;
        return lookup;
    }

    /// <summary>Stick deflection below this reads as centred; worn sticks rest a little off zero.</summary>
    public const float GamepadDeadZone = 0.15f;

    static bool s_open;

    readonly EngineLog _log;
    readonly RaylibRenderer _renderer;
    World? _lastWorld;
    RenderTexture2D _sceneTarget;
    bool _hasSceneTarget;
    float _renderScale = 1f;
    int _targetFps = 60;
    bool _closed;
    // Where the window stood, and how large it was, before it went full screen; restored when it comes back.
    Vector2 _windowedPosition;
    int _windowedWidth, _windowedHeight;

    RaylibWindow(EngineLog log)
    {
        _log = log;
        _renderer = new RaylibRenderer(log);
    }

    /// <summary>
    /// Opens the window, or returns null with <paramref name="error"/> saying why (no display server, no OpenGL 3.3
    /// context), so the app can report it and exit instead of crashing.
    /// </summary>
    /// <param name="multisampling">
    /// 4× multisampling: on, off, or null for on unless the picture is certainly drawn in software (see
    /// <see cref="SoftwareRasteriser.Certain"/>). It smooths the edges of the low-poly models, but a software
    /// rasteriser pays for it with four samples of every pixel (measured: a frame costs twice as much), which costs
    /// more than it shows there.
    /// </param>
    public static RaylibWindow? Open(int width, int height, string title, EngineLog log, out string? error, bool? multisampling = null)
    {
        error = null;
        if (s_open)
        {
            error = "A window is already open; Raylib supports one per process.";
            return null;
        }
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop session, or use xvfb-run, or run headless.";
            return null;
        }
        // The window library crashes the process on a DISPLAY that names no running X server; ask the server first.
        // The asking connection stays open until the window has its own: an X server started without -noreset (as
        // xvfb-run starts it) resets when its last client leaves and refuses connections meanwhile, and the window
        // library's connection would fall into that gap and crash on a loaded machine.
        nint heldDisplay = 0;
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display
            && X11Display.Open(display, out heldDisplay) is { } displayError)
        {
            error = displayError;
            return null;
        }
        try
        {
            return OpenChecked(width, height, title, log, out error, multisampling);
        }
        finally
        {
            X11Display.Close(heldDisplay);
        }
    }

    static RaylibWindow? OpenChecked(int width, int height, string title, EngineLog log, out string? error, bool? multisampling)
    {
        error = null;
        SoftwareRasteriser.LimitThreads();
        // Raylib reports every texture and shader it loads; only its problems belong in the game's console.
        SetTraceLogLevel(TraceLogLevel.Warning);
        bool msaa = multisampling ?? !SoftwareRasteriser.Certain();
        SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        InitWindow(width, height, title);
        if (!IsWindowReady())
        {
            error = "The window could not be created: the system offered no OpenGL 3.3 context.";
            return null;
        }
        s_open = true;
        // Escape belongs to the game (it closes popups); Raylib would otherwise quit on it.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 180);
        var window = new RaylibWindow(log) { multisampling = msaa };
        window.targetFrameRate = 60;
        return window;
    }

    /// <summary>Whether the window was opened with 4× multisampling.</summary>
    public bool multisampling { get; private init; }

    public bool shouldClose => !_closed && (closeRequested || WindowShouldClose());

    public bool closeRequested { get; private set; }

    public void RequestClose() => closeRequested = true;

    public bool fullscreen
    {
        get => isFullscreen;
        set
        {
            if (value != isFullscreen) ToggleFullscreen();
        }
    }

    public int screenWidth => GetScreenWidth();
    public int screenHeight => GetScreenHeight();

    public int targetFrameRate
    {
        get => _targetFps;
        set => SetTargetFps(value);
    }

    public float renderScale
    {
        get => _renderScale;
        set => SetRenderScale(value);
    }

    /// <summary>Seconds the last frame took, wall clock; the app passes it to <c>World.Tick</c>.</summary>
    public float frameTime => GetFrameTime();

    public RenderStats stats => _renderer.stats;

    public bool isFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowFullscreen();

    /// <summary>The window has the keyboard focus; the game saves when it loses it.</summary>
    public bool isFocused => IsWindowFocused();

    /// <summary>The window is minimised: the game treats that as a pause.</summary>
    public bool isMinimized => IsWindowMinimized();

    /// <summary>Caps the frame rate (0 or less: uncapped); a cap set by <see cref="OverrideFrameRateCap"/> wins.</summary>
    public void SetTargetFps(int fps)
    {
        _targetFps = fps;
        SetTargetFPS(Math.Max(0, _capOverride ?? fps));
    }

    int? _capOverride;

    /// <summary>
    /// Fixes the frame-rate cap whatever the game's graphics setting asks for (0: uncapped), for measuring and for
    /// players who want it; null gives the choice back to the game.
    /// </summary>
    public void OverrideFrameRateCap(int? fps)
    {
        _capOverride = fps is { } f ? Math.Max(0, f) : null;
        SetTargetFps(_targetFps);
    }

    /// <summary>Fraction of the window's pixels the 3D scene is drawn at, clamped to 0.25..1.</summary>
    public void SetRenderScale(float scale)
    {
        if (float.IsNaN(scale)) scale = 1f;
        _renderScale = Math.Clamp(scale, 0.25f, 1f);
    }

    /// <summary>
    /// Switches between windowed and full screen. Full screen is a borderless window over the whole monitor at the
    /// desktop's resolution (no video mode change); coming back puts the window where it was, at the size it had.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!isFullscreen)
        {
            _windowedPosition = GetWindowPosition();
            _windowedWidth = GetScreenWidth();
            _windowedHeight = GetScreenHeight();
            ToggleBorderlessWindowed();
        }
        else
        {
            ToggleBorderlessWindowed();
            if (_windowedWidth > 0 && _windowedHeight > 0) SetWindowSize(_windowedWidth, _windowedHeight);
            SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
        }
    }

    /// <summary>
    /// Writes this frame's keyboard, mouse and first gamepad into <paramref name="input"/>, and the window size. Keys
    /// are read twice: held now, and every press since the last frame from Raylib's press queue, so a tap that went
    /// down and up between two frames is not lost.
    /// </summary>
    public void PollInput(InputState input)
    {
        for (int i = 0; i < s_keys.Length; i++)
            input.SetKey(s_keys[i].key, IsKeyDown(s_keys[i].raylib));
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            if (code > 0 && code < s_fromRaylib.Length && s_fromRaylib[code] != EngineKey.None) input.PressKey(s_fromRaylib[code]);
        }
        input.SetMouseButton(EngineMouseButton.Left, IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(EngineMouseButton.Right, IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(EngineMouseButton.Middle, IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        input.SetMousePosition(GetMousePosition());
        float wheel = GetMouseWheelMove();
        if (wheel != 0f) input.AddMouseWheel(wheel);
        input.screenSize = new Vector2(GetScreenWidth(), GetScreenHeight());

        var stick = Vector2.Zero;
        if (IsGamepadAvailable(0))
        {
            // Raylib's Y axis points down the stick; the engine's +Y is away from the player.
            var raw = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            float len = raw.Length();
            if (len > GamepadDeadZone)
                stick = raw / len * MathF.Min(1f, (len - GamepadDeadZone) / (1f - GamepadDeadZone));
        }
        input.SetGamepadLeftStick(stick);
        PollUiKeys(input);
    }

    /// <summary>
    /// UI keyboard input: every press of a known key including the system's auto-repeat (Tab held walks the focus),
    /// and the characters typed this frame. Reads Raylib's per-frame key state, which leaves its key queue alone,
    /// and drains its character queue, which nothing else reads.
    /// </summary>
    static void PollUiKeys(InputState input)
    {
        for (int i = 0; i < s_keys.Length; i++)
        {
            var k = s_keys[i].raylib;
            if (IsKeyPressed(k) || IsKeyPressedRepeat(k)) input.AddKeyPress(s_keys[i].key);
        }
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed()) input.AddTypedChar(c);
    }

    /// <summary>Draws one frame of <paramref name="world"/> and presents it.</summary>
    public void Render(World world)
    {
        _lastWorld = world;
        _renderer.PrepareIcons(world);
        _renderer.PrepareRenderTargets(world);
        BeginDrawing();
        DrawFrame(world);
        EndDrawing();
    }

    void DrawFrame(World world)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        UseWholeWindow(w, h);
        if (_renderScale < 0.999f)
        {
            int tw = Math.Max(1, (int)MathF.Round(w * _renderScale)), th = Math.Max(1, (int)MathF.Round(h * _renderScale));
            EnsureSceneTarget(tw, th);
            BeginTextureMode(_sceneTarget);
            _renderer.DrawScene(world, tw, th);
            EndTextureMode();
            UseWholeWindow(w, h);
            ClearBackground(new RColor(0, 0, 0, 255));
            // Render textures are stored bottom-up; a negative source height flips the picture the right way.
            var src = new RRect(0, 0, tw, -th);
            DrawTexturePro(_sceneTarget.Texture, src, new RRect(0, 0, w, h), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        }
        else
        {
            _renderer.DrawScene(world, w, h);
        }
        _renderer.DrawUi(world, w, h);
    }

    /// <summary>
    /// Points drawing at the whole window: the viewport over all of its framebuffer and the 2D projection over its
    /// <paramref name="width"/> × <paramref name="height"/> screen units, the size the 3D projection's aspect and the
    /// labels' world-to-screen mapping are computed from. Raylib keeps its own copy of these, which can lag behind the
    /// window after a switch out of full screen followed by a resize (a squashed or offset picture); setting them
    /// every frame keeps the picture and the labels over it in step with the window.
    /// </summary>
    static void UseWholeWindow(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Math.Max(1, GetRenderWidth()), Math.Max(1, GetRenderHeight()));
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Math.Max(1, width), Math.Max(1, height), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    void EnsureSceneTarget(int width, int height)
    {
        if (_hasSceneTarget && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height) return;
        if (_hasSceneTarget) UnloadRenderTexture(_sceneTarget);
        _sceneTarget = LoadRenderTexture(width, height);
        SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        _hasSceneTarget = true;
    }

    /// <summary>
    /// Draws the last rendered world once more and writes the whole window, UI included, as a PNG at exactly
    /// <paramref name="path"/> (folders are created). Returns false, after logging why, when it could not.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (_lastWorld == null)
        {
            _log.Warning("No frame has been rendered yet; nothing to save as a screenshot.");
            return false;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _renderer.PrepareIcons(_lastWorld);
        _renderer.PrepareRenderTargets(_lastWorld);
        BeginDrawing();
        DrawFrame(_lastWorld);
        // Read back before presenting (after the swap the back buffer's contents are undefined), but only after the
        // 2D batch, which Raylib otherwise flushes inside EndDrawing, has reached the framebuffer.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        bool ok = ExportImage(image, full);
        UnloadImage(image);
        EndDrawing();
        if (!ok) _log.Warning($"The screenshot could not be written to {full}.");
        return ok;
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        _renderer.Dispose();
        if (_hasSceneTarget) UnloadRenderTexture(_sceneTarget);
        _hasSceneTarget = false;
        CloseWindow();
        s_open = false;
    }

    public void Dispose() => Close();
}

/// <summary>
/// On a machine without a GPU, Mesa draws with its llvmpipe rasteriser, which by default starts a thread per core.
/// For this game's scenes most of those threads' time goes to handing tiles between them: measured at 1280×720, two
/// threads draw well over 60 frames a second on about a core and a half, where fifteen draw faster but burn two and
/// a half cores, taken from everything else the machine runs. So unless the user chose a number (LP_NUM_THREADS),
/// the window asks for <see cref="Threads"/>. A GPU driver ignores the variable.
/// </summary>
static class SoftwareRasteriser
{
    public const int Threads = 2;

    /// <summary>
    /// True when drawing is certainly done in software: Mesa is told so (LIBGL_ALWAYS_SOFTWARE), or a Linux machine
    /// has no GPU device at all (no /dev/dri). Elsewhere a GPU may be there, and multisampling is then cheap.
    /// </summary>
    public static bool Certain()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        return OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");
    }

    const string Variable = "LP_NUM_THREADS";

    // The driver reads the C environment when the context is made; .NET's own environment copy would not reach it.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) != null) return;
        try
        {
            SetEnv(Variable, Threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library's setenv the driver keeps its own default; nothing else changes.
        }
    }
}

/// <summary>Asks the X server named by DISPLAY whether it answers, through the X client library the window uses too.</summary>
static class X11Display
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern nint XOpenDisplay(nint name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);

    /// <summary>
    /// Null when the server answers, with the connection left open in <paramref name="connection"/> for the caller to
    /// <see cref="Close"/>; otherwise why no window can be opened.
    /// </summary>
    public static string? Open(string display, out nint connection)
    {
        connection = 0;
        try
        {
            // A null name makes the library read DISPLAY itself, exactly as the window library will.
            connection = XOpenDisplay(0);
            if (connection == 0)
                return $"The X display '{display}' (DISPLAY) does not answer: no X server runs there, or it refused the connection. "
                       + "Check DISPLAY, or use xvfb-run, or run headless.";
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X client library (libX11.so.6) is not installed, so no window can be opened on DISPLAY. Install libx11-6, or run headless.";
        }
    }

    /// <summary>Closes a connection <see cref="Open"/> left open; nothing for none.</summary>
    public static void Close(nint connection)
    {
        if (connection != 0) XCloseDisplay(connection);
    }
}
