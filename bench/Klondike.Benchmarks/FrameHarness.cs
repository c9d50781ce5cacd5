/*
 * Measures what frames cost in one real Raylib window, running each scene in turn and printing the
 * figures after the window closes. Run opens the window, then loads the art and the renderer that
 * the measures share, while each game scene gets a fresh table from BenchTable. The drawing loops
 * take CpuClock readings around a tick and a draw, drop their first frames as warm-up and reduce
 * the rest with Median. AtRest instead hands control to the game's FrameLoop and compares CPU time
 * with wall time. BareLoop and Median also serve DealFlightHarness.
 */
using System.Numerics;
using Klondike.Composition;
using Klondike.Desktop;
using Raylib_cs;

namespace Klondike.Benchmarks;

/// <summary>
/// Runs the real window (under Xvfb here) and prints: the median CPU time per frame of the game's loop
/// while a scripted drag moves a 12-card run, divided by that of a bare Raylib loop drawing the same 52
/// card textures; the managed bytes allocated per steady frame; the same while every card of a deal is in the
/// air (<see cref="DealFlightHarness"/>); and the CPU used at rest over 10 s.
/// </summary>
public static class FrameHarness
{
    /// <summary>
    /// The goals are printed, not enforced: the result is 0 even when one is missed, and failure
    /// shows as an exception from a measure whose scene didn't do its work.
    /// </summary>
    public static int Run(int frames, double restSeconds)
    {
        // The software renderer set up as the game sets it (rasterising on the drawing thread), the bare loop too.
        SoftwareRenderer.LimitThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // The window has to come before the art and the renderer, because Raylib can create
        // textures only once a graphics context exists.
        Raylib.InitWindow(1280, 800, "Klondike");
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        using var art = new CardArt(Path.Combine(assets, "DejaVuSans.ttf"), Path.Combine(assets, "DejaVuSans-Bold.ttf"));
        using var renderer = new SceneRenderer(art, Path.Combine(assets, "DejaVuSans-Bold.ttf"), new System.Numerics.Vector2(1280, 800));
        // Sizing and probing the renderer happen here so that neither falls inside a measured
        // frame.
        renderer.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.ProbeBufferPreservation();

        var bare = BareLoop(art, frames);
        var (ours, bytesPerFrame) = GameLoop(renderer, frames);
        // The bare loop runs again right before the win burst, so that the burst is compared with
        // a baseline taken close to it in time rather than with the one from the start.
        var bareAgain = BareLoop(art, frames);
        var (burst, burstBytes, living) = WinBurst(renderer, frames);
        // This measure returns its own baseline, taken in blocks between its own, so neither of
        // the earlier bare figures is used for it.
        var (deal, dealBare, dealBytes, flying) = DealFlightHarness.Run(art, renderer, frames);
        var (quiet, solving, quietWall, solvingWall, searches) = LiveLine(renderer, frames);
        var rest = AtRest(renderer, restSeconds, clockRunning: false);
        var restTicking = AtRest(renderer, restSeconds, clockRunning: true);
        Raylib.CloseWindow();

        Console.WriteLine($"frames measured: {frames} each");
        Console.WriteLine($"bare loop, 52 card textures: median {bare * 1000:0.000} ms CPU per frame");
        Console.WriteLine($"game loop, 12-card run dragged: median {ours * 1000:0.000} ms CPU per frame");
        // Times are in seconds until they are printed. With bare = 0.002 and ours = 0.0028 the
        // lines read 2.000 ms, 2.800 ms and a ratio of 1.40.
        Console.WriteLine($"frame ratio (game / bare): {ours / bare:0.00} (goal <= 1.5)");
        Console.WriteLine($"managed bytes allocated per steady frame: {bytesPerFrame:0.##} (goal 0)");
        Console.WriteLine($"win burst ({living:0} particles on average): median {burst * 1000:0.000} ms CPU per frame against a bare loop of {bareAgain * 1000:0.000} ms; ratio {burst / bareAgain:0.00} (goal <= 1.5); {burstBytes:0.##} bytes allocated per frame");
        Console.WriteLine($"deal in flight ({flying:0.#} cards gliding on average): median {deal * 1000:0.000} ms CPU per frame against a bare loop of {dealBare * 1000:0.000} ms in alternating blocks; ratio {deal / dealBare:0.00} (goal <= 1); {dealBytes:0.##} bytes allocated per frame (goal 0)");
        Console.WriteLine($"live line, 12-card run dragged: frame thread median {solving * 1000:0.000} ms CPU ({solvingWall * 1000:0.000} ms wall) while a worker solves, "
            + $"against {quiet * 1000:0.000} ms CPU ({quietWall * 1000:0.000} ms wall) with the line off; ratio {solving / quiet:0.00}; {searches} searches finished meanwhile");
        Console.WriteLine($"at rest: {rest.Share * 100:0.00} % of a core over {restSeconds:0} s (goal < 2 %), {rest.Frames} frames drawn (goal 0)");
        Console.WriteLine($"at rest with the game clock running (a redraw each second): {restTicking.Share * 100:0.00} % of a core, {restTicking.Frames} frames drawn");
        Console.WriteLine($"back buffer kept after a swap (frames redraw only what changed): {renderer.PartialRedraw}; frames drawn whole {renderer.FullFrames}, partly {renderer.PartialFrames} ({renderer.KeptFrames} of them over the kept copy of the still table, {renderer.RunCopies} with the carried run copied rather than drawn, {renderer.CardCopies} with a lone carried card copied), not at all (nothing changed) {renderer.UnchangedFrames}");
        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the samples is lost. An even count yields
    /// the upper of the two middle values: of four samples, the third. An empty list throws.
    /// </summary>
    internal static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    internal static double BareLoop(CardArt art, int frames)
    {
        string[] suits = ["spade", "heart", "club", "diamond"];
        var names = new string[52];
        // Names run from spade1 at i = 0 to diamond13 at i = 51: i / 13 picks the suit and i % 13
        // + 1 the rank.
        for (var i = 0; i < 52; i++) names[i] = suits[i / 13] + (i % 13 + 1);
        var w = Layout.CardWidth;
        var h = Layout.CardHeight;
        var samples = new List<double>(frames);
        // The first 30 frames are drawn but not recorded, so first-use costs such as texture
        // loading stay out of the median.
        for (var f = 0; f < frames + 30; f++)
        {
            var start = CpuClock.ProcessSeconds();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(16, 96, 60, 255));
            for (var i = 0; i < 52; i++)
            {
                // Seven cards to a row, with the whole grid sliding right by a pixel per frame and
                // jumping back every 20 frames. Card 51 is in column 2 of row 7, at x = 430 plus
                // the shift and y = 388.
                var x = 150 + (i % 7) * 140 + (f % 20);
                var y = 80 + (i / 7) * 44;
                art.Draw(names[i], new Rectangle(x, y, w, h), Color.White);
            }
            Raylib.EndDrawing();
            if (f >= 30) samples.Add(CpuClock.ProcessSeconds() - start);
        }
        return Median(samples);
    }

