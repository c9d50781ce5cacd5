using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Microsoft.Data.Sqlite;

namespace Klondike.Desktop.Tests;

/// <summary>The release folder scripts/publish.sh makes: what it holds, and that it plays with no .NET around it.</summary>
[Collection(nameof(PublishedBuildCollection))]
public sealed class PublishedBuildTests : IClassFixture<XServerFixture>, IClassFixture<PublishedBuild>, IDisposable
{
    private static readonly string OrderedDeal = string.Join(",", Enumerable.Range(0, 52));
    private static readonly Vector2 TutorialClose = new(640, 400 - 160);
    private static readonly Vector2 StockPlace = new(220, 800 - 50 - 10 - 77);
    private static readonly Vector2 ContinueYes = new(640 - 120, 400 - 80);

    private readonly XServerFixture _x;
    private readonly PublishedBuild _build;
    private readonly string _dataDir = Directory.CreateTempSubdirectory("klondike-release-").FullName;

    public PublishedBuildTests(XServerFixture x, PublishedBuild build)
    {
        _x = x;
        _build = build;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private string File(string name) => Path.Combine(_build.Folder, name);

    [SkippableFact]
    public void The_folder_holds_a_native_executable_with_its_libraries_assets_a_desktop_entry_and_an_icon()
    {
        Skip.If(_build.SkipReason != null, _build.SkipReason);
        var exe = System.IO.File.ReadAllBytes(File("klondike"));
        Assert.True(exe.AsSpan(0, 4).SequenceEqual("\u007fELF"u8), "klondike is not an ELF executable");
        if (!OperatingSystem.IsWindows())
            Assert.True((System.IO.File.GetUnixFileMode(File("klondike")) & UnixFileMode.UserExecute) != 0, "klondike is not executable");
        // Compiled ahead of time, the game carries no managed assemblies for a runtime to load.
        Assert.Empty(Directory.GetFiles(_build.Folder, "*.dll", SearchOption.AllDirectories));
        foreach (var needed in new[] { "libraylib.so", "libe_sqlite3.so", "assets/DejaVuSans.ttf", "assets/DejaVuSans-Bold.ttf", "assets/AdSettings.json" })
            Assert.True(System.IO.File.Exists(File(needed)), needed + " is missing");

        var entry = System.IO.File.ReadAllLines(File("klondike.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=Klondike", "Exec=klondike", "Icon=klondike", "Terminal=false" })
            Assert.Contains(line, entry);

        // The icon the entry names: a 256-pixel square PNG with an alpha channel.
        var png = System.IO.File.ReadAllBytes(File("klondike.png"));
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), "klondike.png is not a PNG");
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(256, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(256, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(6, png[25]);

        // What it shows: clear corners, and the two cards' faces with a red heart and a black spade on them.
        var icon = Raylib_cs.Raylib.LoadImage(File("klondike.png"));
        try
        {
            var pixels = new List<Raylib_cs.Color>();
            for (var y = 0; y < 256; y += 2)
                for (var x = 0; x < 256; x += 2) pixels.Add(Raylib_cs.Raylib.GetImageColor(icon, x, y));
            foreach (var (x, y) in new[] { (0, 0), (255, 0), (0, 255), (255, 255) })
                Assert.Equal(0, Raylib_cs.Raylib.GetImageColor(icon, x, y).A);
            Assert.Contains(pixels, c => c is { A: 255, R: > 235, G: > 235, B: > 225 });
            Assert.Contains(pixels, c => c is { A: 255, R: > 180, G: < 60, B: < 60 });
            Assert.Contains(pixels, c => c is { A: 255, R: < 40, G: < 40, B: < 40 });
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(icon);
        }
    }

    [SkippableFact]
    public void Started_where_no_dotnet_can_be_found_the_release_reaches_its_first_frame_stores_a_move_and_continues_it()
    {
        Skip.If(_build.SkipReason != null, _build.SkipReason);
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        using (var game = StartRelease("--deal", OrderedDeal))
        {
            Assert.Contains("Klondike ready", game.Log);
            Assert.DoesNotContain("[warning]", game.Log);
            game.Click(TutorialClose);
            game.Click(StockPlace);
            Assert.True(Tool.WaitFor(() => StoredGame().Contains("\"Steps\":1,")), "the draw was not stored: " + game.Log);
            Assert.Equal(0, game.Terminate());
            Assert.Contains("Klondike closed", game.Log);
        }

        // The stored game read back: continued, one more draw makes it two steps (a fresh deal would make one).
        using var again = StartRelease();
        Assert.DoesNotContain("[warning]", again.Log);
        // The continue dialog comes in over the table; its button takes a click once it is there.
        Thread.Sleep(800);
        again.Screenshot(Path.Combine(Path.GetTempPath(), "klondike-window-shots", "release-continue.png"));
        again.Click(ContinueYes);
        Thread.Sleep(800);
        again.Click(StockPlace);
        Assert.True(Tool.WaitFor(() => StoredGame().Contains("\"Steps\":2,")), "the continued game did not go on: " + again.Log);
        Assert.Equal(0, again.Terminate());
    }

    /// <summary>The release's executable, from another folder, with no dotnet on the path and no runtime to point at.</summary>
    private GameWindow StartRelease(params string[] args)
    {
        var display = _x.Server.Display!;
        var psi = new ProcessStartInfo(File("klondike"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            // Started from elsewhere: the game finds its libraries and assets beside itself.
            WorkingDirectory = _dataDir,
        };
        foreach (var a in args.Concat(["--ads-off", "--data-dir", _dataDir])) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // A build that needed a .NET runtime could not start like this.
        psi.Environment["PATH"] = _dataDir;
        foreach (var name in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) psi.Environment.Remove(name);
        psi.Environment["DOTNET_ROOT"] = Path.Combine(_dataDir, "no-dotnet");
        return GameWindow.Watch(Process.Start(psi)!, display);
    }

    private string StoredGame() => StoredGameRows.Newest(_dataDir);
}
