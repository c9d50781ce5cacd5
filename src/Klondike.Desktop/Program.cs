using System.Diagnostics;
using System.Runtime.InteropServices;
using Klondike.Composition;
using Klondike.Desktop;
using Klondike.Platform;
using Raylib_cs;

var options = CommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("Klondike: " + error);
    Console.Error.Write(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.Out.Write(CommandLine.Usage);
    return 0;
}
if (options.ShowVersion)
{
    Console.Out.WriteLine(AppVersion.Text);
    return 0;
}

var quitRequested = 0;
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; Volatile.Write(ref quitRequested, 1); });
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx => { ctx.Cancel = true; Volatile.Write(ref quitRequested, 1); });

var log = DebugLog.ToStandardError();
var dataDir = options.DataDir ?? SqlitePreferences.DefaultDirectory(log);
// The log file first, so that what the store has to say reaches it too.
try
{
    Directory.CreateDirectory(dataDir);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    log.Warning($"Data folder {dataDir} cannot be made ({ex.Message})");
}
// Given a data folder, the log is kept in it too; otherwise where the desktop keeps a program's state.
var logDir = options.DataDir ?? DebugLog.DefaultDirectory(dataDir);
try
{
    Directory.CreateDirectory(logDir);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    log.Warning($"Log folder {logDir} cannot be made ({ex.Message})");
}
if (Directory.Exists(logDir)) log.SetFile(Path.Combine(logDir, "klondike.log"));

// One game per data folder: a second one would overwrite the first one's game with every move.
using var folderLock = Directory.Exists(dataDir) ? DataFolderLock.TryTake(dataDir, log) : null;
var alreadyRunning = folderLock == null && Directory.Exists(dataDir);
if (alreadyRunning)
    log.Warning($"Klondike is already running with the data folder {dataDir}; this one quits without opening its store");

// Without a display the window library cannot start, and what follows it would crash: say so and stop.
SoftwareRenderer.LimitThreads();
// Opening the window takes a while (the GL's own start): the store and the scene are made meanwhile on another
// thread, once the display is known to be there and never for a second instance on the folder.
Task<(IPreferences, SceneServices, TableScene?, Scene)>? preparing = null;
if (!DisplayCheck.TryOpenWindow(out var displayProblem, whileOpening: alreadyRunning ? null : () =>
    {
        preparing = Task.Run(PrepareGame);
        WindowEvents.ReadSymbolsLater();
    }))
{
    if (preparing != null && preparing.GetAwaiter().GetResult().Item1 is IDisposable opened) opened.Dispose();
    log.Warning("No display could be opened: " + displayProblem + "; Klondike needs a graphical desktop to run");
    log.Close();
    return 1;
}
if (alreadyRunning)
{
    AlreadyRunningDialog.Show(Path.Combine(AppContext.BaseDirectory, "assets", "DejaVuSans.ttf"), dataDir, () => Volatile.Read(ref quitRequested) == 1, DisplayCheck.Scale);
    Raylib.CloseWindow();
    log.Close();
    return 1;
}

// Made on another thread while the window opened.
var (preferences, services, table, scene) = preparing is { } prepared ? prepared.GetAwaiter().GetResult() : PrepareGame();

if (DisplayCheck.ScaleProblem is { } scaleProblem) log.Warning($"The desktop's scale is taken as 1: {scaleProblem}");
else if (DisplayCheck.Scale != 1)
    log.Info($"The desktop is scaled by {DisplayCheck.Scale:0.##}: the window opens at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} and all in it is drawn at that size");
// On a scaled desktop the smallest window is as much larger, but never past the screen.
var screen = Raylib.GetCurrentMonitor();
Raylib.SetWindowMinSize(
    Math.Min(DesktopScale.Scaled(WindowPlacement.MinWidth, DisplayCheck.Scale), Math.Max(WindowPlacement.MinWidth, Raylib.GetMonitorWidth(screen))),
    Math.Min(DesktopScale.Scaled(WindowPlacement.MinHeight, DisplayCheck.Scale), Math.Max(WindowPlacement.MinHeight, Raylib.GetMonitorHeight(screen))));
Raylib.SetExitKey(KeyboardKey.Null);
services.Clipboard = new DesktopClipboard();