    /// <summary>The win screen with its burst of stars, bursting again every two seconds, frame by frame.</summary>
    private static (double median, double bytesPerFrame, double living) WinBurst(SceneRenderer renderer, int frames)
    {
        var table = BenchTable.Create();
        var scene = table.Scene;
        table.GameManager.HasWinGame();
        var samples = new List<double>(frames);
        long allocatedBefore = 0;
        long livingSum = 0;
        const int warmUp = 60;
        for (var f = 0; f < frames + warmUp; f++)
        {
            // Read just before the first measured frame, so the difference taken after the loop
            // covers exactly the measured frames. It counts this thread's allocations alone.
            if (f == warmUp) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = CpuClock.ProcessSeconds();
            // At 60 ticks a second, 120 frames are two seconds. The first burst falls in the
            // warm-up at frame 0 and the next at frame 120, inside the timed part of its frame, so
            // the cost of emitting is measured too.
            if (f % 120 == 0) table.WinBurst.Emit(Klondike.Session.GameManager.WinBurstCount);
            scene.Tick(1f / 60);
            Raylib.BeginDrawing();
            renderer.Draw(scene);
            Raylib.EndDrawing();
            if (f >= warmUp)
            {
                samples.Add(CpuClock.ProcessSeconds() - start);
                livingSum += table.WinBurst.LivingCount;
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Without living particles the figures would describe a still win screen, so the run is
        // rejected.
        if (livingSum == 0) throw new InvalidOperationException("the burst showed no particles");
        return (Median(samples), allocated / (double)frames, livingSum / (double)frames);
    }

    /// <summary>One frame of the scripted drag: the held run follows the pointer round an ellipse, then the frame is drawn.</summary>
    private static void DragFrame(SceneRenderer renderer, Klondike.Platform.Scene scene, Vector2 grab, int f)
    {
        // One turn takes about 126 frames. At f = 0 the offset from the grab point is (0, -100);
        // over a turn x runs from -400 to 0 and y from -220 to 20.
        var angle = f * 0.05f;
        // A pointer moves by whole pixels (the canvas is the window's pixels here).
        scene.Pointer.Move(grab + new Vector2(MathF.Round(MathF.Cos(angle) * 200 - 200), MathF.Round(MathF.Sin(angle) * 120 - 100)));
        scene.Tick(1f / 60);
        Raylib.BeginDrawing();
        renderer.Draw(scene);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The pointer goes down on the king before the loop and is released after it, so each frame in
    /// between carries the whole run of twelve. Warm-up frames move the run as well but leave no
    /// sample.
    /// </summary>
    private static (double median, double bytesPerFrame) GameLoop(SceneRenderer renderer, int frames)
    {
        var table = BenchTable.Create();
        var scene = table.Scene;
        var king = BenchTable.LayOutLongRun(table.CardLogic);
        var grab = new Vector2(king.Owner.WorldPosition.X, king.Owner.WorldPosition.Y + 60);
        scene.Pointer.Down(grab);
        scene.Tick(1f / 60);
        var samples = new List<double>(frames);
        long allocatedBefore = 0;
        const int warmUp = 60;
        for (var f = 0; f < frames + warmUp; f++)
        {
            if (f == warmUp) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = CpuClock.ProcessSeconds();
            DragFrame(renderer, scene, grab, f);
            if (f >= warmUp) samples.Add(CpuClock.ProcessSeconds() - start);
        }
        // Taken before the pointer is released, so that dropping the run doesn't count towards the
        // bytes per frame.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        scene.Pointer.Up(grab);
        scene.Tick(1f / 60);
        // The samples list itself was sized up front, so the count is the game's own.
        return (Median(samples), allocated / (double)frames);
    }

    /// <summary>
    /// The drag loop of <see cref="GameLoop"/> in alternating blocks of frames: with the live line off and nothing
    /// else running, then with a worker thread solving hard draw-three deals without a pause as the line does.
    /// Measured on the frame's own thread: CPU and wall time per frame.
    /// </summary>
    private static (double quiet, double solving, double quietWall, double solvingWall, int searches) LiveLine(SceneRenderer renderer, int frames)
    {
        var table = BenchTable.Create();
        var scene = table.Scene;
        // The table's own live line is switched off so that it adds no solving of its own to the
        // frames being compared.
        table.Winnable.SetOn(false);
        var king = BenchTable.LayOutLongRun(table.CardLogic);
        var grab = new Vector2(king.Owner.WorldPosition.X, king.Owner.WorldPosition.Y + 60);
        scene.Pointer.Down(grab);
        scene.Tick(1f / 60);
        var quiet = new List<double>(frames);
        var solving = new List<double>(frames);
        var quietWall = new List<double>(frames);
        var solvingWall = new List<double>(frames);
        var searches = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        using var stop = new CancellationTokenSource();
        var worker = Task.CompletedTask;
        const int block = 30;
        // The first 60 frames, one block of each kind, are discarded. The remaining 2 * frames are
        // sorted by block, which gives both sides equal samples when frames is a multiple of 30;
        // with frames = 45 the split is 60 to 30.
        for (var f = 0; f < 2 * frames + 60; f++)
        {
            var withWorker = f / block % 2 == 1;
            if (withWorker && worker.IsCompleted)
            {
                // A local of this block, captured by the task, so the counter belongs to that task
                // alone and every search it makes gets a new seed. The first worker starts at f =
                // 30, with seed 5030.
                var seed = 5000 + f;
                worker = Task.Run(() =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        var position = Klondike.Solver.SolverPosition.FromDeal(SolverHarness.Deal(seed++), Klondike.Cards.DeckRule.THREE_RULE);
                        Klondike.Assist.WinnableLine.Judge(position, [], Klondike.Solver.SolverBudget.ForGame(TimeSpan.FromSeconds(1)), stop.Token);
                        // Incremented on the worker's thread; the frame thread reads it after
                        // waiting for the last worker to end.
                        Interlocked.Increment(ref searches);
                    }
                });
            }
            if (!withWorker && !worker.IsCompleted)
            {
                stop.Cancel();
                worker.Wait();
                stop.TryReset();
            }
            // Thread time, not process time: the worker's own CPU would otherwise be charged to
            // the frame. Wall time is kept beside it because it also shows the frame thread
            // waiting for a core.
            var start = CpuClock.ThreadSeconds();
            var startWall = wall.Elapsed.TotalSeconds;
            DragFrame(renderer, scene, grab, f);
            if (f < 60) continue;
            (withWorker ? solving : quiet).Add(CpuClock.ThreadSeconds() - start);
            (withWorker ? solvingWall : quietWall).Add(wall.Elapsed.TotalSeconds - startWall);
        }
        stop.Cancel();
        worker.Wait();
        scene.Pointer.Up(grab);
        scene.Tick(1f / 60);
        // With no finished search, the solving figures would have nothing to stand for.
        if (searches == 0) throw new InvalidOperationException("the worker finished no search");
        return (Median(quiet), Median(solving), Median(quietWall), Median(solvingWall), searches);
    }

    /// <summary>The CPU share used over the seconds measured at rest, and the frames drawn meanwhile.</summary>
    private static (double Share, int Frames) AtRest(SceneRenderer renderer, double seconds, bool clockRunning)
    {
        var table = BenchTable.Create();
        var scene = table.Scene;
        if (clockRunning)
        {
            table.CardLogic.OnClickPack();
        }
        var loop = new FrameLoop(scene);
        var input = new DesktopInput();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The first second isn't measured, which leaves the new table time to come to rest.
        var settle = 1.0;
        double cpuAtStart = 0;
        var measuring = false;
        var drawn = 0;
        loop.Run(
            shouldStop: () =>
            {
                // The stop test doubles as the start of the measure: the first call after the
                // settling second stores the CPU reading, and frames drawn from then on are
                // counted.
                if (!measuring && wall.Elapsed.TotalSeconds >= settle)
                {
                    measuring = true;
                    cpuAtStart = CpuClock.ProcessSeconds();
                }
                return wall.Elapsed.TotalSeconds >= settle + seconds;
            },
            readInput: () => input.Read(scene, renderer),
            resize: () => false,
            draw: () =>
            {
                if (measuring) drawn++;
                Raylib.BeginDrawing();
                renderer.Draw(scene);
                Raylib.EndDrawing();
                return true;
            },
            poll: Raylib.PollInputEvents);
        // Process time covers all threads, so the share can exceed 1. With 0.2 s of CPU over 10 s
        // it is 0.02, printed as 2.00 %.
        return ((CpuClock.ProcessSeconds() - cpuAtStart) / seconds, drawn);
    }
}
