using System.Diagnostics;
using System.Globalization;

namespace Klondike.Benchmarks;

/// <summary>
/// Start-up of the published (natively compiled) game under Xvfb, against a bare Raylib window published the same
/// way that opens and loads the same font, and against GNOME Aisleriot where it is installed, in one interleaved
/// run: the time from starting the process to its window's map, to the first paint the X server reports in the
/// window (<see cref="WindowMapWatch"/>) and to the line each of ours prints after its first drawn frame, and the
/// resident memory and CPU time one second after the first frame. Aisleriot prints no such line: its first paint
/// is its first frame, and the game's is held against it both by its line and by its own first paint.
/// </summary>
public static class StartupHarness
{
    private const string AisleriotPath = "/usr/games/sol";

    private sealed record Subject(string Name, Func<ProcessStartInfo> Start, string? ReadyLine);

    /// <summary>Seconds from the start; Paint is NaN where the server reports no damage, Ready where there is no line.</summary>
    private sealed record Sample(double Map, double Paint, double Ready, double RssMb, double CpuSeconds, WindowMapWatch.Seen PassedOver);

    public static int Run(int rounds)
    {
        if (rounds < 1) throw new ArgumentOutOfRangeException(nameof(rounds), "at least one round");
        var root = RepositoryRoot();
        var work = Path.Combine(Path.GetTempPath(), "klondike-startup-bench");
        Directory.CreateDirectory(work);
        var game = Path.Combine(work, "klondike-linux-x64");
        var bare = Path.Combine(work, "bare");
        Console.WriteLine("publishing the game (scripts/publish.sh) and the bare window, natively compiled both ...");
        if (!Shell("bash", Path.Combine(root, "scripts", "publish.sh"), game)) return 1;
        var compiler = Tools.Exists("clang") ? "clang" : "gcc";
        if (!Shell("dotnet", "publish", Path.Combine(root, "bench", "Klondike.BareWindow", "Klondike.BareWindow.csproj"), "-c", "Release", "-r", "linux-x64",
                "-p:CppCompilerAndLinker=" + compiler, "--artifacts-path", bare + ".build", "-o", bare, "-v:q", "-nologo")) return 1;
        // What is measured must be the native build: a JIT build would carry its managed assemblies.
        if (Directory.GetFiles(game, "*.dll").Length > 0 || Directory.GetFiles(bare, "*.dll").Length > 0)
        {
            Console.WriteLine("FAIL: a published folder holds managed assemblies; it is not the native build");
            return 1;
        }

        var dataDir = Path.Combine(work, "data");
        var home = Path.Combine(work, "home");
        Directory.CreateDirectory(home);
        var font = Path.Combine(game, "assets", "DejaVuSans-Bold.ttf");
        var subjects = new List<Subject>
        {
            new("game (published)", () => Info(Path.Combine(game, "klondike"), "--data-dir", dataDir), "Klondike ready"),
            new("bare Raylib window + font", () => Info(Path.Combine(bare, "Klondike.BareWindow"), font), "Bare window ready"),
        };
        // The game as the SDK starts it, for what compiling ahead of time saves (the bench's build makes it).
        var jitBuild = Path.Combine(root, "src", "Klondike.Desktop", "bin", "Release", "net10.0", "Klondike.Desktop.dll");
        if (File.Exists(jitBuild))
            subjects.Add(new("game (dotnet, JIT)", () => Info("dotnet", jitBuild, "--data-dir", dataDir), "Klondike ready"));
        if (File.Exists(AisleriotPath))
        {
            // Its own settings in a home of its own; no accessibility bus to look for on a display without a session.
            subjects.Add(new("GNOME Aisleriot", () =>
            {
                var psi = Info(AisleriotPath, "--variation", "klondike");
                psi.Environment["HOME"] = home;
                psi.Environment["GSETTINGS_BACKEND"] = "memory";
                psi.Environment["NO_AT_BRIDGE"] = "1";
                return psi;
            }, null));
        }
        else
        {
            Console.WriteLine($"GNOME Aisleriot is not installed ({AisleriotPath} is missing; apt-get install -y aisleriot): it is left out");
        }

        var xvfb = StartXvfb(out var display);
        try
        {
            return RunOn(display, subjects, rounds);
        }
        finally
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
            xvfb.Dispose();
        }
    }

    private static int RunOn(string display, List<Subject> subjects, int rounds)
    {
        using var watch = new WindowMapWatch(display);
        if (!watch.SeesPaint)
            Console.WriteLine("the X server has no DAMAGE extension (or libXdamage.so.1 is missing): first paints are not seen, and Aisleriot's first frame is taken at its window map");
        var samples = subjects.ToDictionary(s => s.Name, _ => new List<Sample>());
        // One start of each first, uncounted: it fills the file cache and the game's data folder.
        foreach (var s in subjects) MeasureFollowed(s, display, watch);
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < subjects.Count; i++)
            {
                var s = subjects[(i + r) % subjects.Count];
                var sample = MeasureFollowed(s, display, watch);
                if (sample == null) return 1;
                samples[s.Name].Add(sample);
            }
        }

        Console.WriteLine($"rounds: {rounds}, interleaved; Xvfb {display}; memory and CPU read 1 s after the first frame");
        foreach (var s in subjects) Console.WriteLine(SubjectLine(s, samples[s.Name], watch.SeesPaint));
        var g = samples[subjects[0].Name];
        var b = samples[subjects[1].Name];
        var startRatio = Median(g, x => x.Ready) / Median(b, x => x.Ready);
        var memoryRatio = Median(g, x => x.RssMb) / Median(b, x => x.RssMb);
        Console.WriteLine($"first frame, game / bare window: {startRatio:0.00} (goal <= 1.2)"
            + (watch.SeesPaint ? $"; first paint against first paint: {Median(g, x => x.Paint) / Median(b, x => x.Paint):0.00}" : ""));
        Console.WriteLine($"resident memory, game / bare window: {memoryRatio:0.00} (goal <= 1.1); game {Median(g, x => x.RssMb):0.0} MB (goal < 100 MB)");
        if (subjects.FirstOrDefault(s => s.ReadyLine == null) is { } aisleriot) Console.WriteLine(AgainstAisleriot(g, samples[aisleriot.Name], watch.SeesPaint));
        return 0;
    }

    private static string SubjectLine(Subject s, List<Sample> list, bool seesPaint)
    {
        var paint = seesPaint ? $"first paint {Spread(list, x => x.Paint)}" : "first paint (not seen)";
        var ready = s.ReadyLine == null ? "" : $", ready line {Spread(list, x => x.Ready)}";
        return $"{s.Name,-30} map {Median(list, x => x.Map):0.000} s, {paint}{ready}, VmRSS {Median(list, x => x.RssMb):0.0} MB, CPU {Median(list, x => x.CpuSeconds):0.00} s"
            + PassedOver(list);
    }

    /// <summary>How often the server's own change of the window came before the program's first paint, not taken for it.</summary>
    private static string PassedOver(List<Sample> list)
    {
        var background = list.Count(x => x.PassedOver.HasFlag(WindowMapWatch.Seen.Background));
        var carried = list.Count(x => x.PassedOver.HasFlag(WindowMapWatch.Seen.Carried));
        var parts = new List<string>();
        if (background > 0) parts.Add($"its background painted at the map in {background} of {list.Count}");
        if (carried > 0) parts.Add($"the window moved with what it showed in {carried} of {list.Count}");
        return parts.Count == 0 ? "" : $" (passed over before the first paint: {string.Join(", ", parts)})";
    }

    /// <summary>
    /// The game's first frame against Aisleriot's, like for like: Aisleriot's first paint against the game's line
    /// (said after its first frame is put on screen) and against the game's own first paint. Without damage reports
    /// only Aisleriot's map is seen, and it stands in for its first frame as before.
    /// </summary>
    private static string AgainstAisleriot(List<Sample> g, List<Sample> a, bool seesPaint)
    {
        var mapAgainstMap = $"window map against map: {Median(g, x => x.Map) / Median(a, x => x.Map):0.00}";
        if (!seesPaint)
            return $"first frame of the game / Aisleriot's window map: {Median(g, x => x.Ready) / Median(a, x => x.Map):0.00} (goal <= 1.0); {mapAgainstMap}";
        var aisleriotPaint = Median(a, x => x.Paint);
        return $"first frame of the game / Aisleriot's first paint ({aisleriotPaint:0.000} s): by its line {Median(g, x => x.Ready) / aisleriotPaint:0.00}, "
            + $"by its first paint {Median(g, x => x.Paint) / aisleriotPaint:0.00} (goal <= 1.0); {mapAgainstMap}";
    }

    /// <summary>
    /// A start whose window was shown before the watch could follow its drawing tells nothing of its first paint; it
    /// is made again, a few times at most.
    /// </summary>
    private static Sample? MeasureFollowed(Subject subject, string display, WindowMapWatch watch)
    {
        for (var attempt = 1; ; attempt++)
        {
            var sample = Measure(subject, display, watch, out var unfollowed);
            if (!unfollowed) return sample;
            if (attempt == 3)
            {
                Console.WriteLine($"FAIL: {subject.Name} showed its window before the watch could follow it, {attempt} times over");
                return null;
            }
            Console.WriteLine($"{subject.Name} showed its window before the watch could follow it: started again");
        }
    }

    private static Sample? Measure(Subject subject, string display, WindowMapWatch watch, out bool unfollowed)
    {
        var psi = subject.Start();
        psi.Environment["DISPLAY"] = display;
        watch.Drain();
        var readyAt = -1.0;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && subject.ReadyLine != null && e.Data.Contains(subject.ReadyLine, StringComparison.Ordinal) && Volatile.Read(ref readyAt) < 0)
                Volatile.Write(ref readyAt, clock.Elapsed.TotalSeconds);
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var mapAt = -1.0;
        var paintAt = -1.0;
        var passedOver = WindowMapWatch.Seen.None;
        unfollowed = false;
        bool Waiting() => mapAt < 0 || (watch.SeesPaint && paintAt < 0) || (subject.ReadyLine != null && Volatile.Read(ref readyAt) < 0);
        while (clock.Elapsed.TotalSeconds < 30 && Waiting() && !p.HasExited)
        {
            var seen = watch.Poll();
            var now = clock.Elapsed.TotalSeconds;
            if (mapAt < 0 && seen.HasFlag(WindowMapWatch.Seen.Map)) mapAt = now;
            if (paintAt < 0 && seen.HasFlag(WindowMapWatch.Seen.Paint)) paintAt = now;
            passedOver |= seen & (WindowMapWatch.Seen.Background | WindowMapWatch.Seen.Carried);
            if (seen.HasFlag(WindowMapWatch.Seen.Unfollowed))
            {
                unfollowed = true;
                Stop(p);
                return null;
            }
            Thread.Sleep(1);
        }
        var ready = subject.ReadyLine == null ? double.NaN : Volatile.Read(ref readyAt);
        if (Waiting() || p.HasExited)
        {
            var missing = mapAt < 0 ? "window" : watch.SeesPaint && paintAt < 0 ? "first paint" : "first frame";
            Console.WriteLine($"FAIL: {subject.Name} showed no {missing} within 30 s{(p.HasExited ? $" (it exited {p.ExitCode})" : "")}");
            Stop(p);
            return null;
        }
        // A frame drawn before its window was shown would mean the map watched was another window's.
        if (ready < mapAt)
        {
            Console.WriteLine($"FAIL: {subject.Name} said it drew at {ready:0.000} s, before its window was shown at {mapAt:0.000} s");
            Stop(p);
            return null;
        }
        Thread.Sleep(1000);
        var (rss, cpu) = ReadProcess(p.Id);
        Stop(p);
        return new Sample(mapAt, watch.SeesPaint ? paintAt : double.NaN, ready, rss, cpu, passedOver);
    }

    /// <summary>The median with the least and the most, in seconds.</summary>
    private static string Spread(List<Sample> samples, Func<Sample, double> value)
        => $"{Median(samples, value):0.000} s (min {samples.Min(value):0.000}, max {samples.Max(value):0.000})";

    /// <summary>VmRSS in MB and user plus system CPU seconds, from /proc.</summary>
    private static (double RssMb, double Cpu) ReadProcess(int pid)
    {
        var rssKb = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1];
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The fields after the command name (which may hold spaces), from the state on: utime and stime are the 12th and 13th.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return (long.Parse(rssKb, CultureInfo.InvariantCulture) / 1024.0, ticks / 100.0);
    }

    private static void Stop(Process p)
    {
        if (p.HasExited) return;
        Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        if (!p.WaitForExit(10000)) p.Kill();
        p.WaitForExit();
    }

    private static ProcessStartInfo Info(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static double Median(List<Sample> samples, Func<Sample, double> value)
    {
        var sorted = samples.Select(value).OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static bool Shell(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"FAIL: {file} {string.Join(' ', args)} exited {p.ExitCode}");
        return p.ExitCode == 0;
    }

    private static Process StartXvfb(out string display)
    {
        var psi = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1600x1000x24 -nolisten tcp -noreset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var x = Process.Start(psi)!;
        x.ErrorDataReceived += (_, _) => { };
        x.BeginErrorReadLine();
        var line = x.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        display = ":" + (line ?? throw new InvalidOperationException("Xvfb did not start")).Trim();
        return x;
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Klondike.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("the repository root was not found");
    }

    private static class Tools
    {
        public static bool Exists(string name)
            => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, name)));
    }
}