var assets = Path.Combine(AppContext.BaseDirectory, "assets");
var art = new CardArt(Path.Combine(assets, "DejaVuSans.ttf"), Path.Combine(assets, "DejaVuSans-Bold.ttf"));
var renderer = new SceneRenderer(art, Path.Combine(assets, "DejaVuSans-Bold.ttf"), scene.CanvasSize, log.Warning, log.Info) { FillsWindow = table != null, HoldStillCopy = true };
renderer.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
// The table is laid out for the window's canvas: it fills the window at any size and aspect.
table?.FitCanvas(renderer.Canvas);
// The sounds are opened once the player is there (see SoundOutput): nothing plays before, and the start is shorter.
using var sounds = new SoundOutput(() => SoundBank.TryCreate(log));
services.Audio = sounds;

var window = new WindowKeeper();
if (table != null) window.Restore(preferences, services.Stored, log);
var input = new DesktopInput();
if (WindowEvents.Install() is { } noEvents) log.Warning($"Input is read once a frame ({noEvents}): a click shorter than a frame may be lost");
var present = SubBufferPresent.TryCreate(out var noPartialPresent);
if (present == null) log.Info($"Each frame is put on screen whole ({noPartialPresent})");
var inputWait = InputWait.TryCreate(out var noInputWait);
if (inputWait == null) log.Info($"Input is looked for every few milliseconds ({noInputWait})");
var firstFrame = true;
// What the frames drawn in part put on screen, for the log's last lines.
long presentedBoxes = 0, presentedPixels = 0;
bool focused = Raylib.IsWindowFocused();
var frameLoop = new FrameLoop(scene);
scene.Start();
frameLoop.Run(
    shouldStop: () =>
    {
        // The close button asks first, as the exit button does; the question itself is a screen of the game.
        if (Raylib.WindowShouldClose())
        {
            if (table != null) table.GameManager.OnWindowCloseRequest();
            else scene.RequestQuit();
        }
        return Volatile.Read(ref quitRequested) == 1 || scene.QuitRequested;
    },
    readInput: () =>
    {
        var changed = input.Read(scene, renderer);
        // The player's first press or key opens the sounds and lets the still table be kept in a copy of the
        // window; a pointer passing over the window does not.
        if (changed && (scene.Pointer.PressCount > 0 || scene.Keyboard.HasPending))
        {
            sounds.Warm();
            renderer.HoldStillCopy = false;
        }
        return changed;
    },
    resize: () =>
    {
        if (input.TakeFullscreenToggle()) window.ToggleFullscreen();
        // A size restored at the start or set from outside may come without a resize event: the size itself decides.
        if (Raylib.IsWindowResized() || Raylib.GetScreenWidth() != renderer.Width || Raylib.GetScreenHeight() != renderer.Height)
        {
            renderer.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            table?.FitCanvas(renderer.Canvas);
            return true;
        }
        if (renderer.Settling) return true;
        // A window that comes back to the front may have lost what was drawn: draw it whole.
        if ((bool)Raylib.IsWindowFocused() == focused) return false;
        focused = !focused;
        renderer.ForceFullRedraw();
        return true;
    },
    draw: () =>
    {
        renderer.FollowFaceStyle(scene);
        // A press reaches the scene as the frame is stepped, after the input was read.
        if (scene.Pointer.PressCount > 0) renderer.HoldStillCopy = false;
        Raylib.BeginDrawing();
        if (table == null) Raylib.ClearBackground(new Color(255, 0, 255, 255));
        renderer.Draw(scene);
        // A frame that redrew a few boxes puts only those on screen, where the window's GL can.
        if (present != null && renderer.RedrawnBoxes is { Count: > 0 } redrawn)
        {
            presentedBoxes += redrawn.Count;
            for (var i = 0; i < redrawn.Count; i++) presentedPixels += (long)(redrawn[i].Width * redrawn[i].Height);
        }
        // The whole window's swap reads the window's events as it ends the frame; the partial present leaves them.
        var polled = true;
        if (present != null && renderer.RedrawnBoxes is { } boxes)
        {
            present.Present(boxes, renderer.Height);
            polled = false;
        }
        else Raylib.EndDrawing();
        if (!firstFrame) return polled;
        firstFrame = false;
        // Said once the table is on screen and input is read: scripts wait for it before they click.
        log.Info("Klondike ready");
        // The cards' quicker shader is made now, for the frames that follow: the probe's frames pay for it, not the first.
        art.PlainShaderAllowed = true;
        // Whether a frame may redraw only what changed is asked of the table's own next frames.
        renderer.ProbeWithTable(scene);
        log.Info(renderer.PartialRedraw ? "The window keeps its last frame: a frame redraws only what changed"
            : renderer.UsesCachedFrame ? "The table is kept as a picture: a frame redraws what changed in it and copies it to the window (the window does not keep its last frame, or KLONDIKE_CACHED_FRAME=1 asks for it)"
            : "Every change redraws the whole window (KLONDIKE_FULL_REDRAW=1 asks for it)");
        if (renderer.PartialRedraw)
        {
            log.Info(renderer.KeepsStillTable ? "The still table is to be kept in a copy of the window from the player's first press, once a copy comes back exactly: a moving card is then drawn over it, nothing under it again"
                : $"No copy of the window is kept ({(renderer.StillCopyRefused.Length > 0 ? renderer.StillCopyRefused : "KLONDIKE_NO_STILL_COPY=1 asks for it")}): what lies under a moving card is drawn again");
        }
        if (renderer.PartialRedraw && renderer.KeepsStillTable && present != null)
        {
            var noDirect = "KLONDIKE_NO_DIRECT_PUT=1 asks for it";
            if (Environment.GetEnvironmentVariable("KLONDIKE_NO_DIRECT_PUT") != "1")
                renderer.WindowImage = WindowImage.TryCreate(present.Display, renderer.Width, renderer.Height, out noDirect);
            log.Info(renderer.WindowImage != null ? "A frame in which only carried cards move is composed in memory and put into the window directly, without the GL"
                : $"Every frame is drawn through the GL ({noDirect})");
        }
        // What the start made and dropped (the stored game read, the scene built, the pictures painted) goes back
        // to the system now, once, before the player acts: a compacting collection of a heap this small takes a
        // millisecond or two, and without it the start's garbage stays committed until enough is made to collect.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return polled;
    },
    poll: Raylib.PollInputEvents,
    waitForInput: inputWait == null ? null : inputWait.Wait);

