using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Klondike.Desktop.Tests;

/// <summary>The real game in a real window on a private X display, driven as a player drives it.</summary>
public sealed class GameWindow : IDisposable
{
    private const float CanvasWidth = 1280;
    private const float CanvasHeight = 800;

    private readonly Process _process;
    private readonly string _display;
    private readonly System.Text.StringBuilder _stderr = new();

    private GameWindow(Process process, string display)
    {
        _process = process;
        _display = display;
    }

    public string Display => _display;
    public string Log { get { lock (_stderr) return _stderr.ToString(); } }
    public int X { get; private set; }
    public int Y { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public string WindowId { get; private set; } = "";

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Klondike.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root was not found");
    }

    /// <summary>The game as built beside this test, in the same configuration.</summary>
    public static string GameAssembly()
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
        return Path.Combine(RepositoryRoot(), "src", "Klondike.Desktop", "bin", config, "net10.0", "Klondike.Desktop.dll");
    }

    public static Process StartProcess(string? display, params string[] args) => StartProcess(display, null, args);

    /// <summary>The game started with extra environment variables set for it alone.</summary>
    public static Process StartProcess(string? display, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameAssembly());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else psi.Environment.Remove("DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        return Process.Start(psi)!;
    }

    public static GameWindow Start(string display, params string[] args) => Start(display, null, args);

    /// <summary>The game started with extra environment variables set for it alone, watched until its window is ready.</summary>
    public static GameWindow Start(string display, IReadOnlyDictionary<string, string>? environment, params string[] args)
        => Watch(StartProcess(display, environment, args), display);

    /// <summary>A game started some other way (the published build), watched as <see cref="Start"/> watches it.</summary>
    public static GameWindow Watch(Process process, string display)
    {
        var window = new GameWindow(process, display);
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (window._stderr) window._stderr.AppendLine(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        window.WaitForWindow();
        return window;
    }

    private void WaitForWindow()
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited) throw new InvalidOperationException("the game exited early: " + Log);
            try
            {
                var id = Tool.Run(_display, "xdotool", "search", "--name", "^Klondike$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                if (id != null && Log.Contains("Klondike ready"))
                {
                    var geometry = Tool.Run(_display, "xdotool", "getwindowgeometry", "--shell", id);
                    var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => p[1]);
                    WindowId = id;
                    X = int.Parse(values["X"], CultureInfo.InvariantCulture);
                    Y = int.Parse(values["Y"], CultureInfo.InvariantCulture);
                    Width = int.Parse(values["WIDTH"], CultureInfo.InvariantCulture);
                    Height = int.Parse(values["HEIGHT"], CultureInfo.InvariantCulture);
                    Thread.Sleep(300);
                    return;
                }
            }
            catch (InvalidOperationException)
            {
                // xdotool search answers non-zero until the window exists.
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("no game window appeared: " + Log);
    }

    /// <summary>The window's place and size now, as the X server has them.</summary>
    public (int X, int Y, int Width, int Height) Geometry()
    {
        var geometry = Tool.Run(_display, "xdotool", "getwindowgeometry", "--shell", WindowId);
        var values = geometry.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => p[1]);
        int Get(string key) => int.Parse(values[key], CultureInfo.InvariantCulture);
        return (Get("X"), Get("Y"), Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>
    /// The screen pixel of a canvas point (canvas y upward), as the game maps its canvas onto the window: one
    /// reference pixel is min(width ÷ 1280, height ÷ 800) screen pixels and the canvas takes the window's aspect,
    /// so its origin is the window's bottom-left corner. (At 1280×800, the picture sheet's letterbox is the same.)
    /// </summary>
    public (int x, int y) ToScreen(Vector2 canvas)
    {
        var scale = MathF.Min(Width / CanvasWidth, Height / CanvasHeight);
        var canvasHeight = MathF.Max(CanvasHeight, Height / scale);
        return ((int)MathF.Round(X + canvas.X * scale), (int)MathF.Round(Y + (canvasHeight - canvas.Y) * scale));
    }

    /// <summary>The canvas the game lays its table out on in the window's present size.</summary>
    public Vector2 Canvas => Klondike.Composition.TableLayout.CanvasOf(new Vector2(Width, Height));

    /// <summary>Moves the window to the screen's corner at the given size, as a player's drag of its border does, and waits for the redraw.</summary>
    public void Resize(int width, int height)
    {
        Tool.Run(_display, "xdotool", "windowmove", "--sync", WindowId, "0", "0");
        Tool.Run(_display, "xdotool", "windowsize", "--sync", WindowId, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(600);
        (X, Y, Width, Height) = Geometry();
    }

    public void MoveTo(Vector2 canvas)
    {
        var (x, y) = ToScreen(canvas);
        Tool.Run(_display, "xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The left button pressed and held where the pointer is, as a drag begins.</summary>
    public void Press() => Tool.Run(_display, "xdotool", "mousedown", "1");

    /// <summary>The held left button let go.</summary>
    public void Release() => Tool.Run(_display, "xdotool", "mouseup", "1");

    /// <summary>A press held for a tenth of a second, as a real press is.</summary>
    public void Click(Vector2 canvas)
    {
        MoveTo(canvas);
        Thread.Sleep(80);
        Tool.Run(_display, "xdotool", "mousedown", "1");
        Thread.Sleep(100);
        Tool.Run(_display, "xdotool", "mouseup", "1");
        Thread.Sleep(300);
    }

    /// <summary>Two quick presses, as a player's double-click.</summary>
    public void DoubleClick(Vector2 canvas)
    {
        MoveTo(canvas);
        Thread.Sleep(80);
        for (var i = 0; i < 2; i++)
        {
            Tool.Run(_display, "xdotool", "mousedown", "1");
            Thread.Sleep(60);
            Tool.Run(_display, "xdotool", "mouseup", "1");
            Thread.Sleep(90);
        }
    }

    /// <summary>A press and its release sent at once, as a quick click can come between two frames.</summary>
    public void QuickClick(Vector2 canvas, int clicks = 1)
    {
        MoveTo(canvas);
        Thread.Sleep(80);
        Tool.Run(_display, "xdotool", "click", "--repeat", clicks.ToString(CultureInfo.InvariantCulture), "--delay", "120", "1");
    }

    /// <summary>A key pressed and released at once.</summary>
    public void QuickKey(string key)
    {
        Tool.Run(_display, "xdotool", "windowfocus", "--sync", WindowId);
        Tool.Run(_display, "xdotool", "key", key);
    }

    /// <summary>A key held for a tenth of a second; keys reach the window only once it has the focus.</summary>
    public void Key(string key)
    {
        Tool.Run(_display, "xdotool", "windowfocus", "--sync", WindowId);
        Tool.Run(_display, "xdotool", "keydown", key);
        Thread.Sleep(100);
        Tool.Run(_display, "xdotool", "keyup", key);
    }

    /// <summary>Types the text at the keyboard, a character at a time.</summary>
    public void Type(string text)
    {
        Tool.Run(_display, "xdotool", "windowfocus", "--sync", WindowId);
        Tool.Run(_display, "xdotool", "type", "--delay", "40", text);
        Thread.Sleep(200);
    }

    /// <summary>A key held with Control, as Ctrl+C is pressed.</summary>
    public void ControlKey(string key)
    {
        Tool.Run(_display, "xdotool", "windowfocus", "--sync", WindowId);
        Tool.Run(_display, "xdotool", "keydown", "ctrl");
        Tool.Run(_display, "xdotool", "keydown", key);
        Thread.Sleep(100);
        Tool.Run(_display, "xdotool", "keyup", key);
        Tool.Run(_display, "xdotool", "keyup", "ctrl");
        Thread.Sleep(200);
    }

    /// <summary>A press, moves in even steps, and a release; <paramref name="settleMs"/> waits after the release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 12, int settleMs = 400)
    {
        MoveTo(from);
        Thread.Sleep(80);
        Tool.Run(_display, "xdotool", "mousedown", "1");
        Thread.Sleep(100);
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Thread.Sleep(30);
        }
        Thread.Sleep(100);
        Tool.Run(_display, "xdotool", "mouseup", "1");
        if (settleMs > 0) Thread.Sleep(settleMs);
    }

    public Screenshot Screenshot(string? savePng = null) => Tests.Screenshot.Take(_display, savePng);

    /// <summary>Asks the game to quit as a service manager would, and waits for its exit code.</summary>
    public int Terminate()
    {
        if (!_process.HasExited) kill(_process.Id, 15);
        if (!_process.WaitForExit(30000))
        {
            _process.Kill();
            throw new TimeoutException("the game did not quit on SIGTERM");
        }
        return _process.ExitCode;
    }

    /// <summary>Kills the game as a power cut would: no signal it can answer, nothing saved at the end.</summary>
    public void Kill()
    {
        if (!_process.HasExited) kill(_process.Id, 9);
        _process.WaitForExit(30000);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }
}
