using System.Numerics;

namespace Klondike.Desktop.Tests;

/// <summary>
/// What every test of the real window stands on: the X server, a fresh data folder of its own (deleted after), the
/// folder for screenshots, the table's canvas geometry at the reference size, and the game started in that folder.
/// </summary>
public abstract class WindowTestBase : IClassFixture<XServerFixture>, IDisposable
{
    // Canvas geometry of the table, as the game lays it out at the reference size (y upward).
    protected const float TopRowY = 800 - 50 - 10 - 77;
    protected const float TableauY = TopRowY - 154 - 22;
    protected const float Step = 154 / 3.5f;
    protected static float ColumnX(int c) => 220 + 140 * c;

    protected static readonly string OrderedDeal = string.Join(",", Enumerable.Range(0, 52));
    protected static readonly Vector2 TutorialClose = new(640, 400 - 160);
    protected static readonly Vector2 ContinueYes = new(640 - 120, 400 - 80);

    protected readonly XServerFixture _x;
    protected readonly string _dataDir;
    protected readonly string _shots;

    protected WindowTestBase(XServerFixture x, string folder)
    {
        _x = x;
        _dataDir = Directory.CreateTempSubdirectory(folder).FullName;
        _shots = Path.Combine(Path.GetTempPath(), "klondike-window-shots");
        Directory.CreateDirectory(_shots);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>The game without advertising, on this test's data folder; skipped where no X server could be started.</summary>
    protected GameWindow StartGame(params string[] args)
    {
        Skip.If(_x.Server.SkipReason != null, _x.Server.SkipReason);
        return GameWindow.Start(_x.Server.Display!, [.. args, "--ads-off", "--data-dir", _dataDir]);
    }

    /// <summary>The newest step the game saved in this test's folder.</summary>
    protected string StoredGame() => StoredGameRows.Newest(_dataDir);
}