// Every way out ends here: the unfinished game is stored before the window goes.
scene.Quit();
scene.Destroy();
if (table != null) window.Keep(preferences);
preferences.Save();
(preferences as IDisposable)?.Dispose();
sounds.Dispose();
log.Info($"Frames drawn: {renderer.FullFrames} whole, {renderer.PartialFrames} in part ({renderer.KeptFrames} over the kept copy of the still table, {renderer.RunCopies} with a carried run copied, {renderer.CardCopies} with a lone carried card copied, {renderer.DirectFrames} put into the window directly, {renderer.DirectWaits} of them after a wait)"
    + (renderer.PartialFrames > 0 && present != null ? $"; a frame drawn in part put {(presentedBoxes + renderer.DirectBoxes) / (double)renderer.PartialFrames:0.0} boxes, {(presentedPixels + renderer.DirectPixels) / renderer.PartialFrames} pixels on screen on average" : ""));
renderer.Dispose();
art.Dispose();
Raylib.CloseWindow();
log.Info("Klondike closed");
log.Close();
return 0;

// The store, the services and the scene: nothing of it needs the window.
(IPreferences, SceneServices, TableScene?, Scene) PrepareGame()
{
    var preferences = SqlitePreferences.OpenOrFallBack(dataDir, log);
    if (preferences is SqlitePreferences sqlite) UnreadableRows.KeepAside(sqlite.FilePath, log, () => DateTime.Now);

    var services = new SceneServices(preferences, new Resources(), log, new RandomSource())
    {
        AppVersion = AppVersion.Text,
    };
    // The settings records of advertising ship as JSON beside the game; --ads-off puts a record in their place that
    // switches advertising off for the run.
    var assetsDir = Path.Combine(AppContext.BaseDirectory, "assets");
    if (options.AdsOff)
    {
        // Advertising off for the run is a settings record of its own, so nothing reads as missing.
        services.Resources.RegisterRecordText("AdSettings", """{"adsEnabled":false,"enableConsent":false}""");
        log.Info("Advertising is off for this run (--ads-off)");
    }
    else
    {
        foreach (var name in new[] { "AdSettings", "AdNetworkSettings/MediationAdsSettings", "AdNetworkSettings/AltMediationAdsSettings", "LocalAdNetworkSettings" })
        {
            var file = Path.Combine(assetsDir, name + ".json");
            try
            {
                services.Resources.RegisterRecordText(name, File.ReadAllText(file));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Settings record {name} cannot be read from {file} ({ex.Message})");
            }
        }
        services.AdNetwork = new LocalAdNetwork(Klondike.Ads.AdRecords.Read<LocalAdNetworkSettings>(services.Resources, "LocalAdNetworkSettings", log) ?? new LocalAdNetworkSettings());
    }

    // The picture sheet shows every picture the game has, for a test that each one is painted.
    var table = options.PictureSheet ? null : TableScene.Build(services, new TableOptions { Rule = options.Rule, PresetDeal = options.Deal });
    var scene = table?.Scene ?? PictureSheet.Build(services);
    return (preferences, services, table, scene);
}
