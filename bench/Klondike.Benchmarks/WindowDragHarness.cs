using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Klondike.Platform;

namespace Klondike.Benchmarks;

/// <summary>
/// "window-drag [seconds] [game.dll...]" (under xvfb-run): the CPU of the whole game process, every thread, while
/// xdotool drags a run of twelve cards round an ellipse on the real window for the given time. Each game build
/// named (the game's own by default) and, when installed, the desktop's own solitaire (its top card dragged
/// the same way) are measured in turns, twice over, the builds in the other order the second time. Before each
/// measure a screenshot checks that the drag really carries the cards: the grabbed spot left bare, a card's face
/// under the pointer.
/// </summary>
public static class WindowDragHarness
{
    private const int Width = 1280;
    private const int Height = 800;
    private const string Peer = "/usr/games/sol";

    /// <param name="oneCard">Drags the run's top card alone, as the peer drags its top card, instead of the whole run.</param>
    public static int Run(double seconds, IReadOnlyList<string> games, bool oneCard = false)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException("run it under xvfb-run");
        if (games.Count == 0) games = [Path.Combine(AppContext.BaseDirectory, "Klondike.Desktop.dll")];
        var results = new Dictionary<string, List<double>>();
        var frames = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            // The second round takes the builds the other way round: the machine's speed drifts over a run, and a
            // build measured first in both rounds would carry the drift.
            foreach (var game in round == 0 ? games : games.Reverse())
            {
                Add(results, game, MeasureGame(display, game, seconds, oneCard));
                Add(results, $"  the X server while {game} drags", _xServerShare);
                frames.Add($"  {game}, round {round + 1}: {_frames}");
            }
            if (!File.Exists(Peer)) continue;
            Add(results, "peer " + Peer, MeasurePeer(display, seconds));
            // A toolkit may draw in the X server (its compositing requests) rather than in its own process.
            Add(results, "  the X server while the peer drags", _xServerShare);
        }
        Console.WriteLine($"window drag, {seconds:0} s of {(oneCard ? "a single card" : "a 12-card run")} (the peer: its top card) dragged round an ellipse, CPU of the whole process:");
        foreach (var (name, values) in results) Console.WriteLine($"  {string.Join(" / ", values.Select(v => $"{v * 100:0.0} %"))} of a core: {name}");
        if (!File.Exists(Peer)) Console.WriteLine($"  the peer {Peer} is not installed: not measured");
        Console.WriteLine("the game's own count of its frames, at quit:");
        foreach (var line in frames) Console.WriteLine(line);
        return 0;
    }

    private static void Add(Dictionary<string, List<double>> results, string name, double value)
    {
        if (!results.TryGetValue(name, out var list)) results[name] = list = new List<double>();
        list.Add(value);
    }

    /// <summary>A store holding a game with the long run laid out, as a player's last game left it to continue.</summary>
    private static (string Dir, Vector2 Grab) StoreLongRun(bool oneCard)
    {
        var dir = Directory.CreateTempSubdirectory("klondike-drag-").FullName;
        var log = new DebugLog();
        var prefs = SqlitePreferences.Open(dir, log);
        prefs.SetInt("consentVerified", 1);
        prefs.SetInt("WinnableLine", 0);
        var table = BenchTable.Create(prefs: prefs);
        var king = BenchTable.LayOutLongRun(table.CardLogic);
        table.GameManager.SaveAsPlayed();
        prefs.FlushBehind();
        // Canvas y runs upward from the window's foot: a little below the king's top edge, or on the top card
        // just below the foot of the card under it (so that, lifted, it leaves the felt there).
        var column = king.Deck!.CardsArray;
        var (top, under) = (column[^1].Owner.WorldPosition, column[^2].Owner.WorldPosition);
        var kingAt = king.Owner.WorldPosition;
        var at = oneCard ? new Vector2(top.X, under.Y - king.CardRect.Size.Y / 2 - 10) : new Vector2(kingAt.X, kingAt.Y + 60);
        table.Scene.Quit();
        prefs.Save();
        return (dir, new Vector2(at.X, Height - at.Y));
    }

    private static double MeasureGame(string display, string dll, double seconds, bool oneCard)
    {
        var (dir, grab) = StoreLongRun(oneCard);
        // A build's assembly runs through the SDK's host, as `dotnet run` runs it; a native build (the release) as it is.
        var managed = dll.EndsWith(".dll", StringComparison.Ordinal);
        var info = new ProcessStartInfo(managed ? "dotnet" : dll) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in managed ? new[] { dll, "--ads-off", "--data-dir", dir } : ["--ads-off", "--data-dir", dir]) info.ArgumentList.Add(a);
        var log = new StringBuilder();
        using var game = Process.Start(info)!;
        game.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            string window;
            try
            {
                window = WaitForWindow(display, "^Klondike$", () => { lock (log) return log.ToString().Contains("Klondike ready"); });
            }
            catch (TimeoutException e)
            {
                lock (log) throw new TimeoutException($"{e.Message} ({dll}{(game.HasExited ? $" exited with {game.ExitCode}" : "")}; its log: {log})", e);
            }
            Place(display, window);
            // The stored game is offered to continue: yes (its button, left of the dialog's middle).
            Tool(display, "mousemove", I(Width / 2 - 120), I(Height / 2 + 80));
            Thread.Sleep(100);
            Tool(display, "click", "1");
            Thread.Sleep(1500);
            var share = Measure(display, game.Id, grab, seconds, dll);
            // Asked to quit as a desktop asks, the game says how it drew its frames: the drag measured went over
            // its kept copy of the still table and copied the carried run.
            using (var term = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            game.WaitForExit(20000);
            lock (log) _frames = log.ToString().Split('\n').LastOrDefault(l => l.Contains("Frames drawn:"))?.Trim() ?? "(the game did not say how it drew its frames)";
            return share;
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            game.WaitForExit();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double MeasurePeer(string display, double seconds)
    {
        var info = new ProcessStartInfo(Peer) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        var home = Directory.CreateTempSubdirectory("klondike-peer-").FullName;
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = home;
        using var peer = Process.Start(info)!;
        peer.ErrorDataReceived += (_, _) => { };
        peer.OutputDataReceived += (_, _) => { };
        peer.BeginErrorReadLine();
        peer.BeginOutputReadLine();
        try
        {
            var window = WaitForWindow(display, "Klondike", () => true);
            Place(display, window);
            Thread.Sleep(2000);
            // Its last column's face-up card, found on the screen: the lowest white pixel in the rightmost column of cards.
            var shot = Screenshot(display);
            var grab = TopCardOfLastColumn(shot);
            return Measure(display, peer.Id, grab, seconds, "peer");
        }
        finally
        {
            if (!peer.HasExited) peer.Kill();
            peer.WaitForExit();
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    /// <summary>Presses at the grab point, checks the cards follow the pointer, and measures the process's CPU over the drag.</summary>
    private static double Measure(string display, int pid, Vector2 grab, double seconds, string name)
    {
        var before = Screenshot(display);
        if (!IsWhite(before, grab)) throw new InvalidOperationException($"{name}: no card face at the grab point {grab} (the screen: {SavePng(display, "before")})");
        Tool(display, "mousemove", I(grab.X), I(grab.Y));
        Thread.Sleep(100);
        Tool(display, "mousedown", "1");
        Thread.Sleep(100);
        var start = Point(grab, 0);
        // On the way in steps, as a hand moves: a toolkit's drag starts on motion past a threshold.
        for (var i = 1; i <= 12; i++)
        {
            var p = Vector2.Lerp(grab, start, i / 12f);
            Tool(display, "mousemove", I(p.X), I(p.Y));
            Thread.Sleep(20);
        }
        Thread.Sleep(500);
        // The run has left its column and hangs under the pointer.
        var held = Screenshot(display);
        if (IsWhite(held, grab) || !IsWhite(held, start))
        {
            Tool(display, "mouseup", "1");
            throw new InvalidOperationException($"{name}: the drag did not carry the cards away from {grab} to {start} (the screen: {SavePng(display, "held")})");
        }
        // One xdotool for the whole path, so the pointer moves at a steady 60 steps a second.
        var steps = (int)(seconds * 60);
        var path = new List<string>();
        for (var i = 0; i < steps; i++)
        {
            var p = Point(grab, i * 0.05f);
            path.AddRange(["mousemove", I(p.X), I(p.Y), "sleep", "0.0166"]);
        }
        var server = XServer(display);
        var cpuStart = CpuSeconds(pid);
        var serverStart = server is { } x ? CpuSeconds(x) : 0;
        var wall = Stopwatch.StartNew();
        using var mover = Process.Start(new ProcessStartInfo("xdotool", path) { UseShellExecute = false, Environment = { ["DISPLAY"] = display } })!;
        mover.WaitForExit();
        var cpu = CpuSeconds(pid) - cpuStart;
        var elapsed = wall.Elapsed.TotalSeconds;
        _xServerShare = server is { } xs ? (CpuSeconds(xs) - serverStart) / elapsed : double.NaN;
        Tool(display, "mouseup", "1");
        return cpu / elapsed;
    }

    /// <summary>The pointer's place on the ellipse at a given angle, the same for every window: it starts clear of where it grabbed.</summary>
    private static Vector2 Point(Vector2 grab, float angle)
        => new(500 + MathF.Cos(angle) * 200, 400 + MathF.Sin(angle) * 120);

    private static Vector2 TopCardOfLastColumn(byte[] shot)
    {
        // Above the status bar; a spot of plain white face, clear of the card's pips and index.
        for (var x = Width - 20; x > Width / 2; x -= 4)
        {
            for (var y = Height - 60; y > 100; y -= 4)
            {
                var at = new Vector2(x, y);
                if (!IsWhite(shot, at) || !IsWhite(shot, at - new Vector2(40, 0)) || !IsWhite(shot, at - new Vector2(0, 40))) continue;
                for (var dy = 8; dy < 40; dy += 2)
                {
                    for (var dx = 20; dx < 60; dx += 2)
                    {
                        var grab = at - new Vector2(dx, dy);
                        if (IsWhite(shot, grab) && IsWhite(shot, grab + new Vector2(4, 4)) && IsWhite(shot, grab - new Vector2(4, 4))) return grab;
                    }
                }
            }
        }
        throw new InvalidOperationException("the peer shows no card face");
    }

    private static bool IsWhite(byte[] rgb, Vector2 at)
    {
        var i = ((int)at.Y * 1600 + (int)at.X) * 3;
        return rgb[i] > 220 && rgb[i + 1] > 220 && rgb[i + 2] > 220;
    }

    private static string SavePng(string display, string what)
    {
        var path = Path.Combine(Path.GetTempPath(), $"window-drag-{what}.png");
        using var p = Process.Start(new ProcessStartInfo("import", ["-window", "root", path]) { UseShellExecute = false, Environment = { ["DISPLAY"] = display } })!;
        p.WaitForExit();
        return path;
    }

    private static byte[] Screenshot(string display)
    {
        var info = new ProcessStartInfo("import", ["-window", "root", "-depth", "8", "rgb:-"]) { UseShellExecute = false, RedirectStandardOutput = true, Environment = { ["DISPLAY"] = display } };
        using var p = Process.Start(info)!;
        using var memory = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(memory);
        p.WaitForExit();
        return memory.ToArray();
    }

    private static string WaitForWindow(string display, string name, Func<bool> ready)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            var id = Tool(display, "search", "--onlyvisible", "--name", name).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (id != null && ready()) return id;
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window named {name} appeared");
    }

    /// <summary>Every window measured sits in the screen's corner at the same size.</summary>
    private static void Place(string display, string window)
    {
        Tool(display, "windowmove", "--sync", window, "0", "0");
        Tool(display, "windowsize", "--sync", window, I(Width), I(Height));
        Thread.Sleep(800);
    }

    private static string Tool(string display, params string[] args)
    {
        var info = new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, Environment = { ["DISPLAY"] = display } };
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    // The X server's share of a core over the last drag measured (NaN when it was not found).
    private static double _xServerShare;

    // How the game last measured said it drew its frames (its log's line at quit).
    private static string _frames = "";

    /// <summary>The X server of the display (its process named Xvfb or Xorg with the display on its command line), if found.</summary>
    private static int? XServer(string display)
    {
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid)) continue;
            try
            {
                var args = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (args.Length > 1 && Path.GetFileName(args[0]) is "Xvfb" or "Xorg" && args.Contains(display)) return pid;
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        return null;
    }

    /// <summary>User and system time of every thread of a process, from /proc.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are the 14th and 15th fields; the state, the 3rd, is fields[0] here.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static string I(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
