using System.Runtime.InteropServices;

namespace Klondike.Desktop;

/// <summary>
/// The window's pointer moves, button presses and releases and key presses, in the order they came. The
/// library's own input is a state read once a frame, so a press and its release that come between two frames
/// (a quick click or tap, or any press while the game sleeps) leave no trace in it; these are taken from the
/// window system's callbacks instead, each passed on to the library's own so that its state stays as it was.
/// The window functions are not exported by the bundled library: they are found through its symbol table,
/// and where that cannot be done the game reads the state as before (<see cref="Installed"/> false).
/// </summary>
public static unsafe class WindowEvents
{
    public enum Kind : byte { Move, Button, Key }

    /// <summary>One event: a move to (X, Y) in window pixels, or a button or key (Code) pressed or released.</summary>
    public readonly record struct Event(Kind Kind, int Code, bool Pressed, bool Repeat, int Mods, float X, float Y);

    /// <summary>Control held, in <see cref="Event.Mods"/>.</summary>
    public const int ControlMod = 0x2;

    /// <summary>Shift held, in <see cref="Event.Mods"/>.</summary>
    public const int ShiftMod = 0x1;

    /// <summary>Alt held, in <see cref="Event.Mods"/>.</summary>
    public const int AltMod = 0x4;

    // A ring the callbacks fill and a frame drains; far more than a frame ever brings. Full, the oldest moves go.
    private const int Capacity = 1024;
    private static readonly Event[] Ring = new Event[Capacity];
    private static int _head;
    private static int _count;

    private static delegate* unmanaged<nint, double, double, void> _previousCursor;
    private static delegate* unmanaged<nint, int, int, int, void> _previousButton;
    private static delegate* unmanaged<nint, int, int, int, int, void> _previousKey;

    /// <summary>Whether the callbacks are in place: then every event is read from here.</summary>
    public static bool Installed { get; private set; }

    private static readonly string[] Wanted = ["InitWindow", "glfwGetCurrentContext", "glfwSetCursorPosCallback", "glfwSetMouseButtonCallback", "glfwSetKeyCallback"];

    // The window library's symbols, read ahead on another thread while the window opens.
    private static Task<(string Path, Dictionary<string, ulong> Symbols)?>? _symbols;

    /// <summary>Starts reading the window library's symbols on another thread (the library must be loaded).</summary>
    public static void ReadSymbolsLater()
    {
        if (!OperatingSystem.IsLinux() || LoadedLibraryPath("libraylib.so") is not { } path) return;
        _symbols = Task.Run<(string, Dictionary<string, ulong>)?>(() =>
        {
            try
            {
                return (path, ElfSymbols.Find(path, Wanted));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                // Read again by Install, which says why it fails.
                return null;
            }
        });
    }

    /// <summary>Puts the callbacks in place on the current window; answers why not, or null when done.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "not on this system";
        var path = LoadedLibraryPath("libraylib.so");
        if (path == null) return "the window library is not loaded";
        Dictionary<string, ulong> symbols;
        try
        {
            symbols = _symbols?.GetAwaiter().GetResult() is { } read && read.Path == path ? read.Symbols : ElfSymbols.Find(path, Wanted);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return "its symbols could not be read: " + e.Message;
        }
        foreach (var name in Wanted)
        {
            if (!symbols.ContainsKey(name)) return "the window library has no " + name;
        }
        var handle = NativeLibrary.Load(path);
        var exported = NativeLibrary.GetExport(handle, "InitWindow");
        var bias = (nint)((ulong)exported - symbols["InitWindow"]);
        nint At(string name) => bias + (nint)symbols[name];

        var window = ((delegate* unmanaged<nint>)At("glfwGetCurrentContext"))();
        if (window == 0) return "no window is open";
        _previousCursor = (delegate* unmanaged<nint, double, double, void>)
            ((delegate* unmanaged<nint, nint, nint>)At("glfwSetCursorPosCallback"))(window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnCursor);
        _previousButton = (delegate* unmanaged<nint, int, int, int, void>)
            ((delegate* unmanaged<nint, nint, nint>)At("glfwSetMouseButtonCallback"))(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
        _previousKey = (delegate* unmanaged<nint, int, int, int, int, void>)
            ((delegate* unmanaged<nint, nint, nint>)At("glfwSetKeyCallback"))(window, (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey);
        Installed = true;
        return null;
    }

    /// <summary>Takes the oldest event not yet taken.</summary>
    public static bool TryTake(out Event e)
    {
        if (_count == 0)
        {
            e = default;
            return false;
        }
        e = Ring[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    /// <summary>Adds an event as a callback does (and as the tests of what reads them do).</summary>
    public static void Add(in Event e)
    {
        if (_count == Capacity)
        {
            _head = (_head + 1) % Capacity;
            _count--;
        }
        Ring[(_head + _count) % Capacity] = e;
        _count++;
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(nint window, double x, double y)
    {
        // A run of moves with nothing between them: only the last counts.
        var last = (_head + _count - 1) % Capacity;
        if (_count > 0 && Ring[last].Kind == Kind.Move) Ring[last] = new Event(Kind.Move, 0, false, false, 0, (float)x, (float)y);
        else Add(new Event(Kind.Move, 0, false, false, 0, (float)x, (float)y));
        if (_previousCursor != null) _previousCursor(window, x, y);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Add(new Event(Kind.Button, button, action != 0, false, mods, 0, 0));
        if (_previousButton != null) _previousButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // Action 0 is a release, 1 a press, 2 the key held and repeating.
        Add(new Event(Kind.Key, key, action != 0, action == 2, mods, 0, 0));
        if (_previousKey != null) _previousKey(window, key, scancode, action, mods);
    }

    private static string? LoadedLibraryPath(string file)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var at = line.IndexOf('/');
                if (at >= 0 && line.EndsWith("/" + file, StringComparison.Ordinal)) return line[at..];
            }
        }
        catch (IOException)
        {
        }
        return null;
    }
}
